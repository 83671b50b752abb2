namespace Platform;

/// <summary>The running engine's application services and switches.</summary>
public static class Application
{
    /// <summary>The screen sleep time-out that keeps the screen on.</summary>
    public const int NeverSleep = -1;

    private static ApplicationState State => Engine.Current.Application;

    /// <summary>The application's version: the program's own (<see cref="Engine.Version"/>).</summary>
    public static string Version => Engine.Current.Version;

    /// <summary>The package identifier, from the setting App:Identifier.</summary>
    public static string Identifier => Settings.Get(SettingKeys.Identifier, "com.kestro.shell");

    /// <summary>True only inside a scene editor; this engine has none.</summary>
    public static bool IsEditor => false;

    /// <summary>The application's private, writable data directory.</summary>
    public static string PersistentDataPath
    {
        get => State.PersistentDataPath;
        set => State.PersistentDataPath = value;
    }

    /// <summary>Frames per second the host aims for; -1 leaves it to the platform.</summary>
    public static int TargetFrameRate
    {
        get => State.TargetFrameRate;
        set => State.TargetFrameRate = value;
    }

    /// <summary>Vertical-sync count; 0 is off, 1 every refresh, negative values are adaptive sync.</summary>
    public static int VSyncCount
    {
        get => State.VSyncCount;
        set => State.VSyncCount = value;
    }

    /// <summary>Seconds before the screen sleeps; <see cref="NeverSleep"/> keeps it on.</summary>
    public static int SleepTimeout
    {
        get => State.SleepTimeout;
        set => State.SleepTimeout = value;
    }

    public static bool MultiTouchEnabled
    {
        get => State.MultiTouchEnabled;
        set => State.MultiTouchEnabled = value;
    }

    public static bool QuitRequested => State.QuitRequested;

    /// <summary>Raised once when <see cref="Quit"/> is first called.</summary>
    public static event Action? Quitting
    {
        add => State.Quitting += value;
        remove => State.Quitting -= value;
    }

    public static void Quit() => State.Quit();
}
