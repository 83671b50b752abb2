/*
 * Checks that the title screen's progress bar passes values to its slider and shows what the
 * slider kept as a percentage text. Each test loads the title screen scene, drives the bar, and
 * compares number and text.
 */
using Platform;

public sealed class ProgressBarTests
{

    /// <summary>
    /// Only the text is rounded: 12.5 is kept but shown as 13%, where rounding halves to even would
    /// give 12%. Below zero, -2.5 shows -3%, and -0.4 shows 0% without a sign.
    /// </summary>
    [Theory]
    [InlineData(0f, false, 0f, 0f, "0%")]
    [InlineData(0f, false, 0.49f, 0.49f, "0%")]
    [InlineData(0f, false, 0.5f, 0.5f, "1%")]
    [InlineData(0f, false, 10.5f, 10.5f, "11%")]
    [InlineData(0f, false, 12.5f, 12.5f, "13%")]
    [InlineData(0f, false, 39.5f, 39.5f, "40%")]
    [InlineData(0f, false, 69.4f, 69.4f, "69%")]
    [InlineData(0f, false, 69.5f, 69.5f, "70%")]
    [InlineData(0f, false, 99.5f, 99.5f, "100%")]
    [InlineData(0f, false, 150f, 100f, "100%")]
    [InlineData(0f, false, -5f, 0f, "0%")]
    [InlineData(0f, false, float.NaN, 0f, "0%")]
    [InlineData(-10f, false, -0.4f, -0.4f, "0%")]
    [InlineData(-10f, false, -2.5f, -2.5f, "-3%")]
    [InlineData(0f, true, 10.4f, 10f, "10%")]
    [InlineData(0f, true, 10.5f, 11f, "11%")]
    public void The_bar_shows_the_value_the_slider_kept_as_a_whole_percentage_with_halves_away_from_zero(
        float minimum, bool wholeNumbers, float amount, float kept, string text)
    {
        using var engine = TestEngine.Start();
        // The invariant culture keeps the number valid JSON on any machine. The leading comma lets
        // the text follow other slider fields.
        var fields = $", \"minValue\": {minimum.ToString(System.Globalization.CultureInfo.InvariantCulture)}, \"wholeNumbers\": {(wholeNumbers ? "true" : "false")}";
        using var screen = TitleScreenScene.Load(engine, sliderFields: fields);

        screen.Bar.UpdateProgress(amount);

        Assert.Equal(kept, screen.Bar.Progress);
        Assert.Equal(text, screen.Percent);
    }

    [Fact]
    public void The_maximum_is_the_sliders_and_bounds_later_values()
    {
        using var engine = TestEngine.Start();
        using var screen = TitleScreenScene.Load(engine);

        screen.Bar.SetMaxProgress(40);
        screen.Bar.UpdateProgress(55);

        Assert.Equal(40f, screen.Bar.MaxProgress);
        Assert.Equal(40f, screen.Slider.MaxValue);
        Assert.Equal(40f, screen.Bar.Progress);
        // The text is the value itself, not its share of the maximum, so a full bar reads 40%
        // here.
        Assert.Equal("40%", screen.Percent);
    }
}
