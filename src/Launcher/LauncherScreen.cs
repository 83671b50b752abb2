using Platform;

/// <summary>The launcher's screen, which takes over from the shell's title screen.</summary>
public sealed class LauncherScreen : Behaviour
{
    public string Title = "Velmarin";

    protected override void Start() => Log.Info($"Launcher screen '{Title}' shown.");
}
