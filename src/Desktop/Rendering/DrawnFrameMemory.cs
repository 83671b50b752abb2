using Platform;
using Platform.UI;

namespace Desktop.Rendering;

/// <summary>
/// Remembers what the last drawn frame showed, so that a frame showing the same picture need not be drawn again:
/// the same window size, the same cameras with the same backgrounds, the same canvases in the same places and the
/// same quads, with their textures' pixels unchanged.
/// </summary>
internal sealed class DrawnFrameMemory
{
    private readonly record struct CameraPart(Camera Camera, Color Background);

    private readonly record struct CanvasPart(Canvas Canvas, Camera? Camera, Letterbox Box, int Quads);

    private readonly record struct QuadPart(Texture? Texture, int Version, Rect Source, Rect Destination, Color Color);

    private List<CameraPart> cameras = [];
    private List<CanvasPart> canvases = [];
    private List<QuadPart> quads = [];
    private List<CameraPart> nextCameras = [];
    private List<CanvasPart> nextCanvases = [];
    private List<QuadPart> nextQuads = [];
    private (int Width, int Height) size;
    private (int Width, int Height) nextSize;
    private bool remembered;

    /// <summary>
    /// True when <paramref name="frame"/> shows what the last remembered frame showed. The frame is held as the
    /// one to remember when <see cref="Remember"/> follows, once it has been drawn.
    /// </summary>
    public bool ShowsTheSame(FrameDrawing frame, int width, int height)
    {
        nextCameras.Clear();
        nextCanvases.Clear();
        nextQuads.Clear();
        foreach (var camera in frame.Cameras) nextCameras.Add(new CameraPart(camera, camera.BackgroundColor));
        foreach (var drawing in frame.Canvases)
        {
            var list = drawing.List.Quads;
            nextCanvases.Add(new CanvasPart(drawing.Canvas, drawing.Camera, drawing.Canvas.LetterboxFor(width, height), list.Count));
            for (var i = 0; i < list.Count; i++)
            {
                var quad = list[i];
                nextQuads.Add(new QuadPart(quad.Texture, quad.Texture?.Version ?? 0, quad.Source, quad.Destination, quad.Color));
            }
        }
        nextSize = (width, height);
        return remembered && size == nextSize && Same(cameras, nextCameras) && Same(canvases, nextCanvases) && Same(quads, nextQuads);
    }

    /// <summary>Remembers the frame last given to <see cref="ShowsTheSame"/> as the one the window shows.</summary>
    public void Remember()
    {
        (cameras, nextCameras) = (nextCameras, cameras);
        (canvases, nextCanvases) = (nextCanvases, canvases);
        (quads, nextQuads) = (nextQuads, quads);
        size = nextSize;
        remembered = true;
    }

    /// <summary>Makes the next frame count as changed, whatever it shows, until one is remembered again.</summary>
    public void Forget() => remembered = false;

    private static bool Same<T>(List<T> a, List<T> b) where T : struct, IEquatable<T> =>
        System.Runtime.InteropServices.CollectionsMarshal.AsSpan(a).SequenceEqual(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(b));
}
