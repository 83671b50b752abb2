namespace Platform.Text;

/// <summary>What makes two rasterized glyphs the same bitmap.</summary>
internal readonly record struct GlyphKey(FontFace Face, int Glyph, int PixelSize, bool FauxBold, int Outline);
