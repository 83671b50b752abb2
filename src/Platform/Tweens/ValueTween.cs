namespace Platform.Tweens;

/// <summary>
/// A tween of one value from a start to an end under an ease or a curve. The start is read from the
/// getter as the tween begins (after its delay) unless <see cref="From"/> fixed it.
/// </summary>
public sealed class ValueTween<T> : Tween where T : struct
{
    private readonly Func<T>? getter;
    private readonly Action<T> setter;
    private readonly Func<T, T, float, T> lerp;
    private readonly double duration;
    private T start;
    private bool hasStart;

    internal ValueTween(Func<T>? getter, Action<T> setter, T end, float duration, Func<T, T, float, T> lerp)
    {
        ArgumentNullException.ThrowIfNull(setter);
        if (!float.IsFinite(duration)) throw new ArgumentOutOfRangeException(nameof(duration), "A duration must be a finite number.");
        this.getter = getter;
        this.setter = setter;
        this.lerp = lerp;
        this.duration = Math.Max(0f, duration);
        EndValue = end;
    }

    /// <summary>The value at the end of the tween.</summary>
    public T EndValue { get; }

    /// <summary>The ease of the tween; <see cref="Easing.Default"/> unless set.</summary>
    public Ease Ease { get; private set; } = Easing.Default;

    /// <summary>The curve that replaces the ease, if one was set.</summary>
    public Curve? Curve { get; private set; }

    private protected override double Length => duration;

    /// <summary>Starts the tween from <paramref name="value"/> instead of the getter's value; the value is written at the first update.</summary>
    public ValueTween<T> From(T value)
    {
        if (Started) throw new InvalidOperationException("The tween has begun already.");
        start = value;
        hasStart = true;
        return this;
    }

    /// <summary>Eases the tween with <paramref name="ease"/>.</summary>
    public ValueTween<T> SetEase(Ease ease)
    {
        Ease = ease;
        Curve = null;
        return this;
    }

    /// <summary>Eases the tween with <paramref name="curve"/> over the tween's progress.</summary>
    public ValueTween<T> SetEase(Curve curve)
    {
        ArgumentNullException.ThrowIfNull(curve);
        Curve = curve;
        return this;
    }

    private protected override void Begin()
    {
        if (hasStart) return;
        start = getter is null ? default : getter();
        hasStart = true;
    }

    private protected override void Apply(double elapsed)
    {
        var progress = duration > 0 ? (float)(elapsed / duration) : 1f;
        var eased = Curve is { } curve ? curve.EvaluateProgress(progress) : Easing.Evaluate(Ease, progress);
        setter(lerp(start, EndValue, eased));
    }
}
