namespace Platform;

/// <summary>Application-wide services and switches.</summary>
public static class Application
{
    /// <summary>The screen sleep time-out that keeps the screen on.</summary>
    public const int NeverSleep = -1;

    private static string? persistentDataPath;

    /// <summary>The application's version, from the setting App:Version.</summary>
    public static string Version => Settings.Get("App:Version", "1.0.5");

    /// <summary>The package identifier, from the setting App:Identifier.</summary>
    public static string Identifier => Settings.Get("App:Identifier", "com.kestro.shell");

    /// <summary>True only inside a scene editor; this engine has none.</summary>
    public static bool IsEditor => false;

    /// <summary>The application's private, writable data directory.</summary>
    public static string PersistentDataPath
    {
        get => persistentDataPath ??= DefaultDataPath();
        set => persistentDataPath = Path.GetFullPath(value);
    }

    /// <summary>Frames per second the host aims for; -1 leaves it to the platform.</summary>
    public static int TargetFrameRate { get; set; } = -1;

    /// <summary>Vertical-sync count; 0 is off, 1 every refresh, negative values are adaptive sync.</summary>
    public static int VSyncCount { get; set; } = 1;

    /// <summary>Seconds before the screen sleeps; <see cref="NeverSleep"/> keeps it on.</summary>
    public static int SleepTimeout { get; set; } = 0;

    public static bool MultiTouchEnabled { get; set; } = true;

    public static bool QuitRequested { get; private set; }

    /// <summary>Raised once when <see cref="Quit"/> is first called.</summary>
    public static event Action? Quitting;

    public static void Quit()
    {
        if (QuitRequested) return;
        QuitRequested = true;
        Quitting?.Invoke();
    }

    private static string DefaultDataPath() =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "Kestro");

    internal static void Reset()
    {
        QuitRequested = false;
        Quitting = null;
        TargetFrameRate = -1;
        VSyncCount = 1;
        SleepTimeout = 0;
        MultiTouchEnabled = true;
    }
}
