/*
 * Checks the three things a CanvasGroup passes down to the objects beneath it: alpha,
 * interactability and raycast blocking. The tests nest groups over an image or button, change one
 * setting at a time and read the draw list, IsInteractable or the hit test again. No frame is run
 * between a change and its check, so the settings must take effect immediately. A disabled group
 * has to behave as if it were absent, whatever its values.
 */
using System.Numerics;
using Platform.UI;

namespace Platform.Tests.UI;

public class CanvasGroupTests
{
    [Fact]
    public void Group_alpha_multiplies_into_every_descendant_and_disabled_groups_count_for_nothing()
    {
        using var engine = TestEngine.Start();
        var canvas = Ui.Canvas();
        var outer = Ui.Box(canvas.SceneObject, "Outer", 0, 0, 500, 500);
        outer.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var inner = Ui.Box(outer, "Inner", 0, 0, 500, 500);
        var innerGroup = inner.AddComponent<CanvasGroup>();
        innerGroup.Alpha = 0.5f;
        var image = Ui.Image(inner, "Image", 0, 0, 10, 10);
        image.Color = new Color(1, 0, 0, 0.8f);
        var sibling = Ui.Image(outer, "Sibling", 20, 0, 10, 10);
        engine.Frames(1);

        // The image's own 0.8 times both groups gives 0.8 * 0.5 * 0.5 = 0.2, and the red channel
        // stays 1. The sibling is under the outer group alone, hence 0.5.
        var quads = Ui.Draw().For(canvas)!.List.Quads;
        Assert.Equal(2, quads.Count);
        Assert.Equal(0.2f, quads[0].Color.A, 5);
        Assert.Equal(1f, quads[0].Color.R);
        Assert.Equal(0.5f, quads[1].Color.A, 5);

        // Without the inner group, 0.8 * 0.5 = 0.4 remains.
        innerGroup.Enabled = false;
        Assert.Equal(0.4f, Ui.Draw().For(canvas)!.List.Quads[0].Color.A, 5);

        // An alpha of zero removes the quad from the list rather than adding an invisible one, so
        // the sibling's is the only one left.
        innerGroup.Enabled = true;
        innerGroup.Alpha = 0;
        var remaining = Ui.Draw().For(canvas)!.List.Quads;
        Assert.Single(remaining);
        Assert.Equal(sibling.RectTransform.CanvasRect, remaining[0].Destination);
    }

    [Fact]
    public void A_button_is_interactable_only_when_every_enclosing_enabled_group_is()
    {
        using var engine = TestEngine.Start();
        var canvas = Ui.Canvas();
        var outer = Ui.Box(canvas.SceneObject, "Outer", 0, 0, 500, 500);
        var outerGroup = outer.AddComponent<CanvasGroup>();
        var inner = Ui.Box(outer, "Inner", 0, 0, 500, 500);
        var innerGroup = inner.AddComponent<CanvasGroup>();
        var button = Ui.Button(inner, "Button", 0, 0, 100, 100);

        Assert.True(button.IsInteractable());
        outerGroup.Interactable = false;
        Assert.False(button.IsInteractable());
        // The button's own flag is untouched by its groups; only IsInteractable combines the two.
        Assert.True(button.Interactable);
        // The outer group still has Interactable off here; disabling the component is what lifts
        // its effect.
        outerGroup.Enabled = false;
        Assert.True(button.IsInteractable());
        innerGroup.Interactable = false;
        Assert.False(button.IsInteractable());
        innerGroup.Interactable = true;
        button.Interactable = false;
        Assert.False(button.IsInteractable());
    }

    [Fact]
    public void A_group_that_does_not_block_raycasts_lets_the_pointer_through_to_what_lies_beneath()
    {
        using var engine = TestEngine.Start();
        Ui.UseCanvasSizedScreen();
        var canvas = Ui.Canvas();
        var below = Ui.Image(canvas.SceneObject, "Below", 0, 0, 400, 400);
        var overlay = Ui.Box(canvas.SceneObject, "Overlay", 0, 0, 1080, 1920);
        var group = overlay.AddComponent<CanvasGroup>();
        // The cover comes later among the siblings and fills the canvas, so it hides the image
        // below until its group stops blocking.
        var cover = Ui.Image(overlay, "Cover", 0, 0, 1080, 1920);
        engine.Frames(1);

        Assert.Same(cover, PointerInputSystem.HitTest(new Vector2(100, 100)));
        group.BlocksRaycasts = false;
        Assert.Same(below, PointerInputSystem.HitTest(new Vector2(100, 100)));
        // BlocksRaycasts is still off, but a disabled group no longer applies it, and the cover is
        // hit again.
        group.Enabled = false;
        Assert.Same(cover, PointerInputSystem.HitTest(new Vector2(100, 100)));
    }
}
