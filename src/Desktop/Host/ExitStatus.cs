namespace Desktop.Host;

/// <summary>The program's exit statuses.</summary>
internal static class ExitStatus
{
    /// <summary>The window was closed, the shell quit, or a headless run reached the launcher scene.</summary>
    public const int Success = 0;

    /// <summary>Something failed: an unusable path, a scene that does not load, an unexpected error.</summary>
    public const int Failure = 1;

    /// <summary>The command line or a setting is wrong.</summary>
    public const int Usage = 2;

    /// <summary>A headless run was ended by --max-seconds before the launcher scene became active.</summary>
    public const int LauncherNotReached = 3;

    /// <summary>Ended by SIGINT (128 + 2).</summary>
    public const int Interrupted = 130;

    /// <summary>Ended by SIGTERM (128 + 15).</summary>
    public const int Terminated = 143;
}
