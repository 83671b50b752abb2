/*
 * Checks which graphic PointerInputSystem.HitTest returns for a screen position. The rule behind
 * the tests is that the pointer hits whatever is painted on top, so hit order is draw order
 * reversed, less anything hidden or not a raycast target. Most of them size the screen to the
 * canvas so that pixels equal canvas units; the last uses a wide window to check the conversion
 * between the two.
 */
using System.Numerics;
using Platform.UI;

namespace Platform.Tests.UI;

public class HitTestTests
{
    [Fact]
    public void The_pointer_hits_what_draws_on_top()
    {
        using var engine = TestEngine.Start();
        Ui.UseCanvasSizedScreen();
        var canvas = Ui.Canvas();
        var first = Ui.Image(canvas.SceneObject, "First", 0, 0, 200, 200);
        var child = Ui.Image(first.SceneObject, "Child", 0, 0, 50, 50);
        var second = Ui.Image(canvas.SceneObject, "Second", 100, 100, 200, 200);
        engine.Frames(1);

        // The points pick out the overlaps: (10, 10) lies in the child and its parent, (60, 60) in
        // the parent alone, and (150, 150) where both siblings overlap.
        Assert.Same(child, PointerInputSystem.HitTest(new Vector2(10, 10)));
        Assert.Same(first, PointerInputSystem.HitTest(new Vector2(60, 60)));
        Assert.Same(second, PointerInputSystem.HitTest(new Vector2(150, 150)));
        Assert.Null(PointerInputSystem.HitTest(new Vector2(500, 500)));

        // Moving the second image to the front of the sibling list paints it first, so the same
        // point now hits the other one. No frame is needed in between.
        second.SceneObject.SetSiblingIndex(0);
        Assert.Same(first, PointerInputSystem.HitTest(new Vector2(150, 150)));
    }

    [Fact]
    public void Inactive_objects_disabled_graphics_and_non_targets_are_skipped()
    {
        using var engine = TestEngine.Start();
        Ui.UseCanvasSizedScreen();
        var canvas = Ui.Canvas();
        // This image is created first and lies under the others at the tested point, so it is hit
        // only if all three above it are skipped.
        var below = Ui.Image(canvas.SceneObject, "Below", 0, 0, 200, 200);
        var inactiveParent = Ui.Box(canvas.SceneObject, "Inactive", 0, 0, 200, 200);
        Ui.Image(inactiveParent, "InsideInactive", 0, 0, 200, 200);
        inactiveParent.SetActive(false);
        var disabled = Ui.Image(canvas.SceneObject, "Disabled", 0, 0, 200, 200);
        disabled.Enabled = false;
        var notTarget = Ui.Image(canvas.SceneObject, "NotTarget", 0, 0, 200, 200);
        notTarget.RaycastTarget = false;
        engine.Frames(1);

        Assert.Same(below, PointerInputSystem.HitTest(new Vector2(50, 50)));
        // Switching the flag back on shows that it alone kept the top image from being hit.
        notTarget.RaycastTarget = true;
        Assert.Same(notTarget, PointerInputSystem.HitTest(new Vector2(50, 50)));
    }

    [Fact]
    public void Canvases_are_hit_from_the_highest_sort_order_down_and_a_disabled_camera_hides_its_canvases()
    {
        using var engine = TestEngine.Start();
        Ui.UseCanvasSizedScreen();
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        var front = Ui.Canvas("Front", sortOrder: 5, camera);
        var back = Ui.Canvas("Back", sortOrder: 1, camera);
        var frontImage = Ui.Image(front.SceneObject, "FrontImage", 0, 0, 100, 100);
        var backImage = Ui.Image(back.SceneObject, "BackImage", 0, 0, 100, 100);
        var overlay = Ui.Canvas("Overlay", sortOrder: -10);
        var overlayImage = Ui.Image(overlay.SceneObject, "OverlayImage", 50, 50, 100, 100);
        engine.Frames(1);

        // This point is outside the overlay image, which starts at 50, so only the two camera
        // canvases compete and the higher order wins.
        Assert.Same(frontImage, PointerInputSystem.HitTest(new Vector2(10, 10)));
        // A canvas without a camera lies above every camera's canvases, whatever its order.
        Assert.Same(overlayImage, PointerInputSystem.HitTest(new Vector2(60, 60)));

        // An order of 0 puts the front canvas below the back one, which has 1.
        front.SortOrder = 0;
        engine.Frames(1);
        Assert.Same(backImage, PointerInputSystem.HitTest(new Vector2(10, 10)));

        // Both images at this point belong to the disabled camera, and the overlay does not reach
        // it, so nothing is left to hit.
        camera.Enabled = false;
        engine.Frames(1);
        Assert.Null(PointerInputSystem.HitTest(new Vector2(10, 10)));
    }

    [Fact]
    public void Screen_pixels_are_mapped_through_the_letterbox()
    {
        using var engine = TestEngine.Start();
        // A window far wider than 9:16: canvas scale 0.5, 540 pixels wide, bars of 810 pixels left and right.
        Screen.Set(2160, 960);
        var canvas = Ui.Canvas();
        var image = Ui.Image(canvas.SceneObject, "Image", 0, 0, 100, 100);
        engine.Frames(1);

        // Pixel (815, 5) is canvas point ((815 - 810) / 0.5, 5 / 0.5) = (10, 10). The image's 100
        // units cover 50 pixels, from 810 to 860, so 805 falls in the left bar and 865 just past
        // the image.
        Assert.Same(image, PointerInputSystem.HitTest(new Vector2(815, 5)));
        Assert.Null(PointerInputSystem.HitTest(new Vector2(805, 5)));
        Assert.Null(PointerInputSystem.HitTest(new Vector2(865, 5)));
        Assert.Equal(new Rect(810, 0, 540, 960), canvas.LetterboxFor(2160, 960).ScreenRect);
    }
}
