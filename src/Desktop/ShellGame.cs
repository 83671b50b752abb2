using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Platform;

namespace Desktop;

/// <summary>The window: runs one engine frame per update and draws the scenes.</summary>
internal sealed class ShellGame : Game
{
    private readonly Engine engine;
    private readonly CommandLine commandLine;
    private readonly GraphicsDeviceManager graphics;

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
        IsMouseVisible = true;
        IsFixedTimeStep = false;
        Application.Quitting += Exit;
    }

    protected override void Update(GameTime gameTime)
    {
        var viewport = GraphicsDevice.Viewport;
        if (Platform.Screen.Width != viewport.Width || Platform.Screen.Height != viewport.Height)
            Platform.Screen.Set(viewport.Width, viewport.Height);
        var delta = (float)Math.Min(gameTime.ElapsedGameTime.TotalSeconds, 0.25);
        engine.Step(delta);
        if (commandLine.MaxSeconds is { } max && Time.UnscaledElapsed >= max) Exit();
        base.Update(gameTime);
    }

    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice.Clear(new Microsoft.Xna.Framework.Color(16, 18, 28));
        base.Draw(gameTime);
    }

    protected override void Dispose(bool disposing)
    {
        Application.Quitting -= Exit;
        base.Dispose(disposing);
    }
}
