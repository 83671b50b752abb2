namespace Platform.UI;

/// <summary>
/// What the window draws in one frame: each enabled camera in order fills the canvas area with its background
/// and draws its canvases; then the canvases without a camera draw on top.
/// </summary>
public sealed class FrameDrawing
{
    internal readonly List<Camera> CameraList = [];
    internal readonly List<CanvasDrawing> CanvasList = [];

    /// <summary>Enabled cameras in draw order.</summary>
    public IReadOnlyList<Camera> Cameras => CameraList;

    /// <summary>Drawn canvases in draw order: by camera, then those without one; within each by sort order.</summary>
    public IReadOnlyList<CanvasDrawing> Canvases => CanvasList;

    /// <summary>The drawing of <paramref name="canvas"/>, or null when it is not drawn this frame.</summary>
    public CanvasDrawing? For(Canvas canvas) => CanvasList.Find(d => ReferenceEquals(d.Canvas, canvas));
}
