namespace Platform.UI;

/// <summary>How an <see cref="AspectRatioFitter"/> keeps its rectangle's proportions.</summary>
public enum AspectMode
{
    /// <summary>The fitter does nothing.</summary>
    None,
    /// <summary>The height follows the width.</summary>
    WidthControlsHeight,
    /// <summary>The width follows the height.</summary>
    HeightControlsWidth,
    /// <summary>As large as fits inside the parent.</summary>
    FitInParent,
    /// <summary>As small as covers the parent, reaching past it along one axis.</summary>
    EnvelopeParent,
}
