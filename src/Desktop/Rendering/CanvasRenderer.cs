/*
 * Draws a FrameDrawing through one SpriteBatch and measures the area it fills. Draw clears the
 * back buffer, goes through the cameras in order with their backgrounds and canvases, then draws
 * the canvases without a camera. DrawCanvas maps quads through the canvas's letterbox and gets GPU
 * textures from Uploaded, which refreshes them when their version changes. Begin sets the clip and
 * opens the batch, which must be ended before the next Begin. DrawnFrameMemory follows the same
 * drawing order, so the two must change together.
 */
using System.Runtime.CompilerServices;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Platform.UI;
using Texture = Platform.UI.Texture;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;

namespace Desktop.Rendering;

/// <summary>
/// Draws a frame's canvases into the window: each canvas letterboxed into the window with black bars,
/// each camera's background under its canvases, the canvases without a camera on top.
/// Nothing is filled twice for nothing: a first camera background that covers the window replaces the black clear.
/// Each draw tells how much it filled, in window areas, for the window's frame figures.
/// </summary>
internal sealed class CanvasRenderer : IDisposable
{
    /// <summary>
    /// The scissor rectangle set in Begin has an effect only while this state enables the test.
    /// </summary>
    private static readonly RasterizerState Clipped = new() { CullMode = CullMode.None, ScissorTestEnable = true };

    private readonly GraphicsDevice device;
    private readonly SpriteBatch batch;
    /// <summary>
    /// A single white pixel, stretched and tinted to draw solid colours.
    /// </summary>
    private readonly Texture2D white;
    /// <summary>
    /// Keys are held weakly, so the cache does not keep a Texture alive.
    /// </summary>
    private readonly ConditionalWeakTable<Texture, Upload> uploads = [];

    private sealed class Upload(Texture2D gpu, int version)
    {
        public Texture2D Gpu { get; set; } = gpu;
        /// <summary>
        /// The Texture.Version whose pixels were last sent to the GPU.
        /// </summary>
        public int Version { get; set; } = version;
    }

    public CanvasRenderer(GraphicsDevice device)
    {
        this.device = device;
        batch = new SpriteBatch(device);
        white = new Texture2D(device, 1, 1, false, SurfaceFormat.Color);
        white.SetData([XnaColor.White]);
    }

    /// <summary>Draws <paramref name="frame"/>; returns how many times over the window's area was filled.</summary>
    public double Draw(FrameDrawing frame)
    {
        var width = device.PresentationParameters.BackBufferWidth;
        var height = device.PresentationParameters.BackBufferHeight;
        var box = Letterbox.Fit(Canvas.DefaultReferenceResolution, width, height);
        // An opaque first background that fills the whole window is the clear itself: the window is filled once.
        var filling = frame.Cameras.Count > 0 && frame.Cameras[0].BackgroundColor.A >= 1f && ToXna(box.ScreenRect) == new XnaRectangle(0, 0, width, height)
            ? frame.Cameras[0]
            : null;
        device.Clear(filling is null ? XnaColor.Black : ToXna(filling.BackgroundColor));
        // The clear counts as one whole window. In an 800x600 window, a background boxed to
        // 800x450 adds 360000 to 480000 pixels, which gives 1.75 before any canvas is drawn.
        double filled = (double)width * height;
        foreach (var camera in frame.Cameras)
        {
            var background = camera.BackgroundColor;
            // A fully transparent background would show nothing, and the one used as the clear is
            // already in place.
            if (background.A > 0 && !ReferenceEquals(camera, filling))
            {
                Begin(box);
                batch.Draw(white, ToXna(box.ScreenRect), ToXna(background));
                batch.End();
                filled += Area(box.ScreenRect);
            }
            foreach (var drawing in frame.Canvases)
            {
                if (ReferenceEquals(drawing.Camera, camera)) filled += DrawCanvas(drawing, width, height);
            }
        }
        foreach (var drawing in frame.Canvases)
        {
            if (drawing.Camera is null) filled += DrawCanvas(drawing, width, height);
        }
        // The lower bound of 1 avoids dividing by zero when the back buffer has no area.
        return filled / Math.Max(1.0, (double)width * height);
    }

