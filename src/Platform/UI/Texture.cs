namespace Platform.UI;

/// <summary>
/// An image in memory: RGBA, 8 bits per channel, rows from the top. The window host uploads it
/// to the GPU and uploads it again whenever <see cref="Version"/> changes.
/// </summary>
public sealed class Texture
{
    public Texture(int width, int height, byte[]? pixels = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Width = width;
        Height = height;
        Pixels = pixels ?? new byte[width * height * 4];
        if (Pixels.Length != width * height * 4) throw new ArgumentException("Pixel data does not match the size.", nameof(pixels));
    }

    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>RGBA bytes, row by row from the top.</summary>
    public byte[] Pixels { get; private set; }

    /// <summary>Changes whenever the pixels change.</summary>
    public int Version { get; private set; }

    public string Name { get; init; } = "";

    /// <summary>Call after writing into <see cref="Pixels"/>.</summary>
    public void MarkChanged() => Version++;

    /// <summary>Grows the texture, keeping the existing pixels at the top left.</summary>
    public void Resize(int width, int height)
    {
        var pixels = new byte[width * height * 4];
        var rows = Math.Min(height, Height);
        var rowBytes = Math.Min(width, Width) * 4;
        for (var y = 0; y < rows; y++) Array.Copy(Pixels, y * Width * 4, pixels, y * width * 4, rowBytes);
        Width = width;
        Height = height;
        Pixels = pixels;
        MarkChanged();
    }
}
