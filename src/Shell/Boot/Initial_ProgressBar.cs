using System.Globalization;
using Platform;
using Platform.Text;
using Platform.UI;

/// <summary>A number on a slider, shown beside it as a whole-number percentage.</summary>
public class Initial_ProgressBar : Behaviour
{
    [SceneField] private Slider? slider = null;
    [SceneField] private TextLabel? progressText = null;

    /// <summary>The slider's current value.</summary>
    public float Progress => Slider.Value;

    /// <summary>The slider's maximum.</summary>
    public float MaxProgress => Slider.MaxValue;

    public void SetMaxProgress(int maxProgress) => Slider.MaxValue = maxProgress;

    /// <summary>Sets the slider's value (brought within its range) and shows the value the slider kept.</summary>
    public void UpdateProgress(float amount)
    {
        var bar = Slider;
        bar.Value = amount;
        var text = progressText ?? throw new InvalidOperationException("The progress bar's progressText is not set.");
        text.Text = Percentage(bar.Value);
    }

    /// <summary>The value with no decimals, a half going away from zero, and a percent sign: 39.5 reads "40%".</summary>
    internal static string Percentage(float value)
    {
        // Formatting the float itself would round halves to even (10.5 as "10") and show -0.4 as "-0".
        var whole = Math.Round((double)value, MidpointRounding.AwayFromZero);
        if (whole == 0) whole = 0;
        return whole.ToString("F0", CultureInfo.InvariantCulture) + "%";
    }

    private Slider Slider => slider ?? throw new InvalidOperationException("The progress bar's slider is not set.");
}