    /// <summary>
    /// Returns the filled area in pixels, counting overlapping quads each time. It opens its own
    /// batch, so none may be open when it is called.
    /// </summary>
    private double DrawCanvas(CanvasDrawing drawing, int width, int height)
    {
        var quads = drawing.List.Quads;
        if (quads.Count == 0) return 0;
        var box = drawing.Canvas.LetterboxFor(width, height);
        var area = box.ScreenRect;
        double filled = 0;
        Begin(box);
        for (var i = 0; i < quads.Count; i++)
        {
            var quad = quads[i];
            var destination = box.CanvasToScreen(quad.Destination);
            // The scissor cuts off what lies outside the canvas, so only the part inside is
            // counted.
            filled += Area(Clip(destination, area));
            var color = ToXna(quad.Color);
            if (quad.Texture is null)
            {
                // The white texture is 1x1, so the scale equals the destination size in pixels.
                batch.Draw(white, new Vector2(destination.X, destination.Y), null, color, 0f, Vector2.Zero,
                    new Vector2(destination.Width, destination.Height), SpriteEffects.None, 0f);
                continue;
            }
            var texture = Uploaded(quad.Texture);
            var source = quad.Source;
            // The source is cut to whole texels and kept at least 1x1, so the scale never divides
            // by zero: a source 0.5 wide becomes 1, and a destination 40 wide gives a scale of 40.
            var sourceRect = new XnaRectangle((int)source.X, (int)source.Y, Math.Max(1, (int)source.Width), Math.Max(1, (int)source.Height));
            var scale = new Vector2(destination.Width / sourceRect.Width, destination.Height / sourceRect.Height);
            batch.Draw(texture, new Vector2(destination.X, destination.Y), sourceRect, color, 0f, Vector2.Zero, scale, SpriteEffects.None, 0f);
        }
        batch.End();
        return filled;
    }

    /// <summary>
    /// Each negative side becomes 0 first, since two negative sides would otherwise multiply to a
    /// positive area.
    /// </summary>
    private static double Area(Platform.Rect rect) => Math.Max(0f, rect.Width) * (double)Math.Max(0f, rect.Height);

    /// <summary>
    /// Rectangles that do not meet give a negative size: a rect from 120 to 150 against an area
    /// from 0 to 100 has width 100 - 120 = -20, which Area counts as 0.
    /// </summary>
    private static Platform.Rect Clip(Platform.Rect rect, Platform.Rect area)
    {
        var left = MathF.Max(rect.X, area.X);
        var top = MathF.Max(rect.Y, area.Y);
        var right = MathF.Min(rect.X + rect.Width, area.X + area.Width);
        var bottom = MathF.Min(rect.Y + rect.Height, area.Y + area.Height);
        return new Platform.Rect(left, top, right - left, bottom - top);
    }

    private void Begin(Letterbox box)
    {
        // Clipping to the canvas keeps graphics that reach past it (an enveloping background) off the bars.
        var area = box.ScreenRect;
        device.ScissorRectangle = new XnaRectangle((int)MathF.Round(area.X), (int)MathF.Round(area.Y), (int)MathF.Round(area.Width), (int)MathF.Round(area.Height));
        // Deferred mode keeps the quads in call order and sends them at End, so the scissor
        // rectangle must not change before then.
        batch.Begin(SpriteSortMode.Deferred, BlendState.NonPremultiplied, SamplerState.LinearClamp, DepthStencilState.None, Clipped);
    }

    private Texture2D Uploaded(Texture texture)
    {
        if (uploads.TryGetValue(texture, out var upload))
        {
            if (upload.Version == texture.Version) return upload.Gpu;
            // A Texture2D cannot be resized, so a new size needs a new one; otherwise the existing
            // one is refilled.
            if (upload.Gpu.Width != texture.Width || upload.Gpu.Height != texture.Height)
            {
                upload.Gpu.Dispose();
                upload.Gpu = new Texture2D(device, texture.Width, texture.Height, false, SurfaceFormat.Color);
            }
            upload.Gpu.SetData(texture.Pixels);
            upload.Version = texture.Version;
            return upload.Gpu;
        }
        var gpu = new Texture2D(device, texture.Width, texture.Height, false, SurfaceFormat.Color);
        gpu.SetData(texture.Pixels);
        uploads.Add(texture, new Upload(gpu, texture.Version));
        return gpu;
    }

    private static XnaColor ToXna(Platform.Color color) => new(color.R, color.G, color.B, color.A);

    /// <summary>
    /// Rounding lets Draw treat a box 799.7 wide as filling an 800 pixel window.
    /// </summary>
    private static XnaRectangle ToXna(Platform.Rect rect) =>
        new((int)MathF.Round(rect.X), (int)MathF.Round(rect.Y), (int)MathF.Round(rect.Width), (int)MathF.Round(rect.Height));

    /// <summary>
    /// The uploaded textures, white pixel and batch belong to this class; the device stays with the
    /// caller.
    /// </summary>
    public void Dispose()
    {
        foreach (var (_, upload) in uploads) upload.Gpu.Dispose();
        white.Dispose();
        batch.Dispose();
    }
}
