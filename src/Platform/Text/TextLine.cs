namespace Platform.Text;

/// <summary>A laid-out line: a range of shaped glyphs and its width without trailing spaces.</summary>
internal readonly record struct TextLine(int FirstGlyph, int GlyphCount, float Width);
