using System.Numerics;

namespace Platform.UI;

/// <summary>
/// Where a canvas lies on the screen: canvas units times <see cref="Scale"/> plus <see cref="Offset"/> give
/// pixels (origin top left, y down).
/// </summary>
public readonly record struct Letterbox(float Scale, Vector2 Offset, Vector2 CanvasSize)
{
    public static Letterbox Fit(Vector2 canvasSize, int screenWidth, int screenHeight)
    {
        var scale = MathF.Min(screenWidth / canvasSize.X, screenHeight / canvasSize.Y);
        if (!float.IsFinite(scale) || scale <= 0) scale = 1;
        var offset = (new Vector2(screenWidth, screenHeight) - canvasSize * scale) / 2f;
        return new Letterbox(scale, offset, canvasSize);
    }

    /// <summary>The canvas area on the screen, in pixels.</summary>
    public Rect ScreenRect => new(Offset.X, Offset.Y, CanvasSize.X * Scale, CanvasSize.Y * Scale);

    public Vector2 ScreenToCanvas(Vector2 pixel) => (pixel - Offset) / Scale;

    public Vector2 CanvasToScreen(Vector2 point) => point * Scale + Offset;

    public Rect CanvasToScreen(Rect rect) => new(rect.X * Scale + Offset.X, rect.Y * Scale + Offset.Y, rect.Width * Scale, rect.Height * Scale);
}
