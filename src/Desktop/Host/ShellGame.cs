using System.Diagnostics;
using Desktop.Input;
using Desktop.Rendering;
using Microsoft.Xna.Framework;
using Platform;
using Platform.UI;

namespace Desktop.Host;

/// <summary>
/// The window: one engine frame per update, paced by the hosts' clock policy to the application's target frame
/// rate and drawn with its vertical sync; a frame that shows what the window already shows is not drawn again.
/// </summary>
internal sealed class ShellGame : Game
{
    // A screen left alone is still drawn now and then, for a window system that lost what the window showed.
    private static readonly TimeSpan LongestWithoutDrawing = TimeSpan.FromSeconds(1);

    private readonly Engine engine;
    private readonly CommandLine commandLine;
    private readonly StopSignals signals;
    private readonly GraphicsDeviceManager graphics;
    private readonly MouseInput mouse = new();
    private readonly ScriptedPointerInput? script = ScriptedPointerInput.FromSettings();
    private readonly FramePacer pacer = new();
    private readonly DrawnFrameMemory drawnFrame = new();
    private readonly Stopwatch running = new();
    private readonly Stopwatch sinceDrawn = new();
    private VerticalSync verticalSync;
    private CanvasRenderer? renderer;
    private FrameDrawing? frame;
    private bool screenshotTaken;
    private bool wasActive;

    public ShellGame(Engine engine, CommandLine commandLine, StopSignals signals)
    {
        this.engine = engine;
        this.commandLine = commandLine;
        this.signals = signals;
        verticalSync = FramePacing.VerticalSyncFor(Application.VSyncCount);
        graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = Settings.GetInt(DesktopSettingKeys.WindowWidth, 540),
            PreferredBackBufferHeight = Settings.GetInt(DesktopSettingKeys.WindowHeight, 960),
            SynchronizeWithVerticalRetrace = verticalSync != VerticalSync.Off,
        };
        Window.AllowUserResizing = true;
        Window.Title = "Kestro";
        Window.ClientSizeChanged += OnClientSizeChanged;
        IsMouseVisible = true;
        // The pacer holds the frame rate; MonoGame's own fixed step would run extra updates to catch up instead.
        IsFixedTimeStep = false;
        Application.Quitting += Exit;
    }

    /// <summary>Frames run since the window opened.</summary>
    public long Frames { get; private set; }

    /// <summary>Frames drawn since the window opened.</summary>
    public long DrawnFrames { get; private set; }

    /// <summary>The window's area filled by all drawn frames together, in window areas.</summary>
    public double ScreensFilled { get; private set; }

    /// <summary>Real time since the window opened.</summary>
    public TimeSpan Running => running.Elapsed;

    protected override void Initialize()
    {
        base.Initialize();
        ApplySwapInterval();
        running.Start();
        sinceDrawn.Start();
    }

    protected override void LoadContent() => renderer = new CanvasRenderer(GraphicsDevice);

    protected override void Update(GameTime gameTime)
    {
        if (signals.StopRequested)
        {
            SuppressDraw();
            Exit();
            return;
        }
        var elapsed = pacer.WaitForNextFrame(FramePacing.FrameInterval(Application.TargetFrameRate));
        FollowVerticalSync();
        var viewport = GraphicsDevice.Viewport;
        if (Screen.Width != viewport.Width || Screen.Height != viewport.Height)
            Screen.Set(viewport.Width, viewport.Height);
        mouse.Poll(engine.Pointer, IsActive);
        script?.Poll(engine.Pointer, Time.UnscaledElapsed);
        engine.Step((float)Math.Min(elapsed.TotalSeconds, FramePacing.LongestStep.TotalSeconds));
        Frames++;
        if (commandLine.MaxSeconds is { } max && Time.UnscaledElapsed >= max) Exit();
        base.Update(gameTime);

        frame = engine.Canvases.Build();
        if (IsActive != wasActive || ScreenshotDue() || sinceDrawn.Elapsed >= LongestWithoutDrawing) drawnFrame.Forget();
        wasActive = IsActive;
        if (drawnFrame.ShowsTheSame(frame, viewport.Width, viewport.Height)) SuppressDraw();
    }

    protected override void Draw(GameTime gameTime)
    {
        // MonoGame updates before every draw, so the frame was built and compared in this round's update.
        ScreensFilled += renderer!.Draw(frame!);
        drawnFrame.Remember();
        DrawnFrames++;
        sinceDrawn.Restart();
        if (ScreenshotDue())
        {
            screenshotTaken = true;
            Screenshot.Save(GraphicsDevice, commandLine.ScreenshotPath!);
            Exit();
        }
        base.Draw(gameTime);
    }

    private bool ScreenshotDue() => commandLine.ScreenshotPath is not null && !screenshotTaken && Time.UnscaledElapsed >= commandLine.ScreenshotAfter;

    /// <summary>The shell may change the vertical-sync count while it runs; the window follows.</summary>
    private void FollowVerticalSync()
    {
        var wanted = FramePacing.VerticalSyncFor(Application.VSyncCount);
        if (wanted == verticalSync) return;
        verticalSync = wanted;
        graphics.SynchronizeWithVerticalRetrace = wanted != VerticalSync.Off;
        graphics.ApplyChanges();
        ApplySwapInterval();
    }

    private void ApplySwapInterval()
    {
        // MonoGame knows only on and off; adaptive sync is asked of SDL, and every refresh stays where it is refused.
        if (verticalSync == VerticalSync.Adaptive) SdlVideo.SetSwapInterval(-1);
    }

    private void OnClientSizeChanged(object? sender, EventArgs e)
    {
        var bounds = Window.ClientBounds;
        if (bounds.Width <= 0 || bounds.Height <= 0) return;
        if (graphics.PreferredBackBufferWidth == bounds.Width && graphics.PreferredBackBufferHeight == bounds.Height) return;
        graphics.PreferredBackBufferWidth = bounds.Width;
        graphics.PreferredBackBufferHeight = bounds.Height;
        graphics.ApplyChanges();
        ApplySwapInterval();
        drawnFrame.Forget();
    }

    protected override void Dispose(bool disposing)
    {
        Application.Quitting -= Exit;
        Window.ClientSizeChanged -= OnClientSizeChanged;
        if (disposing) renderer?.Dispose();
        base.Dispose(disposing);
    }
}
