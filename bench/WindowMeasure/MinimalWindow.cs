using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace WindowMeasure;

/// <summary>
/// The yardstick: the smallest MonoGame program that clears a window of the shell's size and fills it with a given
/// number of full-window quads each frame, as fast as the screen takes them, so its CPU per frame is the bare cost
/// of such a frame.
/// </summary>
internal sealed class MinimalWindow : Game
{
    private readonly int quads;
    private readonly double seconds;
    private readonly GraphicsDeviceManager graphics;
    private SpriteBatch? batch;
    private Texture2D? white;
    private double elapsed;

    public MinimalWindow(int quads, double seconds)
    {
        this.quads = quads;
        this.seconds = seconds;
        graphics = new GraphicsDeviceManager(this) { PreferredBackBufferWidth = 540, PreferredBackBufferHeight = 960, SynchronizeWithVerticalRetrace = true };
        IsFixedTimeStep = false;
    }

    public long Frames { get; private set; }

    protected override void LoadContent()
    {
        batch = new SpriteBatch(GraphicsDevice);
        white = new Texture2D(GraphicsDevice, 1, 1);
        white.SetData([Color.White]);
        Console.WriteLine("Minimal window running.");
    }

    protected override void Update(GameTime gameTime)
    {
        elapsed += gameTime.ElapsedGameTime.TotalSeconds;
        if (elapsed >= seconds) Exit();
        base.Update(gameTime);
    }

    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice.Clear(Color.Black);
        var window = new Rectangle(0, 0, graphics.PreferredBackBufferWidth, graphics.PreferredBackBufferHeight);
        batch!.Begin(SpriteSortMode.Deferred, BlendState.NonPremultiplied);
        for (var i = 0; i < quads; i++) batch.Draw(white, window, new Color(20 * i % 255, 90, 160, 200));
        batch.End();
        Frames++;
        base.Draw(gameTime);
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            white?.Dispose();
            batch?.Dispose();
        }
        base.Dispose(disposing);
    }
}
