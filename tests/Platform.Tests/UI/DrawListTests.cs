/*
 * Checks which quads and canvases the UI hands over for drawing, and in what order. The tests
 * build a hierarchy, run a frame and read the result of Ui.Draw, which lists cameras and canvases
 * and holds one quad list per canvas. List order is paint order: a later entry covers an earlier
 * one.
 */
using Platform.UI;

namespace Platform.Tests.UI;

public class DrawListTests
{
    [Fact]
    public void Graphics_draw_depth_first_with_later_siblings_on_top_and_skip_what_is_hidden()
    {
        using var engine = TestEngine.Start();
        var canvas = Ui.Canvas();
        var texture = new Texture(4, 2);
        var background = Ui.Image(canvas.SceneObject, "Background", 0, 0, 1080, 1920);
        // The sprite is the right half of a 4 by 2 texture, so the source rectangle must come
        // through in texture pixels and not as the whole texture.
        background.Sprite = new Sprite(texture, new Rect(2, 0, 2, 2));
        var panel = Ui.Image(canvas.SceneObject, "Panel", 10, 10, 100, 100);
        var inPanel = Ui.Image(panel.SceneObject, "InPanel", 5, 5, 10, 10);
        var hidden = Ui.Image(panel.SceneObject, "Hidden", 0, 0, 10, 10);
        hidden.SceneObject.SetActive(false);
        var disabled = Ui.Image(canvas.SceneObject, "Disabled", 0, 0, 10, 10);
        disabled.Enabled = false;
        var last = Ui.Image(canvas.SceneObject, "Last", 0, 0, 10, 10);
        last.Color = new Color(0, 1, 0);
        engine.Frames(1);

        // Six images yield four quads: the one on an inactive object and the disabled one are
        // missing. The order is background, panel, the panel's child, then last.
        var quads = Ui.Draw().For(canvas)!.List.Quads;

        Assert.Equal(4, quads.Count);
        Assert.Same(texture, quads[0].Texture);
        Assert.Equal(new Rect(2, 0, 2, 2), quads[0].Source);
        Assert.Equal(new Rect(0, 0, 1080, 1920), quads[0].Destination);
        // An image without a sprite still draws, as a quad with no texture.
        Assert.Null(quads[1].Texture);
        Assert.Equal(new Rect(10, 10, 100, 100), quads[1].Destination);
        // Destinations are in canvas space: the child's offset of 5 is added to its panel's 10.
        Assert.Equal(new Rect(15, 15, 10, 10), quads[2].Destination);
        Assert.Equal(new Color(0, 1, 0), quads[3].Color);
    }

    [Fact]
    public void Canvases_draw_by_camera_depth_then_sort_order_and_canvases_without_a_camera_on_top()
    {
        using var engine = TestEngine.Start();
        var far = new SceneObject("Far").AddComponent<Camera>();
        far.Depth = 0;
        var near = new SceneObject("Near").AddComponent<Camera>();
        near.Depth = 1;
        // The sort orders are chosen to conflict with the expected result: the overlay at -5 still
        // follows every camera's canvases, and nearCanvas at 0 follows farHigh at 3 because camera
        // depth is compared first.
        var overlay = Ui.Canvas("Overlay", sortOrder: -5);
        var nearCanvas = Ui.Canvas("NearCanvas", sortOrder: 0, near);
        var farHigh = Ui.Canvas("FarHigh", sortOrder: 3, far);
        var farLow = Ui.Canvas("FarLow", sortOrder: 1, far);
        var overlayTop = Ui.Canvas("OverlayTop", sortOrder: 2);
        engine.Frames(1);

        var frame = Ui.Draw();
        Assert.Equal([far, near], frame.Cameras);
        Assert.Equal([farLow, farHigh, nearCanvas, overlay, overlayTop], frame.Canvases.Select(c => c.Canvas));
        Assert.Same(near, frame.For(nearCanvas)!.Camera);
        Assert.Null(frame.For(overlay)!.Camera);

        // A disabled camera takes both of its canvases with it, whereas the near camera stays
        // listed although its only canvas is off.
        far.Enabled = false;
        nearCanvas.Enabled = false;
        engine.Frames(1);
        frame = Ui.Draw();
        Assert.Equal([near], frame.Cameras);
        Assert.Equal([overlay, overlayTop], frame.Canvases.Select(c => c.Canvas));
    }

    [Fact]
    public void A_canvas_whose_object_is_inactive_or_nested_is_not_drawn_on_its_own()
    {
        using var engine = TestEngine.Start();
        var root = Ui.Canvas("Root");
        var nested = new SceneObject("Nested", root.SceneObject).AddComponent<Canvas>();
        Ui.Image(nested.SceneObject, "Image", 0, 0, 10, 10);
        var inactive = Ui.Canvas("Inactive");
        inactive.SceneObject.SetActive(false);
        engine.Frames(1);

        // The nested canvas gets no entry of its own; its image is drawn in the root's list.
        var frame = Ui.Draw();
        Assert.Equal([root], frame.Canvases.Select(c => c.Canvas));
        Assert.Single(frame.For(root)!.List.Quads);

        // Disabling the nested canvas hides everything beneath it, so the root's list becomes
        // empty.
        nested.Enabled = false;
        Assert.Empty(Ui.Draw().For(root)!.List.Quads);
    }
}
