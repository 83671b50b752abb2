namespace Platform.UI;

/// <summary>A rectangle of a texture, in texture pixels with the origin at the top left.</summary>
public sealed class Sprite
{
    public Sprite(Texture texture, Rect? rect = null, string name = "")
    {
        Texture = texture ?? throw new ArgumentNullException(nameof(texture));
        Rect = rect ?? new Rect(0, 0, texture.Width, texture.Height);
        Name = name;
    }

    public Texture Texture { get; }

    public Rect Rect { get; }

    public string Name { get; }
}
