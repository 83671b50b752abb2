namespace Platform.UI;

/// <summary>An image resource: a region of a texture.</summary>
public class Sprite(Texture texture, Rect rect)
{
    public Texture Texture { get; } = texture;

    /// <summary>The region of <see cref="Texture"/> in pixels, origin top left.</summary>
    public Rect Rect { get; } = rect;
}
