namespace Platform.Text;

/// <summary>Where a label's lines sit in its rectangle, vertically and horizontally.</summary>
public enum TextAlignment
{
    TopLeft,
    TopCenter,
    TopRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    BottomLeft,
    BottomCenter,
    BottomRight,
}
