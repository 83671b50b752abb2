namespace Platform.UI;

/// <summary>
/// One textured rectangle to draw: source in texture pixels, destination in canvas units
/// (origin top left, y down). A null texture draws a solid colour.
/// </summary>
public readonly record struct DrawQuad(Texture? Texture, Rect Source, Rect Destination, Color Color);
