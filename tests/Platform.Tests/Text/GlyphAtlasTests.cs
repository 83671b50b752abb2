/*
 * Checks the atlas that rasterizes glyphs once and keeps them on shared pages. Get returns an
 * entry with the page, the source rectangle and the offset, and entries handed out earlier must
 * stay valid while pages grow and new ones open. The variants of a glyph are told apart by size,
 * weight and outline.
 */
using Platform.Text;

namespace Platform.Tests.Text;

public class GlyphAtlasTests
{
    [Fact]
    public void Growing_and_adding_pages_keeps_earlier_glyphs_in_place()
    {
        using var engine = TestEngine.Start();
        var face = TestFonts.Default.Faces[1].Regular;
        // The first page may grow to 128 pixels a side, room for roughly nine glyphs of 40 pixels,
        // so forty glyphs need several pages.
        var atlas = new GlyphAtlas(64, 128);
        var placed = new List<(int Glyph, AtlasGlyph Entry, byte[] Alpha)>();

        // Enough CJK glyphs at 40 px to grow the first page to its limit and open more pages.
        for (var c = 0x4E00; c < 0x4E00 + 40; c++)
        {
            var glyph = face.GetGlyphIndex(c);
            var entry = atlas.Get(face, glyph, 40);
            Assert.NotNull(entry.Page);
            // The pixels are copied out now, before later glyphs make the page grow, to compare
            // with what the same entry shows at the end.
            placed.Add((glyph, entry, entry.Alpha()));
        }

        Assert.True(atlas.Pages.Count > 1, "the atlas opened further pages");
        Assert.Equal(128, atlas.Pages[0].Width);
        foreach (var (glyph, entry, alpha) in placed)
        {
            Assert.Equal(entry, atlas.Get(face, glyph, 40));
            Assert.Equal(alpha, entry.Alpha());
            Assert.Contains(alpha, a => a > 200);
        }
        Assert.Equal(40, atlas.Count);
    }

    [Fact]
    public void Each_glyph_is_rasterized_once_per_size_weight_and_outline()
    {
        using var engine = TestEngine.Start();
        var face = TestFonts.Default.Faces[0].Regular;
        var atlas = new GlyphAtlas();
        var a = face.GetGlyphIndex('a');

        var first = atlas.Get(face, a, 32);
        // The version must stay the same after a repeated request, which shows that a hit writes
        // nothing to the page.
        var version = atlas.Pages[0].Version;
        Assert.Equal(first, atlas.Get(face, a, 32));
        Assert.Equal(version, atlas.Pages[0].Version);
        Assert.Equal(1, atlas.Count);

        // Each variant differs from the first entry in one property only, so together with it the
        // atlas must hold four.
        var variants = new[] { atlas.Get(face, a, 33), atlas.Get(face, a, 32, fauxBold: true), atlas.Get(face, a, 32, outline: 2) };
        Assert.Equal(4, atlas.Count);
        Assert.Equal(4, variants.Append(first).Select(v => v.Source).Distinct().Count());
        // An outline of 2 adds two pixels on each side: four in width and height, with the left
        // offset moved back by two.
        Assert.True(variants[2].Source.Width == first.Source.Width + 4 && variants[2].Source.Height == first.Source.Height + 4);
        Assert.Equal(first.OffsetX - 2, variants[2].OffsetX);
    }

    [Fact]
    public void Pages_are_white_with_coverage_in_alpha_and_a_space_takes_no_room()
    {
        using var engine = TestEngine.Start();
        var face = TestFonts.Default.Faces[0].Regular;
        var atlas = new GlyphAtlas();

        var space = atlas.Get(face, face.GetGlyphIndex(' '), 32);
        // A glyph without ink has a null Page, which callers must check before drawing.
        Assert.Null(space.Page);
        var o = atlas.Get(face, face.GetGlyphIndex('O'), 32);
        var page = o.Page!;
        // A pixel is four bytes with alpha last; the other three must be 255 even where no glyph
        // lies.
        Assert.All(Enumerable.Range(0, page.Width * page.Height), i =>
            Assert.True(page.Pixels[i * 4] == 255 && page.Pixels[i * 4 + 1] == 255 && page.Pixels[i * 4 + 2] == 255));
        // The ring of an O: ink around, a hole in the middle.
        var alpha = o.Alpha();
        var w = (int)o.Source.Width;
        var h = (int)o.Source.Height;
        // The alpha values run row by row, so half the height times the width plus half the width
        // is the centre.
        Assert.Equal(0, alpha[h / 2 * w + w / 2]);
        Assert.Equal(255, alpha.Max());
    }
}
