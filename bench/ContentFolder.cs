namespace Bench;

/// <summary>The program's content folder in the source tree, found from wherever the benchmark runs.</summary>
internal static class ContentFolder
{
    public static string Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Kestro.slnx"))) return Path.Combine(dir.FullName, "src", "Desktop", "Content");
        }
        throw new DirectoryNotFoundException("Kestro.slnx not found above " + AppContext.BaseDirectory);
    }
}
