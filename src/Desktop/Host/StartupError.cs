namespace Desktop.Host;

/// <summary>A mistake found before the shell runs: one line for the console and the status to exit with.</summary>
internal sealed class StartupError(int exitStatus, string message) : Exception(message)
{
    public int ExitStatus { get; } = exitStatus;

    /// <summary>A wrong option or setting: exit 2.</summary>
    public static StartupError Usage(string message) => new(Host.ExitStatus.Usage, message + " (see --help)");

    /// <summary>A path or file the program cannot use: exit 1.</summary>
    public static StartupError Unusable(string message) => new(Host.ExitStatus.Failure, message);
}
