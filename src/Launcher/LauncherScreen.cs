using Platform;
using Platform.UI;

/// <summary>
/// The launcher's screen, which takes over from the shell's title screen: draws its own backdrop and
/// finishes the start-up progress from where the shell left it, as a launcher does while it prepares the lobby.
/// </summary>
public sealed class LauncherScreen : Graphic
{
    public string Title = "Velmarin";
    public Color Accent = new(0.98f, 0.69f, 0.13f);
    public float ProgressFrom = 69f;
    public float ProgressPerSecond = 40f;

    private float progress;
    private bool announcedSkip;

    protected override void Start()
    {
        progress = ProgressFrom;
        Log.Info($"Launcher screen '{Title}' shown.");
    }

    protected override void Update()
    {
        if (announcedSkip) return;
        progress = Math.Min(100f, progress + ProgressPerSecond * Time.DeltaTime);
        var hub = Initial_EventsManager.Instance;
        hub.InvokeOnStartupLoadingUpdate(progress);
        if (progress < 100f) return;
        announcedSkip = true;
        hub.InvokeOnVersionUpdateSkipped();
        Log.Info("Launcher ready.");
    }

    protected override void Draw(DrawList list, Rect rect, float alpha)
    {
        var tint = Color.WithAlpha(Color.A * alpha);
        list.Add(null, default, rect, tint);
        // Diagonal bands of the accent colour across the backdrop, and a banner in the upper third.
        var band = rect.Height / 12f;
        for (var i = 0; i < 12; i += 2)
        {
            list.Add(null, default, new Rect(rect.X, rect.Y + i * band, rect.Width, band * 0.35f), Accent.WithAlpha(0.08f * alpha));
        }
        var banner = new Rect(rect.X + rect.Width * 0.1f, rect.Y + rect.Height * 0.28f, rect.Width * 0.8f, rect.Height * 0.12f);
        list.Add(null, default, banner, Accent.WithAlpha(alpha));
        var filled = banner with { Y = banner.YMax + band, Height = band * 0.3f, Width = banner.Width * (progress - ProgressFrom) / (100f - ProgressFrom) };
        list.Add(null, default, filled, Color.White.WithAlpha(alpha));
    }
}
