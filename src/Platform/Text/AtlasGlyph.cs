using Platform.UI;

namespace Platform.Text;

/// <summary>
/// A glyph's place in the atlas: its page and pixel rectangle, and where the bitmap's top-left corner
/// sits relative to the pen on the baseline, in pixels of the rasterized size (y down).
/// A glyph with no ink (a space) has no page.
/// </summary>
public readonly record struct AtlasGlyph(Texture? Page, Rect Source, float OffsetX, float OffsetY);
