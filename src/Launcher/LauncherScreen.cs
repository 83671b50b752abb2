using System.Globalization;
using Platform;
using Platform.Text;
using Platform.UI;

/// <summary>
/// The launcher's screen, which takes over from the shell's title screen: shows the game's name and the version
/// text, and finishes the start-up progress from where the shell left it, as a launcher does while it prepares the
/// lobby, then shows that the lobby is ready.
/// </summary>
public sealed class LauncherScreen : Behaviour
{
    public string Title = "Velmarin";
    public string PreparingText = "Preparing the lobby…";
    public string ReadyText = "Ready";

    /// <summary>Where the bar starts: the last value the shell reports before the launcher scene.</summary>
    public float ProgressFrom = 69f;

    public float ProgressPerSecond = 40f;

    public TextLabel? NameText;
    public TextLabel? StateText;
    public TextLabel? VersionText;
    public Slider? ProgressBar;
    public TextLabel? ProgressText;

    private float progress;
    private bool announcedSkip;

    protected override void Start()
    {
        progress = ProgressFrom;
        if (NameText is not null) NameText.Text = Title;
        if (StateText is not null) StateText.Text = PreparingText;
        var manager = Initial_PreloaderManager.Instance;
        if (VersionText is not null) VersionText.Text = manager != null ? manager.GetVersionText() ?? "" : "";
        ShowProgress();
        Log.Info($"Launcher screen '{Title}' shown.");
    }

    protected override void Update()
    {
        if (announcedSkip) return;
        progress = Math.Min(100f, progress + ProgressPerSecond * Time.DeltaTime);
        ShowProgress();
        var hub = Initial_EventsManager.Instance;
        hub.InvokeOnStartupLoadingUpdate(progress);
        if (progress < 100f) return;
        announcedSkip = true;
        if (StateText is not null) StateText.Text = ReadyText;
        hub.InvokeOnVersionUpdateSkipped();
        Log.Info("Launcher ready.");
    }

    private void ShowProgress()
    {
        if (ProgressBar is not null) ProgressBar.Value = progress;
        if (ProgressText is not null) ProgressText.Text = MathF.Floor(progress).ToString("F0", CultureInfo.InvariantCulture) + "%";
    }
}
