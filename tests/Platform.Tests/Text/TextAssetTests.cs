/*
 * Checks how font assets, materials and scene references to them are loaded, and what the errors
 * say when an asset is malformed. Tests of shipped assets go through TestFonts, while the others
 * write JSON into a temporary folder and load it through a DirectorySceneSource over that folder.
 * A link in the folder leads to the shipped fonts, so the written files can name real ones. The
 * constructor prepares the folder and Dispose removes it.
 */
using Platform.Text;

namespace Platform.Tests.Text;

public sealed class TextAssetTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so each case writes into a folder of its
    /// own and the "Broken" files cannot collide.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "kestro-text-tests", Guid.NewGuid().ToString("N"));

    public TextAssetTests()
    {
        Directory.CreateDirectory(folder);
        // Linking makes the fonts reachable under this root without copying them. It relies on the
        // source's ToString returning its directory path.
        Directory.CreateSymbolicLink(Path.Combine(folder, "Fonts"), Path.Combine(TestFonts.Content.ToString(), "Fonts"));
    }

    /// <summary>
    /// The recursive delete removes the link itself and leaves the shipped fonts it points to in
    /// place.
    /// </summary>
    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void Shipped_assets_name_their_families_and_faces()
    {
        using var engine = TestEngine.Start();

        var chain = TestFonts.Default.Faces;
        Assert.Equal("Default", TestFonts.Default.Name);
        Assert.Equal(["NotoSans-Regular.ttf", "NotoSansCJK-Regular.ttc", "NotoSansDevanagari-Regular.ttf", "NotoSansThai-Regular.ttf"], chain.Select(f => f.Regular.Name));
        // A .ttc holds several faces and the index picks one: the default chain uses 3, the
        // Chinese asset uses 2 and then 3.
        Assert.Equal(3, chain[1].Regular.Index);
        Assert.Null(chain[1].Bold);
        Assert.Equal("NotoSans-Bold.ttf", chain[0].Bold!.Name);
        Assert.Equal([2, 3], TestFonts.Chinese.Faces.Select(f => f.Regular.Index));
        Assert.Equal(["NotoSansThai-Regular.ttf", "NotoSans-Regular.ttf"], TestFonts.Thai.Faces.Select(f => f.Regular.Name));
        Assert.Equal(["Default Material", "Chinese Material", "Thai Material"], new[] { "Default", "Chinese", "Thai" }.Select(f => TestFonts.Material(f).Name));
        // A second load must return the cached object, not an equal copy.
        Assert.Same(TestFonts.Default, TestFonts.Default);
        // Line height is a multiple of the font size, so above 1 means lines are spaced wider than
        // the size itself.
        Assert.True(TestFonts.Default.LineHeight > 1f);
    }

    [Fact]
    public void Simplified_and_traditional_faces_of_the_collection_draw_different_forms()
    {
        using var engine = TestEngine.Start();
        var atlas = new GlyphAtlas();
        // 骨 has distinct simplified and traditional shapes.
        var simplified = TestFonts.Chinese.Faces[0].Regular;
        var traditional = TestFonts.Chinese.Faces[1].Regular;

        // Each asset here holds a single face, so fallback cannot supply the character from the
        // other one.
        var sc = TestFonts.Shape("骨", new FontAsset("sc", [new FallbackFace(simplified)]))[0];
        var tc = TestFonts.Shape("骨", new FontAsset("tc", [new FallbackFace(traditional)]))[0];

        // Both faces must have the character; otherwise a missing glyph against a real one would
        // pass as a difference.
        Assert.NotEqual(0, sc.Glyph);
        Assert.NotEqual(0, tc.Glyph);
        Assert.NotEqual(sc.Glyph, tc.Glyph);
        // Different glyph numbers could still draw the same shape, so the rendered pixels are
        // compared too.
        Assert.NotEqual(atlas.Get(simplified, sc.Glyph, 48).Alpha(), atlas.Get(traditional, tc.Glyph, 48).Alpha());
    }

    [Fact]
    public void A_scene_references_font_assets_and_materials_by_path()
    {
        using var engine = TestEngine.Start();
        // One label gives its type by short name and the other by full name, and both must
        // resolve. The asset paths are relative to the folder and reach the shipped files through
        // the link.
        File.WriteAllText(Path.Combine(folder, "TextScene.scene.json"), """
            {"name": "TextScene", "objects": [
              {"id": "title", "name": "Title", "components": [
                {"type": "TextLabel", "fields": {
                  "text": "ภาษาไทย", "fontAsset": {"asset": "Fonts/Thai.font.json"},
                  "fontMaterial": {"asset": "Fonts/Thai.material.json"}, "fontSize": 52,
                  "alignment": "MiddleLeft", "fontStyle": "Bold", "color": "#FF0000FF"}}]},
              {"id": "empty", "name": "Empty", "components": [
                {"type": "Platform.Text.TextLabel", "fields": {"text": "", "fontAsset": {"asset": "Fonts/Thai.font.json"}}}]}
            ]}
            """);
        var source = new DirectorySceneSource(folder);
        // LoadScene looks the scene up by name, so the source has to be registered first.
        SceneManager.AddSource(source);

        var scene = SceneManager.LoadScene("TextScene");

        var labels = scene.GetRootObjects().Select(o => o.GetComponent<TextLabel>()!).ToList();
        var title = labels[0];
        Assert.Equal("ภาษาไทย", title.Text);
        // The scene's reference and a direct load with the same source and path must give one
        // shared instance.
        Assert.Same(Assets.Load<FontAsset>(source, "Fonts/Thai.font.json"), title.FontAsset);
        Assert.Same(title.FontAsset, labels[1].FontAsset);
        Assert.Equal("Thai Material", title.FontMaterial!.Name);
        Assert.Equal((52f, TextAlignment.MiddleLeft, FontStyles.Bold), (title.FontSize, title.Alignment, title.FontStyle));
        // An empty string in the scene must arrive as an empty string and not turn into null.
        Assert.Equal("", labels[1].Text);
        Assert.True(title.PreferredWidth > 0);
    }

    /// <summary>
    /// The rows fail at different stages: the shape of the JSON, a required or invalid property, a
    /// font that cannot be found, and a file or index that yields no face.
    /// </summary>
    [Theory]
    [InlineData("""{"faces": [{"file": "NotoSans-Regular.ttf"}]}""", "'name'")]
    [InlineData("""{"name": "X", "faces": []}""", "'faces'")]
    [InlineData("""{"name": "X", "faces": [{"file": "NotoSans-Regular.ttf", "index": -1}]}""", "'index'")]
    [InlineData("""{"name": "X", "faces": [{"file": "NotoSans-Regular.ttf", "index": 4}]}""", "no font face at index 4")]
    [InlineData("""{"name": "X", "faces": [{"file": "Missing.ttf"}]}""", "Missing.ttf")]
    [InlineData("""{"name": "X", "faces": [{"file": "OFL.txt"}]}""", "no font face")]
    [InlineData("""[1, 2]""", "JSON object")]
    public void A_broken_font_asset_fails_with_a_message_naming_the_problem(string json, string expected)
    {
        using var engine = TestEngine.Start();
        // The asset sits at the root, and its files are named relative to it.
        File.WriteAllText(Path.Combine(folder, "Broken.font.json"), json.Replace("\"file\": \"", "\"file\": \"Fonts/"));
        var source = new DirectorySceneSource(folder);

        // Any exception type is accepted here, as the message is what the test holds fixed.
        var error = Assert.ThrowsAny<Exception>(() => Assets.Load<FontAsset>(source, "Broken.font.json"));

        Assert.Contains(expected, error.Message);
    }

    /// <summary>
    /// Covers a missing name, a colour that is not in hex form, and outline widths refused for
    /// being fractional or too large.
    /// </summary>
    [Theory]
    [InlineData("""{"faceColor": "#FFFFFFFF"}""", "'name'")]
    [InlineData("""{"name": "M", "faceColor": "white"}""", "'faceColor'")]
    [InlineData("""{"name": "M", "outlineWidth": 1.5}""", "outlineWidth")]
    [InlineData("""{"name": "M", "outlineWidth": 40}""", "outlineWidth")]
    public void A_broken_material_fails_with_a_message_naming_the_problem(string json, string expected)
    {
        using var engine = TestEngine.Start();
        File.WriteAllText(Path.Combine(folder, "Broken.material.json"), json);

        // Unlike the font test, this one demands exactly InvalidDataException; a derived type
        // would fail too.
        var error = Assert.Throws<InvalidDataException>(() => Assets.Load<FontMaterial>(new DirectorySceneSource(folder), "Broken.material.json"));

        Assert.Contains(expected, error.Message);
        // The message has to name the asset as well as the property, so that the broken one can be
        // found among many.
        Assert.Contains("Broken.material.json", error.Message);
    }
}
