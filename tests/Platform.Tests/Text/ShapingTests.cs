/*
 * Checks what text shaping returns: which face each glyph comes from, its glyph number, its
 * cluster (the index in the text it belongs to) and its placement. The tests start an engine,
 * shape through TestFonts.Shape and inspect the resulting list. For the Thai marks the glyphs also
 * go through a GlyphAtlas, since the height of their ink depends on the shaper's offset and the
 * bitmap's together.
 */
using Platform.Text;

namespace Platform.Tests.Text;

public class ShapingTests
{
    /// <summary>
    /// A glyph without a name becomes "#" and its number, so a mismatch still shows which glyph it
    /// was.
    /// </summary>
    private static string[] GlyphNames(IEnumerable<ShapedGlyph> glyphs) =>
        glyphs.Select(g => g.Face.Font.TryGetGlyphName((uint)g.Glyph, out var name) ? name : $"#{g.Glyph}").ToArray();

    [Theory]
    // क्ष is one conjunct; the i-sign of त्रि is drawn before the त्र conjunct it follows in the text.
    [InlineData("क्षत्रिय", new[] { "kassadeva", "ivowelsign", "taradeva", "yadeva" })]
    // The i-sign comes before ह; न् takes its half form before द; ी follows.
    [InlineData("हिन्दी", new[] { "ivowelsign", "hadeva", "naprehalfdeva", "dadeva", "iivowelsign" })]
    public void Devanagari_forms_conjuncts_and_places_the_i_sign_before_its_consonant(string word, string[] expected)
    {
        using var engine = TestEngine.Start();
        var glyphs = TestFonts.Shape(word, TestFonts.Default);

        var names = GlyphNames(glyphs);
        Assert.Equal(expected.Length, names.Length);
        // Only the start of the name is compared, so a variant with a suffix is accepted. The
        // length check above keeps the index in range.
        for (var i = 0; i < expected.Length; i++) Assert.StartsWith(expected[i], names[i]);
        Assert.All(glyphs, g => Assert.Equal("NotoSansDevanagari-Regular.ttf", g.Face.Name));

        // Visual order: the i-sign glyph precedes a consonant glyph of its own syllable, although the
        // sign comes after that consonant in the text.
        var sign = Array.FindIndex(names, n => n.StartsWith("ivowelsign", StringComparison.Ordinal));
        // Sign and consonant share the cluster of their syllable. In the first word the sign
        // stands at index 6 while its syllable starts at 3; in the second they are 1 and 0.
        Assert.Equal(glyphs[sign].Cluster, glyphs[sign + 1].Cluster);
        Assert.True(word.IndexOf('\u093F') > glyphs[sign + 1].Cluster);
        // Moving a glyph for display must not make clusters run backwards, because line starts are
        // read from the cluster of a line's first glyph.
        Assert.True(glyphs.Take(glyphs.Count - 1).Zip(glyphs.Skip(1)).All(p => p.First.Cluster <= p.Second.Cluster), "clusters run in text order");
    }

    [Fact]
    public void Thai_tone_mark_stacks_above_the_upper_vowel()
    {
        using var engine = TestEngine.Start();
        var atlas = new GlyphAtlas();
        // Shaping and rasterising use the same size, so that offsets and bitmap heights can be
        // added.
        const float size = 64f;

        // ท + sara ii + mai ek: two marks over one base.
        var stacked = TestFonts.Shape("ที่", TestFonts.Default, size: size);
        Assert.Equal(3, stacked.Count);
        Assert.All(stacked, g => Assert.Equal("NotoSansThai-Regular.ttf", g.Face.Name));
        Assert.True(stacked[0].Advance > 0);
        // The marks do not move the pen, so whatever follows is placed after the base alone.
        Assert.Equal(0f, stacked[1].Advance);
        Assert.Equal(0f, stacked[2].Advance);
        var (baseTop, _) = InkSpan(atlas, stacked[0], size);
        var (vowelTop, vowelBottom) = InkSpan(atlas, stacked[1], size);
        var (toneTop, toneBottom) = InkSpan(atlas, stacked[2], size);
        // With y down, a smaller value is higher. The vowel's bottom may reach at most 2 below the
        // base's top: for a base top of -40, down to -38.
        Assert.True(vowelBottom <= baseTop + 2, $"vowel {vowelTop}..{vowelBottom} sits above the base from {baseTop}");
        Assert.True(toneBottom <= vowelTop + 2, $"tone mark {toneTop}..{toneBottom} sits above the vowel from {vowelTop}");

        // Without the vowel the same tone mark sits lower, right over the consonant.
        var single = TestFonts.Shape("ท่", TestFonts.Default, size: size);
        Assert.Equal(2, single.Count);
        var (aloneTop, _) = InkSpan(atlas, single[1], size);
        // Compares the same tone mark in both words: with the vowel beneath it, its top must have
        // the smaller y.
        Assert.True(toneTop < aloneTop, $"stacked tone mark top {toneTop} is above the lone one at {aloneTop}");
    }

