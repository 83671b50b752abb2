namespace Platform.Text;

/// <summary>
/// One glyph out of the shaper, in logical order: which face drew it, its index, the text index of
/// its cluster, and its advance and offset in label units (y down).
/// </summary>
internal readonly record struct ShapedGlyph(FontFace Face, bool FauxBold, int Glyph, int Cluster, float Advance, float OffsetX, float OffsetY);
