/*
 * Checks the components that set the rectangles of other objects or of their own: the vertical
 * layout group and the aspect ratio fitter. The tests configure a component, run a frame so that
 * layout is applied, and compare CanvasRect, whose Y grows downwards from the top of the canvas.
 * Expected rectangles are given as x, y, width and height.
 */
using System.Numerics;
using Platform.UI;

namespace Platform.Tests.UI;

public class LayoutControllerTests
{
    /// <summary>
    /// The children take 100 + 10 + 50 = 160 in height. Upper alignment starts at the padding, 20,
    /// and puts the second at 20 + 100 + 10 = 130; lower alignment starts at 380 - 160 = 220.
    /// Centred, the 100 wide child sits at 30 + (400 - 100) / 2 = 180. With the width controlled,
    /// both become 400 wide.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, false, new float[] { 30, 20, 100, 100, 30, 130, 200, 50 })]
    [InlineData(TextAnchor.UpperCenter, false, new float[] { 180, 20, 100, 100, 130, 130, 200, 50 })]
    [InlineData(TextAnchor.LowerRight, false, new float[] { 330, 220, 100, 100, 230, 330, 200, 50 })]
    [InlineData(TextAnchor.UpperLeft, true, new float[] { 30, 20, 400, 100, 30, 130, 400, 50 })]
    public void A_vertical_group_stacks_its_active_children_from_the_top(TextAnchor alignment, bool controlWidth, float[] expected)
    {
        using var engine = TestEngine.Start();
        var canvas = Ui.Canvas();
        // 460 x 400 with padding 30 left and right, 20 top and bottom: the inner area is 400 x 360.
        var box = Ui.Box(canvas.SceneObject, "Box", 0, 0, 460, 400);
        var group = box.AddComponent<VerticalLayoutGroup>();
        group.Padding = new Padding { Left = 30, Right = 30, Top = 20, Bottom = 20 };
        group.Spacing = 10;
        group.ChildAlignment = alignment;
        group.ChildControlWidth = controlWidth;
        group.ChildForceExpandWidth = controlWidth;
        var first = Ui.Box(box, "First", 0, 0, 100, 100);
        // The inactive child is 500 high, so counting it or its spacing would visibly shift the
        // second one.
        var hidden = Ui.Box(box, "Hidden", 0, 0, 100, 500);
        hidden.SetActive(false);
        var second = Ui.Box(box, "Second", 0, 0, 200, 50);
        // A centred pivot on one child checks that placement goes by the rectangle's edges and not
        // by its pivot.
        second.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        engine.Frames(1);

        Assert.Equal(new Rect(expected[0], expected[1], expected[2], expected[3]), first.RectTransform.CanvasRect);
        Assert.Equal(new Rect(expected[4], expected[5], expected[6], expected[7]), second.RectTransform.CanvasRect);
    }

    [Fact]
    public void A_switched_off_group_leaves_its_children_where_it_put_them()
    {
        using var engine = TestEngine.Start();
        var canvas = Ui.Canvas();
        var box = Ui.Box(canvas.SceneObject, "Box", 0, 0, 400, 400);
        var group = box.AddComponent<VerticalLayoutGroup>();
        var first = Ui.Box(box, "First", 0, 0, 100, 100);
        var second = Ui.Box(box, "Second", 0, 0, 100, 100);
        engine.Frames(1);
        Assert.Equal(100, second.RectTransform.CanvasRect.Y);

        // While the group is off, neither the new spacing nor the taller first child may move the
        // second.
        group.Enabled = false;
        group.Spacing = 50;
        first.RectTransform.SizeDelta = new Vector2(100, 300);
        engine.Frames(1);
        Assert.Equal(100, second.RectTransform.CanvasRect.Y);

        // Enabling it applies both changes made in the meantime: 300 + 50 = 350.
        group.Enabled = true;
        engine.Frames(1);
        Assert.Equal(350, second.RectTransform.CanvasRect.Y);
    }

    /// <summary>
    /// The parent is 1080 by 1920 and the ratio is width over height. Enveloping at 2 keeps the
    /// height and takes 3840 in width, so x is (1080 - 3840) / 2 = -1380; fitting at 2 keeps the
    /// width and takes 540 in height, so y is (1920 - 540) / 2 = 690. The last three rows start
    /// from the object's default size, 100 by 100 in the centre.
    /// </summary>
    [Theory]
    [InlineData(AspectMode.EnvelopeParent, 2f, new float[] { -1380, 0, 3840, 1920 })]
    [InlineData(AspectMode.EnvelopeParent, 0.25f, new float[] { 0, -1200, 1080, 4320 })]
    [InlineData(AspectMode.FitInParent, 2f, new float[] { 0, 690, 1080, 540 })]
    [InlineData(AspectMode.FitInParent, 0.25f, new float[] { 300, 0, 480, 1920 })]
    [InlineData(AspectMode.WidthControlsHeight, 2f, new float[] { 490, 935, 100, 50 })]
    [InlineData(AspectMode.HeightControlsWidth, 2f, new float[] { 440, 910, 200, 100 })]
    [InlineData(AspectMode.None, 2f, new float[] { 490, 910, 100, 100 })]
    public void The_aspect_fitter_keeps_the_ratio_by_its_mode(AspectMode mode, float ratio, float[] expected)
    {
        using var engine = TestEngine.Start();
        var canvas = Ui.Canvas();
        var obj = new SceneObject("Background", canvas.SceneObject);
        var fitter = obj.AddComponent<AspectRatioFitter>();
        fitter.AspectMode = mode;
        fitter.AspectRatio = ratio;
        engine.Frames(1);

        Assert.Equal(new Rect(expected[0], expected[1], expected[2], expected[3]), obj.RectTransform.CanvasRect);
    }
}
