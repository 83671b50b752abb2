/*
 * Hosts the engine inside a MonoGame window, so that each Update advances the engine by one step
 * and each Draw renders the canvases built from it. Update first copies the viewport size and
 * polls the pointer sources, so the step works with the current size and input. The engine's quit
 * event ends the game loop, as do the time limit and the finished screenshot asked for on the
 * command line.
 */
using Desktop.Input;
using Desktop.Rendering;
using Microsoft.Xna.Framework;
using Platform;
using Platform.UI;

namespace Desktop;

/// <summary>The window: runs one engine frame per update and draws the canvases of the loaded scenes.</summary>
internal sealed class ShellGame : Game
{
    private readonly Engine engine;
    private readonly CommandLine commandLine;
    private readonly GraphicsDeviceManager graphics;
    private readonly MouseInput mouse = new();
    private readonly ScriptedPointerInput? script = ScriptedPointerInput.FromSettings();
    private CanvasRenderer? renderer;
    private bool screenshotTaken;

    public ShellGame(Engine engine, CommandLine commandLine)
    {
        this.engine = engine;
        this.commandLine = commandLine;
        graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = Settings.GetInt("Window:Width", 540),
            PreferredBackBufferHeight = Settings.GetInt("Window:Height", 960),
            SynchronizeWithVerticalRetrace = true,
        };
        Window.AllowUserResizing = true;
        Window.Title = "Kestro";
        Window.ClientSizeChanged += OnClientSizeChanged;
        IsMouseVisible = true;
        // With the fixed step off, Update receives the real time since the last one, which can be
        // long after a stall.
        IsFixedTimeStep = false;
        Application.Quitting += Exit;
    }

    protected override void LoadContent() => renderer = new CanvasRenderer(GraphicsDevice);

    protected override void Update(GameTime gameTime)
    {
        var viewport = GraphicsDevice.Viewport;
        if (Platform.Screen.Width != viewport.Width || Platform.Screen.Height != viewport.Height)
            Platform.Screen.Set(viewport.Width, viewport.Height);
        mouse.Poll(engine.GetService<PointerInputSystem>(), IsActive);
        script?.Poll(engine.GetService<PointerInputSystem>(), Time.UnscaledElapsed);
        // Caps the step at a quarter second: after a 2 s stall the engine is stepped by 0.25 s,
        // not 2 s.
        var delta = (float)Math.Min(gameTime.ElapsedGameTime.TotalSeconds, 0.25);
        engine.Step(delta);
        if (commandLine.MaxSeconds is { } max && Time.UnscaledElapsed >= max) Exit();
        base.Update(gameTime);
    }

    protected override void Draw(GameTime gameTime)
    {
        renderer!.Draw(engine.GetService<CanvasDrawer>().Build());
        if (commandLine.ScreenshotPath is { } path && !screenshotTaken && Time.UnscaledElapsed >= commandLine.ScreenshotAfter)
        {
            // Set before saving, so that another Draw before the exit takes effect cannot save a
            // second time.
            screenshotTaken = true;
            Screenshot.Save(GraphicsDevice, path);
            Exit();
        }
        base.Draw(gameTime);
    }

    private void OnClientSizeChanged(object? sender, EventArgs e)
    {
        var bounds = Window.ClientBounds;
        if (bounds.Width <= 0 || bounds.Height <= 0) return;
        // A size already applied ends here, so a size event raised by ApplyChanges itself cannot
        // loop.
        if (graphics.PreferredBackBufferWidth == bounds.Width && graphics.PreferredBackBufferHeight == bounds.Height) return;
        graphics.PreferredBackBufferWidth = bounds.Width;
        graphics.PreferredBackBufferHeight = bounds.Height;
        graphics.ApplyChanges();
    }

    protected override void Dispose(bool disposing)
    {
        // The event lives in the engine's application state, which would otherwise keep this
        // window reachable.
        Application.Quitting -= Exit;
        Window.ClientSizeChanged -= OnClientSizeChanged;
        if (disposing) renderer?.Dispose();
        base.Dispose(disposing);
    }
}
