/*
 * Checks how bold text is made: from a real bold face where the font family has one, and otherwise
 * by thickening the normal glyphs. Text is shaped first, which picks face, glyph and advance, and
 * the atlas then rasterizes the glyph with the same bold choice.
 */
using Platform.Text;

namespace Platform.Tests.Text;

public class FauxBoldTests
{
    [Theory]
    [InlineData("Chinese", "简体中文欢迎")]
    [InlineData("Default", "繁體中文歡迎")]
    public void Faux_bold_widens_glyphs_and_advances_where_the_family_has_no_bold_face(string asset, string text)
    {
        using var engine = TestEngine.Start();
        var font = asset == "Chinese" ? TestFonts.Chinese : TestFonts.Default;
        var atlas = new GlyphAtlas();

        var normal = TestFonts.Shape(text, font);
        var bold = TestFonts.Shape(text, font, bold: true);

        Assert.All(bold, g => Assert.True(g.FauxBold));
        // The glyph numbers stay the same, which is what lets the loop below compare the two lists
        // index by index.
        Assert.Equal(normal.Select(g => g.Glyph), bold.Select(g => g.Glyph));
        Assert.True(bold.Sum(g => g.Advance) > normal.Sum(g => g.Advance));
        for (var i = 0; i < normal.Count; i++)
        {
            var plain = atlas.Get(normal[i].Face, normal[i].Glyph, 48);
            var thick = atlas.Get(bold[i].Face, bold[i].Glyph, 48, fauxBold: true);
            Assert.True(thick.Source.Width > plain.Source.Width);
            // The factor asks for over a tenth more ink, so a glyph that only got a wider box
            // would fail.
            Assert.True(Ink(thick) > Ink(plain) * 1.1, "emboldened glyphs carry more ink");
        }
    }

    [Theory]
    [InlineData("Bold text", "NotoSans-Bold.ttf")]
    [InlineData("हिन्दी", "NotoSansDevanagari-Bold.ttf")]
    [InlineData("ภาษาไทย", "NotoSansThai-Bold.ttf")]
    public void Bold_uses_the_real_bold_face_where_there_is_one(string text, string face)
    {
        using var engine = TestEngine.Start();

        var bold = TestFonts.Shape(text, TestFonts.Default, bold: true);

        Assert.All(bold, g => Assert.Equal(face, g.Face.Name));
        // Glyph 0 is the font's sign for a missing character, so a bold face that lacks the text
        // fails too.
        Assert.DoesNotContain(bold, g => g.FauxBold || g.Glyph == 0);
    }

    [Fact]
    public void A_bold_label_is_wider_than_a_normal_one()
    {
        using var engine = TestEngine.Start();
        var label = new SceneObject("label").AddComponent<TextLabel>();
        label.FontAsset = TestFonts.Chinese;
        label.Text = "简体中文：欢迎光临";
        // Read before the style changes; the second read on the same label must then be measured
        // anew and not come from a stored width.
        var normal = label.PreferredWidth;

        label.FontStyle = FontStyles.Bold;

        Assert.True(label.PreferredWidth > normal);
    }

    /// <summary>
    /// Sums the coverage of the glyph's pixels, so both thicker and darker strokes raise it.
    /// </summary>
    private static int Ink(AtlasGlyph entry) => entry.Alpha().Sum(static a => a);
}
