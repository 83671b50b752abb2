/*
 * Checks how a RectTransform turns anchors, pivot, position, size and scale into a rectangle on
 * the canvas, and when a size change is reported to behaviours. Each test starts its own engine,
 * builds objects under a canvas from the Ui helper, and runs frames before it reads CanvasRect or
 * the change counts. LocalPosition, SizeDelta and Size are also read without a frame in between.
 * Positions are written with y upward, while CanvasRect has y downward from the top edge, so
 * expected y values are flipped against the canvas height of 1920.
 */
using System.Numerics;
using Platform.UI;

namespace Platform.Tests.UI;

public class RectTransformTests
{
    // Canvas 1080 x 1920. Anchors, pivot and position count upward; the expected rectangle is in canvas units, y down.
    public static TheoryData<float[], float[], float[], float[], float[], float[]> Placements => new()
    {
        // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta, expected (x, y, width, height)
        { [0.5f, 0.5f], [0.5f, 0.5f], [0.5f, 0.5f], [0, 0], [100, 100], [490, 910, 100, 100] },
        { [0.5f, 0.5f], [0.5f, 0.5f], [0.5f, 0.5f], [30, 50], [100, 100], [520, 860, 100, 100] },
        { [0, 0], [1, 1], [0.5f, 0.5f], [0, 0], [0, 0], [0, 0, 1080, 1920] },
        { [0, 0], [1, 1], [0.5f, 0.5f], [0, 0], [-100, -200], [50, 100, 980, 1720] },
        { [0, 0], [1, 1], [0, 0], [0, 0], [-100, -200], [0, 200, 980, 1720] },
        { [0.5f, 1], [0.5f, 1], [0.5f, 1], [0, -40], [500, 200], [290, 40, 500, 200] },
        { [0.5f, 0], [0.5f, 0], [0.5f, 0], [0, 80], [500, 200], [290, 1640, 500, 200] },
        { [0, 1], [0, 1], [0, 1], [10, -20], [30, 40], [10, 20, 30, 40] },
        { [1, 0], [1, 0], [1, 0], [0, 0], [100, 50], [980, 1870, 100, 50] },
        { [0, 0.5f], [1, 0.5f], [0.5f, 0.5f], [0, 100], [-40, 60], [20, 830, 1040, 60] },
        { [0.25f, 0.25f], [0.75f, 0.75f], [0.5f, 0.5f], [0, 0], [0, 0], [270, 480, 540, 960] },
    };

    /// <summary>
    /// Size is the anchor span plus sizeDelta, and the pivot point sits at its anchor plus the
    /// position. In the second row the pivot lands at x 540 + 30 = 570 and 960 + 50 = 1010 from the
    /// bottom. Half of 100 leads to x 520 and a top edge at 1060, which is 1920 - 1060 = 860 from
    /// the top.
    /// </summary>
    [Theory]
    [MemberData(nameof(Placements))]
    public void Anchors_pivot_position_and_size_place_the_rectangle(float[] anchorMin, float[] anchorMax, float[] pivot, float[] position, float[] sizeDelta, float[] expected)
    {
        using var engine = TestEngine.Start();
        var canvas = Ui.Canvas();
        var rect = new SceneObject("Child", canvas.SceneObject).RectTransform;
        rect.AnchorMin = new Vector2(anchorMin[0], anchorMin[1]);
        rect.AnchorMax = new Vector2(anchorMax[0], anchorMax[1]);
        rect.Pivot = new Vector2(pivot[0], pivot[1]);
        rect.AnchoredPosition = new Vector2(position[0], position[1]);
        rect.SizeDelta = new Vector2(sizeDelta[0], sizeDelta[1]);
        engine.Frames(1);

        Assert.Equal(new Rect(expected[0], expected[1], expected[2], expected[3]), rect.CanvasRect);
        Assert.Equal(new Vector2(expected[2], expected[3]), rect.Size);
    }

    [Fact]
    public void Scale_shrinks_around_the_pivot_and_carries_into_children()
    {
        using var engine = TestEngine.Start();
        var canvas = Ui.Canvas();
        var parent = new SceneObject("Parent", canvas.SceneObject);
        parent.RectTransform.SizeDelta = new Vector2(200, 100);
        parent.RectTransform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        var child = new SceneObject("Child", parent);
        Ui.Stretch(child.RectTransform);
        // This has to follow Stretch, which sets SizeDelta to zero. The child's own width becomes
        // 200 - 100 = 100, and the parent's scale then halves it to 50 on the canvas, centred on
        // 540, so x is 515.
        child.RectTransform.SizeDelta = new Vector2(-100, 0);
        engine.Frames(1);

        // The parent's centre stays at the canvas centre (540, 960); its 200 x 100 shrink to 100 x 50.
        Assert.Equal(new Rect(490, 935, 100, 50), parent.RectTransform.CanvasRect);
        Assert.Equal(new Rect(515, 935, 50, 50), child.RectTransform.CanvasRect);
        // Scale leaves the object's own size alone.
        Assert.Equal(new Vector2(100, 100), child.RectTransform.Size);
    }

