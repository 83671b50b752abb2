namespace Platform.UI;

/// <summary>
/// A value between a minimum and a maximum, shown by a fill rectangle that reaches from the left edge to the
/// value's fraction of the width. A value written to it is brought into range (and to a whole number when asked).
/// </summary>
public sealed class Slider : Behaviour
{
    [SceneField] private float minValue;
    [SceneField] private float maxValue = 1f;
    [SceneField] private float value;
    [SceneField] private bool wholeNumbers;
    [SceneField] private RectTransform? fillRect;

    /// <summary>Raised with the new value whenever the value changes.</summary>
    public event Action<float>? ValueChanged;

    public float MinValue
    {
        get => minValue;
        set { minValue = value; Set(this.value, notify: true); }
    }

    public float MaxValue
    {
        get => maxValue;
        set { maxValue = value; Set(this.value, notify: true); }
    }

    public bool WholeNumbers
    {
        get => wholeNumbers;
        set { wholeNumbers = value; Set(this.value, notify: true); }
    }

    public float Value
    {
        get => value;
        set => Set(value, notify: true);
    }

    /// <summary>The value as a fraction from the minimum (0) to the maximum (1).</summary>
    public float NormalizedValue
    {
        get => maxValue == minValue ? 0f : Math.Clamp((value - minValue) / (maxValue - minValue), 0f, 1f);
        set => Value = minValue + (maxValue - minValue) * value;
    }

    public RectTransform? FillRect
    {
        get => fillRect;
        set { fillRect = value; UpdateFill(); }
    }

    /// <summary>Sets the value without raising <see cref="ValueChanged"/>.</summary>
    public void SetValueWithoutNotify(float newValue) => Set(newValue, notify: false);

    protected override void Awake() => Set(value, notify: false);

    private void Set(float input, bool notify)
    {
        var next = Clamp(input);
        var changed = next != value;
        value = next;
        UpdateFill();
        if (changed && notify) ValueChanged?.Invoke(value);
    }

    private float Clamp(float input)
    {
        if (float.IsNaN(input)) input = minValue;
        var low = Math.Min(minValue, maxValue);
        var high = Math.Max(minValue, maxValue);
        var result = Math.Clamp(input, low, high);
        return wholeNumbers ? MathF.Round(result, MidpointRounding.AwayFromZero) : result;
    }

    private void UpdateFill()
    {
        if (fillRect == null) return;
        fillRect.AnchorMin = fillRect.AnchorMin with { X = 0 };
        fillRect.AnchorMax = fillRect.AnchorMax with { X = NormalizedValue };
    }
}
