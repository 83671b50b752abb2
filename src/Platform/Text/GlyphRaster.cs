namespace Platform.Text;

/// <summary>Rasterizing rules shared by the atlas and the layout: sizes, faux bold, outlines.</summary>
internal static class GlyphRaster
{
    /// <summary>Glyphs larger than this are drawn scaled up from a bitmap of this size.</summary>
    public const int MaxPixelSize = 256;

    /// <summary>The em size in pixels a label of <paramref name="fontSize"/> rasterizes at.</summary>
    public static int PixelSizeFor(float fontSize) => Math.Clamp((int)MathF.Round(fontSize), 1, MaxPixelSize);

    /// <summary>How many pixels faux bold thickens a glyph rasterized at <paramref name="pixelSize"/>.</summary>
    public static int FauxBoldPixels(int pixelSize) => Math.Max(1, (int)MathF.Round(pixelSize / 24f));

    /// <summary>The extra advance faux bold gives each glyph, in units of the label.</summary>
    public static float FauxBoldAdvance(float fontSize)
    {
        var pixelSize = PixelSizeFor(fontSize);
        return FauxBoldPixels(pixelSize) * fontSize / pixelSize;
    }

    /// <summary>Thickens coverage: every pixel takes the maximum of the box reaching left and up from it.</summary>
    public static byte[] Embolden(byte[] source, int width, int height, int strength, out int newWidth, out int newHeight)
    {
        var grownX = strength;
        var grownY = Math.Max(1, strength / 2);
        newWidth = width + grownX;
        newHeight = height + grownY;
        var wide = new byte[newWidth * height];
        for (var y = 0; y < height; y++)
        {
            var row = y * width;
            for (var x = 0; x < newWidth; x++)
            {
                byte best = 0;
                for (var sx = Math.Max(0, x - grownX); sx <= Math.Min(width - 1, x); sx++) best = Math.Max(best, source[row + sx]);
                wide[y * newWidth + x] = best;
            }
        }
        var result = new byte[newWidth * newHeight];
        for (var y = 0; y < newHeight; y++)
        {
            for (var x = 0; x < newWidth; x++)
            {
                byte best = 0;
                for (var sy = Math.Max(0, y - grownY); sy <= Math.Min(height - 1, y); sy++) best = Math.Max(best, wide[sy * newWidth + x]);
                result[y * newWidth + x] = best;
            }
        }
        return result;
    }

    /// <summary>Grows coverage by a disc of <paramref name="radius"/> pixels, for outlines.</summary>
    public static byte[] Dilate(byte[] source, int width, int height, int radius, out int newWidth, out int newHeight)
    {
        newWidth = width + 2 * radius;
        newHeight = height + 2 * radius;
        var result = new byte[newWidth * newHeight];
        var reach = new int[2 * radius + 1];
        for (var dy = -radius; dy <= radius; dy++) reach[dy + radius] = (int)MathF.Floor(MathF.Sqrt(radius * radius - dy * dy + radius * 0.5f));
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var value = source[y * width + x];
                if (value == 0) continue;
                for (var dy = -radius; dy <= radius; dy++)
                {
                    var row = (y + dy + radius) * newWidth + radius + x;
                    var dx = reach[dy + radius];
                    for (var ox = -dx; ox <= dx; ox++)
                    {
                        if (result[row + ox] < value) result[row + ox] = value;
                    }
                }
            }
        }
        return result;
    }
}
