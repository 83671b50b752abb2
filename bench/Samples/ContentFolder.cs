using System.Reflection;

namespace Bench;

/// <summary>Folders of the source tree and of the program's build, found from wherever the benchmark runs.</summary>
internal static class ContentFolder
{
    /// <summary>The program's content folder in the source tree.</summary>
    public static string Find() => Path.Combine(RepositoryRoot(), "src", "Desktop", "Content");

    /// <summary>The launcher's scene folder in the source tree.</summary>
    public static string LauncherScenes() => Path.Combine(RepositoryRoot(), "src", "Launcher", "Scenes");

    /// <summary>The program's build output in the configuration this benchmark was built in (src/Desktop/bin/...).</summary>
    public static string ProgramFolder()
    {
        var configuration = typeof(ContentFolder).Assembly.GetCustomAttribute<AssemblyConfigurationAttribute>()?.Configuration ?? "Release";
        var folder = Path.Combine(RepositoryRoot(), "src", "Desktop", "bin", configuration, "net10.0");
        if (!File.Exists(Path.Combine(folder, "Desktop.dll"))) throw new FileNotFoundException($"The program is not built in {folder}.");
        return folder;
    }

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Kestro.slnx"))) return dir.FullName;
        }
        throw new DirectoryNotFoundException("Kestro.slnx not found above " + AppContext.BaseDirectory);
    }
}
