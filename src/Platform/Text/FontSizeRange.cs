namespace Platform.Text;

/// <summary>
/// The font sizes a label may take to fit its rectangle: it draws at the largest size from <see cref="Max"/> down to
/// <see cref="Min"/>, in steps of one unit, at which its text fits without splitting a word. Scenes write it as
/// <c>"shrinkToFit": {"min": 28, "max": 48}</c>.
/// </summary>
public sealed class FontSizeRange
{
    [SceneField] private float min;
    [SceneField] private float max;

    public FontSizeRange()
    {
    }

    public FontSizeRange(float min, float max)
    {
        this.min = min;
        this.max = max;
    }

    /// <summary>The smallest size; text that does not fit even at this size draws at it, overflowing.</summary>
    public float Min => min;

    /// <summary>The largest size, taken whenever the text fits at it.</summary>
    public float Max => max;
}
