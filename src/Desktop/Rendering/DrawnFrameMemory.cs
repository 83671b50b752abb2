using System.Runtime.InteropServices;
using Platform;
using Platform.UI;

namespace Desktop.Rendering;

/// <summary>
/// Remembers what the last drawn frame showed, so that a frame showing the same picture need not be drawn again.
/// A frame is taken in the renderer's order as the fills it makes on the window (camera backgrounds and quads, in
/// window pixels, with their textures' versions); what lies under the last opaque fill of the whole window is
/// hidden, so only the fills from there on are compared.
/// </summary>
internal sealed class DrawnFrameMemory
{
    private readonly record struct Fill(Texture? Texture, int Version, Rect Source, Rect Screen, Rect Clip, Color Color);

    private List<Fill> shown = [];
    private List<Fill> next = [];
    private int shownFrom;
    private int nextFrom;
    private bool remembered;

    /// <summary>
    /// True when <paramref name="frame"/> shows what the last remembered frame showed. The frame is held as the
    /// one to remember when <see cref="Remember"/> follows, once it has been drawn.
    /// </summary>
    public bool ShowsTheSame(FrameDrawing frame, int width, int height)
    {
        next.Clear();
        // The order of CanvasRenderer.Draw: each camera's background and canvases, then the canvases without one.
        var box = Letterbox.Fit(Canvas.DefaultReferenceResolution, width, height);
        foreach (var camera in frame.Cameras)
        {
            if (camera.BackgroundColor.A > 0) next.Add(new Fill(null, 0, default, box.ScreenRect, box.ScreenRect, camera.BackgroundColor));
            foreach (var drawing in frame.Canvases)
            {
                if (ReferenceEquals(drawing.Camera, camera)) Add(drawing, width, height);
            }
        }
        foreach (var drawing in frame.Canvases)
        {
            if (drawing.Camera is null) Add(drawing, width, height);
        }
        nextFrom = 0;
        for (var i = next.Count - 1; i >= 0; i--)
        {
            if (!CoversTheWindow(next[i], width, height)) continue;
            nextFrom = i;
            break;
        }
        // A frame with no whole-window fill starts from the black clear, so it is told apart by its size.
        next.Add(new Fill(null, 0, default, new Rect(0, 0, width, height), default, default));
        return remembered && CollectionsMarshal.AsSpan(next)[nextFrom..].SequenceEqual(CollectionsMarshal.AsSpan(shown)[shownFrom..]);
    }

    /// <summary>Remembers the frame last given to <see cref="ShowsTheSame"/> as the one the window shows.</summary>
    public void Remember()
    {
        (shown, next) = (next, shown);
        shownFrom = nextFrom;
        remembered = true;
    }

    /// <summary>Makes the next frame count as changed, whatever it shows, until one is remembered again.</summary>
    public void Forget() => remembered = false;

    private void Add(CanvasDrawing drawing, int width, int height)
    {
        var box = drawing.Canvas.LetterboxFor(width, height);
        var quads = drawing.List.Quads;
        for (var i = 0; i < quads.Count; i++)
        {
            var quad = quads[i];
            next.Add(new Fill(quad.Texture, quad.Texture?.Version ?? 0, quad.Source, box.CanvasToScreen(quad.Destination), box.ScreenRect, quad.Color));
        }
    }

    /// <summary>An opaque solid colour over every pixel of the window, inside its canvas's clip as well.</summary>
    private static bool CoversTheWindow(Fill fill, int width, int height) =>
        fill.Texture is null && fill.Color.A >= 1f && Covers(fill.Screen, width, height) && Covers(fill.Clip, width, height);

    private static bool Covers(Rect rect, int width, int height) =>
        rect.X <= 0.5f && rect.Y <= 0.5f && rect.X + rect.Width >= width - 0.5f && rect.Y + rect.Height >= height - 0.5f;
}