    // Top and bottom of a glyph's ink relative to the baseline, y down.
    private static (float Top, float Bottom) InkSpan(GlyphAtlas atlas, ShapedGlyph glyph, float size)
    {
        // The entry's page can be null, which would leave no bitmap to measure, so the helper
        // insists on one. The top edge is the shaper's offset plus the bitmap's own.
        var entry = atlas.Get(glyph.Face, glyph.Glyph, GlyphRaster.PixelSizeFor(size));
        Assert.NotNull(entry.Page);
        var top = glyph.OffsetY + entry.OffsetY;
        return (top, top + entry.Source.Height);
    }

    /// <summary>
    /// The second row spells the accents as separate combining marks, 14 characters in all, and
    /// must still come to 10 glyphs: each base and its marks merge into one letter.
    /// </summary>
    [Theory]
    [InlineData("Tiếng Việt", 10)]
    [InlineData("Tie\u0302\u0301ng Vie\u0323\u0302t", 10)]
    public void Vietnamese_letters_with_stacked_diacritics_come_from_the_latin_face(string text, int expectedGlyphs)
    {
        using var engine = TestEngine.Start();
        var glyphs = TestFonts.Shape(text, TestFonts.Default);

        Assert.Equal(expectedGlyphs, glyphs.Count);
        Assert.All(glyphs, g => Assert.Equal("NotoSans-Regular.ttf", g.Face.Name));
        // Glyph 0 is the font's missing-glyph entry, so finding it means the face lacks the
        // character.
        Assert.DoesNotContain(glyphs, g => g.Glyph == 0);
    }

    [Theory]
    [MemberData(nameof(SampleByAsset))]
    public void Every_sample_line_maps_to_real_glyphs(string asset, string language, string line)
    {
        using var engine = TestEngine.Start();
        var font = asset switch { "Chinese" => TestFonts.Chinese, "Thai" => TestFonts.Thai, _ => TestFonts.Default };
        var glyphs = TestFonts.Shape(line, font);

        Assert.NotEmpty(glyphs);
        // The cluster is an index into the line, so the code point can be read there, surrogate
        // pairs included, and named in the failure message.
        var missing = glyphs.Where(g => g.Glyph == 0).Select(g => $"U+{char.ConvertToUtf32(line, g.Cluster):X4}").ToList();
        Assert.True(missing.Count == 0, $"{language}: no glyph for {string.Join(", ", missing)}");
    }

    /// <summary>
    /// Pairs each line with the assets expected to cover it. The default asset gets them all, the
    /// Chinese one cn, tw and en, the Thai one th and en; an English line thus gives three cases
    /// and a Thai line two.
    /// </summary>
    public static TheoryData<string, string, string> SampleByAsset()
    {
        var data = new TheoryData<string, string, string>();
        foreach (var row in EightLanguages.Lines)
        {
            var language = (string)row[0];
            var line = (string)row[1];
            data.Add("Default", language, line);
            if (language is "cn" or "tw" or "en") data.Add("Chinese", language, line);
            if (language is "th" or "en") data.Add("Thai", language, line);
        }
        return data;
    }

    [Theory]
    [InlineData("Hello 世界 नमस्ते สวัสดี", new[] { "NotoSans-Regular.ttf", "NotoSansCJK-Regular.ttc", "NotoSansDevanagari-Regular.ttf", "NotoSansThai-Regular.ttf" })]
    [InlineData("繁體，简体。", new[] { "NotoSansCJK-Regular.ttc" })]
    public void A_mixed_line_takes_each_script_from_its_face(string text, string[] facesInOrder)
    {
        using var engine = TestEngine.Start();
        var glyphs = TestFonts.Shape(text, TestFonts.Default);

        // Neighbouring glyphs of the same face collapse into one entry. A space taken from a
        // different face than the words around it would add an entry and fail the comparison.
        var runs = new List<string>();
        foreach (var g in glyphs)
        {
            if (runs.Count == 0 || runs[^1] != g.Face.Name) runs.Add(g.Face.Name);
        }
        Assert.Equal(facesInOrder, runs);
        Assert.DoesNotContain(glyphs, g => g.Glyph == 0);
    }

    [Theory]
    // A combining acute exists in the Latin face, yet it stays with its Thai and Chinese bases.
    [InlineData("ก\u0301", "NotoSansThai-Regular.ttf")]
    [InlineData("中\u0301", "NotoSansCJK-Regular.ttc")]
    [InlineData("a\u0301", "NotoSans-Regular.ttf")]
    public void A_combining_mark_stays_in_the_run_of_its_base(string cluster, string face)
    {
        using var engine = TestEngine.Start();
        var glyphs = TestFonts.Shape("x" + cluster + "x", TestFonts.Default);

        // The leading x moves the base to index 1, so cluster 1 separates its glyphs from those of
        // the Latin letters on either side.
        var ofCluster = glyphs.Where(g => g.Cluster == 1).ToList();
        Assert.NotEmpty(ofCluster);
        Assert.All(ofCluster, g => Assert.Equal(face, g.Face.Name));
    }
}