    /// <summary>
    /// Covers the conversion in both directions: the local position counts from the parent's pivot,
    /// the anchored position from the anchor.
    /// </summary>
    [Fact]
    public void Local_position_is_measured_from_the_parent_pivot_and_moves_the_anchored_position()
    {
        using var engine = TestEngine.Start();
        var canvas = Ui.Canvas();
        var rect = new SceneObject("Panel", canvas.SceneObject).RectTransform;
        rect.AnchorMin = rect.AnchorMax = new Vector2(0, 1);
        rect.Pivot = new Vector2(0, 1);
        rect.AnchoredPosition = new Vector2(10, -20);

        // The anchor is the canvas's top left corner, (-540, 960) from its centre; adding (10,
        // -20) gives (-530, 940).
        Assert.Equal(new Vector3(-530, 940, 0), rect.LocalPosition);

        // Writing goes the other way: 0 + 540 = 540 and 2120 - 960 = 1160. The z of 5 has no place
        // in the anchored position but must still be read back.
        rect.LocalPosition = new Vector3(0, 2120, 5);
        Assert.Equal(new Vector2(540, 1160), rect.AnchoredPosition);
        Assert.Equal(new Vector3(0, 2120, 5), rect.LocalPosition);
        engine.Frames(1);
        // The pivot is on the top edge, so that edge lies 2120 above the centre: 960 - 2120 =
        // -1160, outside the canvas.
        Assert.Equal(-1160, rect.CanvasRect.Y);
    }

    /// <summary>
    /// The requested size is reached through SizeDelta alone. Across, the anchors span 1080, so 500
    /// needs 500 - 1080 = -580; upward they coincide, so the delta is the size itself. The other
    /// axis keeps its zero.
    /// </summary>
    [Theory]
    [InlineData(RectAxis.Horizontal, 500, -580, 0)]
    [InlineData(RectAxis.Vertical, 300, 0, 300)]
    public void Setting_a_size_along_one_axis_keeps_the_anchors(RectAxis axis, float size, float deltaX, float deltaY)
    {
        using var engine = TestEngine.Start();
        var canvas = Ui.Canvas();
        var rect = new SceneObject("Message", canvas.SceneObject).RectTransform;
        rect.AnchorMin = new Vector2(0, 0.5f);
        rect.AnchorMax = new Vector2(1, 0.5f);
        rect.SizeDelta = Vector2.Zero;

        rect.SetSizeWithCurrentAnchors(axis, size);

        Assert.Equal(new Vector2(deltaX, deltaY), rect.SizeDelta);
        Assert.Equal(new Vector2(0, 0.5f), rect.AnchorMin);
        Assert.Equal(new Vector2(1, 0.5f), rect.AnchorMax);
        Assert.Equal(size, axis == RectAxis.Horizontal ? rect.Size.X : rect.Size.Y);
    }

    [Fact]
    public void OnRectChanged_comes_only_when_the_size_really_changes()
    {
        using var engine = TestEngine.Start();
        var canvas = Ui.Canvas();
        var parent = new SceneObject("Parent", canvas.SceneObject);
        var child = new SceneObject("Child", parent);
        Ui.Stretch(child.RectTransform);
        var parentRecorder = parent.AddComponent<RectRecorder>();
        var childRecorder = child.AddComponent<RectRecorder>();
        engine.Frames(2);
        // The first layout of a new object is not reported as a change.
        Assert.Equal(0, parentRecorder.RectChanges);

        // Moving, scaling and shifting the pivot alter the place on the canvas but not the
        // object's own size, so neither recorder may count them.
        parent.RectTransform.AnchoredPosition = new Vector2(40, 40);
        parent.RectTransform.LocalScale = new Vector3(2, 2, 1);
        parent.RectTransform.Pivot = Vector2.Zero;
        engine.Frames(2);
        Assert.Equal(0, parentRecorder.RectChanges);
        Assert.Equal(0, childRecorder.RectChanges);

        // The stretched child takes its size from the parent, so one write gives one notification
        // on both objects.
        parent.RectTransform.SizeDelta = new Vector2(300, 100);
        engine.Frames(2);
        Assert.Equal(1, parentRecorder.RectChanges);
        Assert.Equal(1, childRecorder.RectChanges);

        // Writing the same size again is no change, and the child's size drops to zero but is
        // restored before a frame runs, so the counts must stay at 1.
        parent.RectTransform.SizeDelta = new Vector2(300, 100);
        child.RectTransform.SizeDelta = new Vector2(-300, -100);
        child.RectTransform.SizeDelta = Vector2.Zero;
        engine.Frames(2);
        Assert.Equal(1, parentRecorder.RectChanges);
        Assert.Equal(1, childRecorder.RectChanges);
    }

    [Fact]
    public void OnRectChanged_skips_disabled_behaviours_while_a_fitter_follows_its_parent_in_the_same_frame()
    {
        using var engine = TestEngine.Start();
        var canvas = Ui.Canvas();
        var obj = new SceneObject("Image", canvas.SceneObject);
        var disabled = obj.AddComponent<RectRecorder>();
        disabled.Enabled = false;
        obj.AddComponent<Image>();
        var fitter = obj.AddComponent<AspectRatioFitter>();
        fitter.AspectRatio = 2;
        fitter.AspectMode = AspectMode.EnvelopeParent;
        engine.Frames(1);
        // Enveloping covers the parent at ratio 2: the height of 1920 asks for a width of 3840,
        // centred at (1080 - 3840) / 2 = -1380.
        Assert.Equal(new Rect(-1380, 0, 3840, 1920), obj.RectTransform.CanvasRect);

        // Turning the canvas to 1920 x 1080 must reach the fitter within the single frame below:
        // 1080 x 2 = 2160 wide, centred at -120. The image's size does change here, so the
        // disabled recorder's zero shows that it was skipped.
        canvas.ReferenceResolution = new Vector2(1920, 1080);
        engine.Frames(1);
        Assert.Equal(0, disabled.RectChanges);
        Assert.Equal(new Rect(-120, 0, 2160, 1080), obj.RectTransform.CanvasRect);
    }
}
