using Platform.UI;

namespace Platform.Text;

/// <summary>
/// Glyph bitmaps of every label, packed in shelves on texture pages that grow on demand. Each glyph
/// is rasterized once per face, size, glyph, faux bold and outline; its place never moves, so layouts
/// that hold it stay valid when a page grows or a page is added. Pixels are white with the coverage
/// in alpha (straight alpha, like a decoded PNG).
/// </summary>
public sealed class GlyphAtlas
{
    private const int Padding = 1;

    private readonly List<Texture> pages = [];
    private readonly Dictionary<GlyphKey, AtlasGlyph> glyphs = [];
    private int shelfX;
    private int shelfY;
    private int shelfHeight;

    public GlyphAtlas() : this(256, 2048)
    {
    }

    /// <summary>An atlas whose pages start at <paramref name="initialSize"/> square and grow up to <paramref name="maxSize"/>.</summary>
    public GlyphAtlas(int initialSize, int maxSize)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(initialSize, 16);
        ArgumentOutOfRangeException.ThrowIfLessThan(maxSize, initialSize);
        InitialSize = initialSize;
        MaxSize = maxSize;
    }

    /// <summary>The engine's shared atlas.</summary>
    public static GlyphAtlas Shared => Engine.Current.Glyphs;

    public int InitialSize { get; }

    public int MaxSize { get; }

    /// <summary>The texture pages, oldest first.</summary>
    public IReadOnlyList<Texture> Pages => pages;

    /// <summary>How many glyph bitmaps the atlas holds.</summary>
    public int Count => glyphs.Count;

    /// <summary>The atlas place of a glyph, rasterizing it on first use.</summary>
    public AtlasGlyph Get(FontFace face, int glyph, int pixelSize, bool fauxBold = false, int outline = 0)
    {
        var key = new GlyphKey(face, glyph, pixelSize, fauxBold, outline);
        if (glyphs.TryGetValue(key, out var placed)) return placed;
        placed = Rasterize(key);
        glyphs.Add(key, placed);
        return placed;
    }

    private AtlasGlyph Rasterize(GlyphKey key)
    {
        var coverage = key.Face.Rasterize(key.Glyph, key.PixelSize, out var x0, out var y0, out var width, out var height);
        if (width == 0) return new AtlasGlyph(null, default, x0, y0);
        if (key.FauxBold)
        {
            var strength = GlyphRaster.FauxBoldPixels(key.PixelSize);
            coverage = GlyphRaster.Embolden(coverage, width, height, strength, out width, out var grownHeight);
            y0 -= grownHeight - height;
            height = grownHeight;
        }
        if (key.Outline > 0)
        {
            coverage = GlyphRaster.Dilate(coverage, width, height, key.Outline, out width, out height);
            x0 -= key.Outline;
            y0 -= key.Outline;
        }
        var (page, x, y) = Allocate(width, height);
        var pixels = page.Pixels;
        for (var row = 0; row < height; row++)
        {
            var target = ((y + row) * page.Width + x) * 4;
            var source = row * width;
            for (var column = 0; column < width; column++, target += 4)
            {
                pixels[target + 3] = coverage[source + column];
            }
        }
        page.MarkChanged();
        return new AtlasGlyph(page, new Rect(x, y, width, height), x0, y0);
    }

    private (Texture Page, int X, int Y) Allocate(int width, int height)
    {
        if (width + 2 * Padding > MaxSize || height + 2 * Padding > MaxSize)
            throw new ArgumentException($"A glyph of {width}x{height} pixels does not fit an atlas page of {MaxSize}.");
        while (true)
        {
            if (pages.Count == 0) AddPage();
            var page = pages[^1];
            if (shelfX + width + Padding > page.Width)
            {
                shelfY += shelfHeight;
                shelfX = Padding;
                shelfHeight = 0;
            }
            if (shelfY + height + Padding <= page.Height && shelfX + width + Padding <= page.Width)
            {
                var placed = (page, shelfX, shelfY);
                shelfX += width + Padding;
                shelfHeight = Math.Max(shelfHeight, height + Padding);
                return placed;
            }
            if (page.Width < MaxSize) Grow(page);
            else AddPage();
        }
    }

    private void AddPage()
    {
        var page = new Texture(InitialSize, InitialSize) { Name = $"Glyph atlas {pages.Count}" };
        MakeWhite(page, 0, 0);
        pages.Add(page);
        shelfX = Padding;
        shelfY = Padding;
        shelfHeight = 0;
    }

    // Doubling keeps every placed glyph at its pixel position; the current shelf just gains room.
    private static void Grow(Texture page)
    {
        var (oldWidth, oldHeight) = (page.Width, page.Height);
        page.Resize(oldWidth * 2, oldHeight * 2);
        MakeWhite(page, oldWidth, oldHeight);
    }

    // Transparent texels stay white so that filtering at glyph edges never blends in black.
    private static void MakeWhite(Texture page, int keptWidth, int keptHeight)
    {
        var pixels = page.Pixels;
        for (var y = 0; y < page.Height; y++)
        {
            var from = y < keptHeight ? keptWidth : 0;
            for (var x = from; x < page.Width; x++)
            {
                var i = (y * page.Width + x) * 4;
                pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
            }
        }
    }
}
