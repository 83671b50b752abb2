/*
 * Checks how Initial_ImageAspectHandler drives an AspectRatioFitter from the sprite of the Image
 * beside it. The tests build their objects by code in an empty scene, under a 400×300 parent. The
 * handler reads the sprite at certain moments (adding, enabling, a change of its rectangle), and
 * the fitter resizes the rectangle in a later layout pass. Assertions on the ratio can therefore
 * follow at once, while assertions on the size need frames in between.
 */
using Platform;
using Platform.UI;

public sealed class ImageAspectHandlerTests
{

    private static Sprite SpriteOf(int width, int height) => new(new Texture(width, height));

    /// <summary>A canvas with a 400×300 frame whose child gets the keeper.</summary>
    private static SceneObject Frame()
    {
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        var frame = new SceneObject("Frame", canvas);
        frame.RectTransform.SizeDelta = new System.Numerics.Vector2(400, 300);
        return frame;
    }

    /// <summary>
    /// Needs a started engine. The caller must keep the result in a using so the temporary scene
    /// lives as long as the test.
    /// </summary>
    private static TemporaryScenes Empty()
    {
        var scenes = new TemporaryScenes(("Empty", """{ "name": "Empty", "objects": [] }"""));
        SceneManager.LoadScene("Empty");
        Screen.Set(1080, 1920);
        return scenes;
    }

    /// <summary>
    /// Covering keeps the ratio and lets one side overflow the 400×300 parent. A 300×150 sprite has
    /// ratio 2, so height 300 gives width 600; a 100×400 sprite has ratio 0.25, so width 400 gives
    /// height 1600.
    /// </summary>
    [Theory]
    [InlineData(300, 150, 2f, 600f, 300f)]
    [InlineData(100, 400, 0.25f, 400f, 1600f)]
    public void A_sprite_gives_its_ratio_and_the_image_covers_the_parent(int width, int height, float ratio, float coverWidth, float coverHeight)
    {
        using var engine = TestEngine.Start();
        using var scenes = Empty();
        var obj = new SceneObject("Picture", Frame());
        obj.AddComponent<Image>().Sprite = SpriteOf(width, height);
        obj.AddComponent<Initial_ImageAspectHandler>();

        var fitter = obj.GetComponent<AspectRatioFitter>()!;
        Assert.Equal(ratio, fitter.AspectRatio);
        Assert.Equal(AspectMode.EnvelopeParent, fitter.AspectMode);
        engine.Frames(1);
        Assert.Equal(coverWidth, obj.RectTransform.CanvasRect.Width, 0.01f);
        Assert.Equal(coverHeight, obj.RectTransform.CanvasRect.Height, 0.01f);
    }

    [Fact]
    public void Adding_the_keeper_brings_an_image_and_a_fitter()
    {
        using var engine = TestEngine.Start();
        using var scenes = Empty();
        var obj = new SceneObject("Bare", Frame());
        obj.AddComponent<Initial_ImageAspectHandler>();
        Assert.NotNull(obj.GetComponent<Image>());
        Assert.NotNull(obj.GetComponent<AspectRatioFitter>());
    }

    [Fact]
    public void A_sprite_given_later_or_replaced_counts_only_from_the_next_enable_step_or_rectangle_change()
    {
        using var engine = TestEngine.Start();
        using var scenes = Empty();
        var obj = new SceneObject("Picture", Frame());
        var image = obj.AddComponent<Image>();
        var fitter = obj.AddComponent<AspectRatioFitter>();
        // Three is a marker value: as long as it can be read back, the handler has not written a
        // ratio.
        fitter.AspectRatio = 3f;
        obj.AddComponent<Initial_ImageAspectHandler>();
        engine.Frames(1);
        Assert.Equal(3f, fitter.AspectRatio);
        Assert.Equal(AspectMode.None, fitter.AspectMode);

        image.Sprite = SpriteOf(300, 150);
        engine.Frames(2);
        Assert.Equal(3f, fitter.AspectRatio);
        // Switching the object off and on runs the enable step, which picks up the sprite without
        // a frame passing.
        obj.SetActive(false);
        obj.SetActive(true);
        Assert.Equal(2f, fitter.AspectRatio);
        Assert.Equal(AspectMode.EnvelopeParent, fitter.AspectMode);
        // The fitter resizes the rectangle at the next layout; let that settle first.
        engine.Frames(2);
        Assert.Equal(600f, obj.RectTransform.CanvasRect.Width, 0.01f);

        image.Sprite = SpriteOf(100, 100);
        engine.Frames(2);
        Assert.Equal(2f, fitter.AspectRatio);
        // Widening the parent changes the child's rectangle at the next layout, and that makes the
        // handler read the square sprite. The fitter applies the new ratio 1 one layout later,
        // hence the second frame before 700×700 is checked.
        obj.Parent!.RectTransform.SizeDelta = new System.Numerics.Vector2(700, 300);
        engine.Frames(1);
        Assert.Equal(1f, fitter.AspectRatio);
        engine.Frames(1);
        Assert.Equal(700f, obj.RectTransform.CanvasRect.Width, 0.01f);
        Assert.Equal(700f, obj.RectTransform.CanvasRect.Height, 0.01f);
    }
}
