using System.Reflection;

namespace Desktop.Host;

/// <summary>The program's version, as its project file gives it (the assembly's informational version).</summary>
internal static class ProgramVersion
{
    public static string Text { get; } = Read(typeof(ProgramVersion).Assembly);

    /// <summary>The informational version without its build metadata (the source revision after '+').</summary>
    internal static string Read(Assembly assembly)
    {
        var version = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
            ?? assembly.GetName().Version?.ToString(3)
            ?? throw new InvalidOperationException($"{assembly.GetName().Name} carries no version.");
        var metadata = version.IndexOf('+');
        return metadata < 0 ? version : version[..metadata];
    }
}
