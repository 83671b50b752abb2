/*
 * Checks that a Slider keeps its value within its range, tells listeners about real changes only,
 * and sizes its fill to match. The value tests need no canvas and no frame, because the value is
 * settled as soon as it is written. The fill test places a bar on a canvas and runs a frame before
 * it reads the resulting rectangle.
 */
using System.Numerics;
using Platform.UI;

namespace Platform.Tests.UI;

public class SliderTests
{
    /// <summary>
    /// Values outside the range go to the nearer end, whole-number sliders round, and NaN becomes
    /// 0, the minimum in that row.
    /// </summary>
    [Theory]
    [InlineData(0, 100, false, 50, 50)]
    [InlineData(0, 100, false, 150, 100)]
    [InlineData(0, 100, false, -5, 0)]
    [InlineData(0, 100, true, 39.5f, 40)]
    [InlineData(0, 100, true, 69.4f, 69)]
    [InlineData(10, 20, false, 12.5f, 12.5f)]
    [InlineData(0, 1, false, float.NaN, 0)]
    public void A_written_value_is_brought_into_range(float min, float max, bool whole, float written, float expected)
    {
        using var engine = TestEngine.Start();
        var slider = new SceneObject("Slider").AddComponent<Slider>();
        // The maximum goes first, so a minimum of 10 is written when the upper end is already 20.
        slider.MaxValue = max;
        slider.MinValue = min;
        slider.WholeNumbers = whole;

        slider.Value = written;

        Assert.Equal(expected, slider.Value);
    }

    [Fact]
    public void Narrowing_the_range_clamps_the_value_and_listeners_hear_only_real_changes()
    {
        using var engine = TestEngine.Start();
        var slider = new SceneObject("Slider").AddComponent<Slider>();
        var heard = new List<float>();
        slider.ValueChanged += heard.Add;
        slider.MaxValue = 100;
        slider.Value = 80;
        slider.Value = 80;
        slider.MaxValue = 50;
        slider.SetValueWithoutNotify(10);

        // The second 80 changes nothing and is silent. Lowering the maximum to 50 moves the value
        // and is heard, while the quiet write of 10 is not.
        Assert.Equal([80f, 50f], heard);
        Assert.Equal(10, slider.Value);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(25, 0.25f)]
    [InlineData(50, 0.5f)]
    [InlineData(100, 1)]
    public void The_fill_reaches_the_value_fraction_of_the_bar(float value, float fraction)
    {
        using var engine = TestEngine.Start();
        var canvas = Ui.Canvas();
        var bar = Ui.Box(canvas.SceneObject, "Bar", 40, 100, 1000, 50);
        var fill = new SceneObject("Fill", bar);
        Ui.Stretch(fill.RectTransform);
        fill.AddComponent<Image>();
        var slider = bar.AddComponent<Slider>();
        slider.MaxValue = 100;
        slider.FillRect = fill.RectTransform;

        slider.Value = value;
        engine.Frames(1);

        // The slider moves only the fill's right anchor: 25 of 100 gives 0.25, or 250 of the bar's
        // 1000 units. The fill starts stretched over the whole bar, so the zero row needs it
        // pulled back to nothing.
        Assert.Equal(new Vector2(fraction, 1), fill.RectTransform.AnchorMax);
        Assert.Equal(new Rect(40, 100, 1000 * fraction, 50), fill.RectTransform.CanvasRect);
    }
}
