namespace Platform.Tweens;

/// <summary>
/// Tweens and callbacks laid out on one linear time line. <see cref="Append"/> places after the current
/// end, <see cref="Join"/> at the start of the last placed step, <see cref="Insert"/> at a given time; a
/// tween's own delay is part of its place. The sequence ends with the last of its steps; an empty one
/// completes at its first update. Steps are applied in order of their start time, in the order they were
/// added among equal starts. Steps can be added until the sequence has begun.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<Step> steps = [];
    private double length;
    private double lastStart;

    internal Sequence()
    {
    }

    private protected override double Length => length;

    /// <summary>Places <paramref name="tween"/> at the current end of the sequence.</summary>
    public Sequence Append(Tween tween) => Place(length, tween);

    /// <summary>Places <paramref name="tween"/> to start together with the step placed last.</summary>
    public Sequence Join(Tween tween) => Place(lastStart, tween);

    /// <summary>Places <paramref name="tween"/> at <paramref name="time"/> seconds from the sequence's start.</summary>
    public Sequence Insert(float time, Tween tween) => Place(CheckTime(time), tween);

    /// <summary>Adds <paramref name="seconds"/> of waiting at the end.</summary>
    public Sequence AppendInterval(float seconds)
    {
        EnsureTimingOpen();
        lastStart = length;
        length += CheckTime(seconds);
        return this;
    }

    /// <summary>Runs <paramref name="callback"/> when the time line reaches its current end.</summary>
    public Sequence AppendCallback(Action callback) => PlaceCallback(length, callback);

    /// <summary>Runs <paramref name="callback"/> when the time line reaches <paramref name="time"/>.</summary>
    public Sequence InsertCallback(float time, Action callback) => PlaceCallback(CheckTime(time), callback);

    private protected override void Apply(double elapsed)
    {
        for (var i = 0; i < steps.Count && IsActive; i++)
        {
            var step = steps[i];
            if (elapsed + TimeEpsilon < step.Start) continue;
            if (step.Tween is { } tween)
            {
                tween.GoTo(Math.Max(0, elapsed - step.Start));
            }
            else if (!step.Fired)
            {
                steps[i] = step with { Fired = true };
                step.Callback!();
            }
        }
    }

    private protected override void Stopped()
    {
        foreach (var step in steps) step.Tween?.Abandon();
    }

    private Sequence Place(double start, Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        EnsureTimingOpen();
        if (!tween.IsActive) throw new InvalidOperationException("A tween that has ended cannot join a sequence.");
        if (tween.Parent is not null) throw new InvalidOperationException("The tween is in a sequence already.");
        if (tween.HasRun) throw new InvalidOperationException("A tween that has begun cannot join a sequence.");
        for (Tween? outer = this; outer is not null; outer = outer.Parent)
        {
            if (ReferenceEquals(outer, tween)) throw new InvalidOperationException("A sequence cannot contain itself.");
        }
        tween.Parent = this;
        Add(new Step(start, tween, null, false));
        length = Math.Max(length, start + tween.Span);
        return this;
    }

    private Sequence PlaceCallback(double time, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        EnsureTimingOpen();
        Add(new Step(time, null, callback, false));
        length = Math.Max(length, time);
        return this;
    }

    private void Add(Step step)
    {
        var index = steps.Count;
        while (index > 0 && steps[index - 1].Start > step.Start) index--;
        steps.Insert(index, step);
        lastStart = step.Start;
    }

    private static float CheckTime(float seconds) =>
        float.IsFinite(seconds) && seconds >= 0 ? seconds : throw new ArgumentOutOfRangeException(nameof(seconds), "Times in a sequence must be finite and not negative.");

    private readonly record struct Step(double Start, Tween? Tween, Action? Callback, bool Fired);
}
