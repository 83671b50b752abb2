namespace Platform.UI;

/// <summary>One canvas's quads for one frame, with the camera that draws it (none: on top of every camera).</summary>
public sealed class CanvasDrawing(Canvas canvas)
{
    public Canvas Canvas { get; } = canvas;

    public Camera? Camera { get; internal set; }

    public DrawList List { get; } = new();
}
