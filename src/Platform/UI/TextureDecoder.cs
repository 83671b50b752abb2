/*
 * Turns an image stream into a texture, reporting content that the decoder rejects as
 * InvalidDataException with the given name in the message; an IOException from the stream passes
 * through unchanged.
 */
using StbImageSharp;

namespace Platform.UI;

/// <summary>Decodes image files (PNG and the other formats stb_image reads) into RGBA textures.</summary>
public static class TextureDecoder
{
    public static Texture Decode(Stream stream, string name)
    {
        ImageResult image;
        try
        {
            image = ImageResult.FromStream(stream, ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception ex) when (ex is InvalidOperationException or ArgumentException or IndexOutOfRangeException)
        {
            throw new InvalidDataException($"'{name}' is not a readable image: {ex.Message}", ex);
        }
        // Four bytes per pixel: a 2 by 3 image must bring 24, the length Texture's constructor
        // also insists on.
        if (image.Width <= 0 || image.Height <= 0 || image.Data is null || image.Data.Length != image.Width * image.Height * 4)
            throw new InvalidDataException($"'{name}' is not a readable image.");
        return new Texture(image.Width, image.Height, image.Data) { Name = name };
    }
}
