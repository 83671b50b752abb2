/*
 * Checks when a built frame counts as equal to the one last remembered. Each test starts an
 * engine, sets up a Scene with one image, a canvas and a camera, steps a frame and passes the
 * built canvases with the window size to ShowsTheSame. Remember takes no frame itself, so a
 * ShowsTheSame call has to come before it, even where the answer is not used.
 */
using System.Numerics;
using Desktop.Rendering;
using Platform;
using Platform.UI;

namespace Desktop.Tests;

public sealed class DrawnFrameMemoryTests
{
    private sealed class Scene
    {
        public Scene()
        {
            Camera = new SceneObject("Camera").AddComponent<Camera>();
            Canvas = new SceneObject("Canvas").AddComponent<Canvas>();
            Canvas.Camera = Camera;
            var obj = new SceneObject("Image", Canvas.SceneObject);
            obj.RectTransform.AnchorMin = obj.RectTransform.AnchorMax = obj.RectTransform.Pivot = new Vector2(0, 1);
            obj.RectTransform.SizeDelta = new Vector2(100, 100);
            Texture = new Texture(2, 2);
            Image = obj.AddComponent<Image>();
            Image.Sprite = new Sprite(Texture);
        }

        public Camera Camera { get; }
        public Canvas Canvas { get; }
        public Image Image { get; }
        public Texture Texture { get; }
    }

    /// <summary>
    /// Each name needs a case in the test's switch: one without a case would change nothing, and
    /// the assertion after the switch would fail.
    /// </summary>
    public static TheoryData<string> Changes() => ["moved", "recoloured", "texture written", "background", "hidden", "canvas moved", "window resized"];

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_frame_is_the_same_until_something_visible_changes(string change)
    {
        using var engine = TestEngine.Start();
        var scene = new Scene();
        var memory = new DrawnFrameMemory();
        var (width, height) = (540, 960);
        // Steps a frame before building, so a change made since the last call is included. It
        // reads the captured width at each call, which is how the resize to 600 takes effect.
        bool Same()
        {
            engine.Frames(1);
            return memory.ShowsTheSame(engine.Canvases.Build(), width, height);
        }

        // Nothing is remembered yet, so the first frame counts as changed.
        Assert.False(Same());
        memory.Remember();
        Assert.True(Same());

        switch (change)
        {
            case "moved": scene.Image.RectTransform.AnchoredPosition = new Vector2(5, 0); break;
            case "recoloured": scene.Image.Color = new Color(1, 0, 0); break;
            case "texture written": scene.Texture.MarkChanged(); break;
            case "background": scene.Camera.BackgroundColor = new Color(0, 0, 1); break;
            case "hidden": scene.Image.SceneObject.SetActive(false); break;
            case "canvas moved": scene.Canvas.ReferenceResolution = new Vector2(1080, 2400); break;
            case "window resized": width = 600; break;
        }

        Assert.False(Same());
        // Not drawn, so not remembered: it stays changed against what the window shows.
        Assert.False(Same());
        memory.Remember();
        Assert.True(Same());
    }

    [Theory]
    [InlineData(1f, true)]
    [InlineData(0.9f, false)]
    public void What_an_opaque_fill_of_the_whole_window_hides_does_not_count(float coverOpacity, bool same)
    {
        using var engine = TestEngine.Start();
        var scene = new Scene();
        var top = new SceneObject("Top").AddComponent<Canvas>();
        // Places the cover's canvas above the scene's, which the test needs for the cover to hide
        // anything.
        top.SortOrder = 5;
        var cover = new SceneObject("Cover", top.SceneObject);
        // Anchors at opposite corners with a zero size delta stretch the cover over its whole
        // canvas.
        cover.RectTransform.AnchorMin = Vector2.Zero;
        cover.RectTransform.AnchorMax = Vector2.One;
        cover.RectTransform.SizeDelta = Vector2.Zero;
        cover.AddComponent<Image>().Color = new Color(0.1f, 0.2f, 0.3f, coverOpacity);
        var memory = new DrawnFrameMemory();
        engine.Frames(1);
        memory.ShowsTheSame(engine.Canvases.Build(), 540, 960);
        memory.Remember();

        // Both changes lie beneath the cover. At opacity 1 neither can be seen, so the frame
        // counts as the same; at 0.9 a tenth shows through and it counts as changed.
        scene.Image.RectTransform.AnchoredPosition = new Vector2(5, 0);
        scene.Camera.BackgroundColor = new Color(0, 0, 1);
        engine.Frames(1);

        Assert.Equal(same, memory.ShowsTheSame(engine.Canvases.Build(), 540, 960));
    }

    [Fact]
    public void Forgetting_makes_the_next_frame_count_as_changed()
    {
        using var engine = TestEngine.Start();
        _ = new Scene();
        var memory = new DrawnFrameMemory();
        engine.Frames(1);
        var frame = engine.Canvases.Build();
        memory.ShowsTheSame(frame, 540, 960);
        memory.Remember();

        memory.Forget();

        // The same frame and size go in again, so only the call to Forget can make the answer
        // false.
        Assert.False(memory.ShowsTheSame(frame, 540, 960));
    }
}
