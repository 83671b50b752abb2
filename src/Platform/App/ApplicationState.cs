/*
 * Holds one engine's application switches, with a data path worked out on first use and a quit
 * request that is announced once.
 */
namespace Platform;

/// <summary>An engine's application switches and quit request, shown by <see cref="Application"/>.</summary>
internal sealed class ApplicationState
{
    private string? persistentDataPath;

    public string PersistentDataPath
    {
        get => persistentDataPath ??= DefaultDataPath();
        // A relative path is made absolute against the current directory at this moment, so later
        // directory changes do not move it.
        set => persistentDataPath = Path.GetFullPath(value);
    }

    public int TargetFrameRate { get; set; } = -1;

    public int VSyncCount { get; set; } = 1;

    public int SleepTimeout { get; set; }

    public bool MultiTouchEnabled { get; set; } = true;

    public bool QuitRequested { get; private set; }

    public event Action? Quitting;

    public void Quit()
    {
        if (QuitRequested) return;
        // Set before the event is raised, so a handler that calls Quit again returns at once.
        QuitRequested = true;
        Quitting?.Invoke();
    }

    private static string DefaultDataPath() =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "Kestro");
}
