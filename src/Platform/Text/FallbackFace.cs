namespace Platform.Text;

/// <summary>
/// One link of a font asset's fallback chain: a regular face and, when the family has one, its bold
/// face. Without a bold face, bold text is emboldened from the regular one.
/// </summary>
public sealed record FallbackFace(FontFace Regular, FontFace? Bold = null)
{
    /// <summary>The face that shapes and draws text of the given weight.</summary>
    public FontFace For(bool bold) => bold && Bold is not null ? Bold : Regular;

    /// <summary>Whether bold text from this link needs faux bold.</summary>
    public bool NeedsFauxBold(bool bold) => bold && Bold is null;
}
