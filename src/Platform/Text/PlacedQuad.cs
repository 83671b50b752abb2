using Platform.UI;

namespace Platform.Text;

/// <summary>One glyph bitmap placed by a layout; the destination is relative to the text block's top left.</summary>
internal readonly record struct PlacedQuad(Texture Page, Rect Source, Rect Destination);
