using BenchmarkDotNet.Attributes;
using Platform;
using Platform.Text;
using Platform.UI;

namespace Bench;

/// <summary>
/// Shaping, line breaking and draw-list building of one 40-character label, with warm and cold caches, and of a
/// label that shrinks to fit a button.
/// </summary>
[MemoryDiagnoser]
public class TextBenchmarks
{
    // 40 characters mixing Latin, Devanagari and Thai, the way the shell's language lines do.
    private const string Label = "Selamat pagi! हिन्दी स्वागत ยินดีต้อนรับ";

    // The shell's no-connection message in Thai: no spaces between words, so every break comes from the dictionary.
    private const string ThaiMessage = "ไม่สามารถเชื่อมต่อเครือข่ายได้ กรุณาตรวจสอบการเชื่อมต่อแล้วลองอีกครั้ง";

    private Engine engine = null!;
    private FontAsset font = null!;
    private TextLabel label = null!;
    private TextLabel fitting = null!;
    private DrawList list = null!;
    private readonly Rect rect = new(0, 0, 900, 120);
    private readonly Rect buttonRect = new(0, 0, 552, 100);
    private int variant;

    [GlobalSetup]
    public void Setup()
    {
        engine = TestEngine.Start();
        var content = new DirectorySceneSource(ContentFolder.Find());
        font = Assets.Load<FontAsset>(content, "Fonts/Default.font.json");
        label = new SceneObject("label").AddComponent<TextLabel>();
        label.FontAsset = font;
        label.FontSize = 40;
        label.Text = Label;
        list = new DrawList();
        label.DrawInto(list, rect, 1f);
        fitting = new SceneObject("button label").AddComponent<TextLabel>();
        fitting.FontAsset = font;
        fitting.ShrinkToFit = new FontSizeRange(24, 48);
        fitting.Text = ThaiMessage;
        fitting.DrawInto(list, buttonRect, 1f);
    }

    [GlobalCleanup]
    public void Cleanup() => engine.Dispose();

    /// <summary>HarfBuzz shaping and line breaking only.</summary>
    [Benchmark]
    public int Shape()
    {
        var layout = new TextLayout();
        layout.Build(Label, font, 40f, bold: false, 900f);
        return layout.Glyphs.Count;
    }

    /// <summary>An unchanged label: quads straight from its cached layout.</summary>
    [Benchmark(Baseline = true)]
    public int DrawWarm()
    {
        list.Clear();
        label.DrawInto(list, rect, 1f);
        return list.Quads.Count;
    }

    /// <summary>A changed text: shaping, line breaking and placing again; glyphs already in the atlas.</summary>
    [Benchmark]
    public int DrawAfterTextChange()
    {
        label.Text = (variant++ & 1) == 0 ? Label + " " : Label;
        list.Clear();
        label.DrawInto(list, rect, 1f);
        return list.Quads.Count;
    }

    /// <summary>A first draw into an empty atlas: every glyph rasterized and packed.</summary>
    [Benchmark]
    public int DrawColdAtlas()
    {
        var layout = new TextLayout();
        layout.Build(Label, font, 40f, bold: false, 900f);
        layout.Place(font, 40f, 900f, TextAlignment.TopLeft, 0, new GlyphAtlas());
        return layout.FaceQuads.Length;
    }

    /// <summary>A changed text in a label that shrinks to fit: the search for the largest size that fits, each step a layout.</summary>
    [Benchmark]
    public float DrawShrinkingAfterTextChange()
    {
        fitting.Text = (variant++ & 1) == 0 ? ThaiMessage + " " : ThaiMessage;
        list.Clear();
        fitting.DrawInto(list, buttonRect, 1f);
        return fitting.AppliedFontSize;
    }
}
