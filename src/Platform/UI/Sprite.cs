namespace Platform.UI;

/// <summary>A rectangle of a texture, in texture pixels with the origin at the top left.</summary>
public sealed class Sprite
{
    public Sprite(Texture texture, Rect? rect = null, string name = "")
    {
        Texture = texture ?? throw new ArgumentNullException(nameof(texture));
        Rect = rect ?? new Rect(0, 0, texture.Width, texture.Height);
        if (Rect.Width <= 0 || Rect.Height <= 0) throw new ArgumentException("A sprite needs a positive size.", nameof(rect));
        Name = name;
    }

    public Texture Texture { get; }

    public Rect Rect { get; }

    public string Name { get; }

    /// <summary>Reads a PNG (or another format the decoder knows) into a sprite over the whole image.</summary>
    public static Sprite FromImage(Stream stream, string name) => new(TextureDecoder.Decode(stream, name), null, name);
}
