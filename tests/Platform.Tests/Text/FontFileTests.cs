/*
 * Checks the two ways font files reach the text code: mapped into memory when the source is a
 * folder, and read as bytes when it is not. Both must draw the same glyphs and report a damaged
 * file in the same words. A font asset is a small JSON file that lists its faces, and loading it
 * opens the font files named there.
 */
using Platform.Tests.Scenes;
using Platform.Text;

namespace Platform.Tests.Text;

public sealed class FontFileTests : IDisposable
{
    private static readonly string Fonts = Path.Combine(TestFonts.Content.ToString(), "Fonts");

    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each has its own folder. A test's
    /// engine is disposed when its method ends, before Dispose removes the folder.
    /// </summary>
    private readonly TemporaryFolder folder = new("kestro-font-files");

    public void Dispose() => folder.Dispose();

    [Fact]
    public void Font_files_in_a_folder_are_mapped_and_shared_rather_than_read_onto_the_heap()
    {
        using var engine = TestEngine.Start();

        // This counter covers managed allocations of the current thread and not mapped memory.
        // Reading the 19.5 MB collection even once would go far past the limit of 2,000,000 bytes.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var chains = new[] { TestFonts.Default, TestFonts.Chinese, TestFonts.Thai };
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // The font files come to 21 MB, 19.5 MB of it the CJK collection that both the default and the Chinese asset use.
        Assert.True(allocated < 2_000_000, $"loading the shipped font assets took {allocated} bytes of the heap");
        var collection = Assets.Load<FontFileData>(TestFonts.Content, "Fonts/NotoSansCJK-Regular.ttc");
        Assert.True(collection.IsMapped);
        var atlas = new GlyphAtlas();
        foreach (var (text, chain) in new[] { ("世界", chains[0]), ("骨", chains[1]), ("ภาษา", chains[2]) })
        {
            var glyphs = TestFonts.Shape(text, chain);
            Assert.All(glyphs, g => Assert.NotEqual(0, g.Glyph));
            // Mapping alone proves little, so each chain also has to draw: some pixel must be
            // nearly opaque.
            Assert.Contains(glyphs, g => atlas.Get(g.Face, g.Glyph, 40).Alpha().Any(a => a > 200));
        }
    }

    [Fact]
    public void Font_files_of_a_source_that_is_no_folder_are_read_and_draw_the_same_glyphs()
    {
        using var engine = TestEngine.Start();
        // The face's file is given relative to the asset, so the font is added under the same
        // Fonts/ folder.
        var source = new MemorySceneSource()
            .Add("Fonts/Packed.font.json", """{"name": "Packed", "faces": [{"file": "NotoSans-Regular.ttf"}]}""")
            .Add("Fonts/NotoSans-Regular.ttf", File.ReadAllBytes(Path.Combine(Fonts, "NotoSans-Regular.ttf")));

        var packed = Assets.Load<FontAsset>(source, "Fonts/Packed.font.json");

        Assert.False(Assets.Load<FontFileData>(source, "Fonts/NotoSans-Regular.ttf").IsMapped);
        var atlas = new GlyphAtlas();
        var read = TestFonts.Shape("Kestro", packed);
        var mapped = TestFonts.Shape("Kestro", TestFonts.Default);
        // Glyph numbers and advances are compared for the whole word, the pixels only for its
        // first letter.
        Assert.Equal(mapped.Select(g => (g.Glyph, g.Advance)), read.Select(g => (g.Glyph, g.Advance)));
        Assert.Equal(atlas.Get(mapped[0].Face, mapped[0].Glyph, 40).Alpha(), atlas.Get(read[0].Face, read[0].Glyph, 40).Alpha());
    }

    /// <summary>
    /// The lengths run from an empty file to one that keeps 64 KB, so reading can stop at different
    /// depths of the format, and each row must still end in the same message.
    /// </summary>
    public static TheoryData<string, int, int, bool> BrokenFiles => new()
    {
        // file, bytes of it kept, face index, mapped
        { "NotoSans-Regular.ttf", 0, 0, true },
        { "NotoSans-Regular.ttf", 0, 0, false },
        { "NotoSans-Regular.ttf", 4096, 0, true },
        { "NotoSans-Regular.ttf", 4096, 0, false },
        { "NotoSansCJK-Regular.ttc", 64, 3, true },
        { "NotoSansCJK-Regular.ttc", 64 * 1024, 2, true },
        { "NotoSansCJK-Regular.ttc", 64 * 1024, 2, false },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_cut_off_font_file_fails_the_asset_naming_the_face_whether_mapped_or_read(string file, int kept, int index, bool mapped)
    {
        using var engine = TestEngine.Start();
        var bytes = File.ReadAllBytes(Path.Combine(Fonts, file))[..kept];
        // For NotoSans-Regular.ttf with index 0 the face is Cut-NotoSans-Regular.ttf, and the
        // message must be "Cut-NotoSans-Regular.ttf: no font face at index 0."
        var asset = $$"""{"name": "Cut", "faces": [{"file": "Cut-{{file}}", "index": {{index}}}]}""";
        ISceneSource source;
        // The kind of source decides the route: a directory source leads to mapping, a memory
        // source to reading.
        if (mapped)
        {
            File.WriteAllText(Path.Combine(folder.Path, "Cut.font.json"), asset);
            File.WriteAllBytes(Path.Combine(folder.Path, "Cut-" + file), bytes);
            source = new DirectorySceneSource(folder.Path);
        }
        else
        {
            source = new MemorySceneSource().Add("Cut.font.json", asset).Add("Cut-" + file, bytes);
        }

        var error = Assert.Throws<InvalidDataException>(() => Assets.Load<FontAsset>(source, "Cut.font.json"));

        Assert.Equal($"Cut-{file}: no font face at index {index}.", error.Message);
    }
}
