using Platform.Text;

namespace Platform.Tests.Text;

/// <summary>Reads a glyph's bitmap back from its atlas page.</summary>
internal static class GlyphPixels
{
    /// <summary>The coverage of each pixel of the glyph's place on its page, row by row.</summary>
    public static byte[] Alpha(this AtlasGlyph entry)
    {
        var page = entry.Page!;
        var (x0, y0, w, h) = ((int)entry.Source.X, (int)entry.Source.Y, (int)entry.Source.Width, (int)entry.Source.Height);
        var alpha = new byte[w * h];
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
                alpha[y * w + x] = page.Pixels[((y0 + y) * page.Width + x0 + x) * 4 + 3];
        return alpha;
    }
}
