/*
 * Measures the processor work of one interface frame by calling the engine's layout and canvas
 * drawer directly. Setup builds a canvas with ten panels of images and a set of labels, steps the
 * engine once, and keeps its layout and drawer in fields. LayoutAndDraw then runs those two over
 * the same unchanged scene, so its calls can be compared with each other.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Platform;
using Platform.Text;
using Platform.UI;

namespace Bench;

/// <summary>One interface frame without a window: layout of every rectangle, then the draw list (1,000 images, 200 labels in mixed scripts).</summary>
[MemoryDiagnoser]
public class CanvasFrameBenchmark
{
    private Engine engine = null!;
    private LayoutSystem layout = null!;
    private CanvasDrawer drawer = null!;

    [GlobalSetup]
    public void Setup()
    {
        engine = TestEngine.Start();
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var sprite = new Sprite(new Texture(64, 64), new Rect(0, 0, 32, 32));
        for (var p = 0; p < 10; p++)
        {
            var panel = new SceneObject($"Panel{p}", canvas.SceneObject);
            // Panel p takes a full-width strip a tenth of the canvas high: p = 3 spans 0.6 to 0.7.
            panel.RectTransform.AnchorMin = new Vector2(0, 1 - (p + 1) / 10f);
            panel.RectTransform.AnchorMax = new Vector2(1, 1 - p / 10f);
            panel.RectTransform.SizeDelta = Vector2.Zero;
            panel.AddComponent<CanvasGroup>().Alpha = 0.9f;
            for (var i = 0; i < 100; i++)
            {
                var obj = new SceneObject($"Image{i}", panel);
                var rect = obj.RectTransform;
                // Both anchors meet at the centre of a cell in a 20 by 5 grid, and integer
                // division picks the row: i = 37 is column 17, row 1, so (0.875, 0.3).
                rect.AnchorMin = rect.AnchorMax = new Vector2((i % 20 + 0.5f) / 20f, (i / 20 + 0.5f) / 5f);
                rect.SizeDelta = new Vector2(40, 30);
                var image = obj.AddComponent<Image>();
                if (i % 2 == 0) image.Sprite = sprite;
            }
        }
        var font = Assets.Load<FontAsset>(new DirectorySceneSource(ContentFolder.Find()), "Fonts/Default.font.json");
        string[] samples = ["Welcome back!", "歡迎回來", "स्वागत है", "ยินดีต้อนรับ", "Chào mừng", "Bem-vindo", "Selamat datang", "Mixed 混合 मिश्रित"];
        for (var i = 0; i < 200; i++)
        {
            var obj = new SceneObject($"Label{i}", canvas.SceneObject);
            var rect = obj.RectTransform;
            rect.AnchorMin = rect.AnchorMax = new Vector2((i % 4 + 0.5f) / 4f, (i / 4 + 0.5f) / 50f);
            rect.SizeDelta = new Vector2(260, 36);
            var label = obj.AddComponent<TextLabel>();
            label.FontAsset = font;
            label.FontSize = 24;
            label.Text = samples[i % samples.Length];
        }
        layout = engine.Layout;
        drawer = engine.Canvases;
        // One whole frame runs here, so that first-frame work stays out of the measurement.
        engine.Step(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => engine.Dispose();

    [Benchmark(Description = "layout + draw list, 1,000 images and 200 labels")]
    public int LayoutAndDraw()
    {
        layout.Step();
        var frame = drawer.Build();
        // Returning the count keeps the built list in use; index 0 is the canvas made in Setup.
        return frame.Canvases[0].List.Quads.Count;
    }
}
