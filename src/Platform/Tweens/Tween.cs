using System.Numerics;

namespace Platform.Tweens;

/// <summary>
/// An animation on the engine's tween clock: scaled game time, advanced once per frame in the tweens phase.
/// A tween is first advanced in the frame after the one that created it; tweens advance in creation order,
/// so of two tweens driving one property the one created last writes last. A tween bound to a target
/// (<see cref="TweenExtensions.SetTarget{T}"/>) is dropped without completing, and runs no callback again,
/// once the target is destroyed. Tweens belong to the main thread.
/// </summary>
public abstract class Tween
{
    internal const double TimeEpsilon = 1e-6;

    private double position;
    private double delay;
    private bool busy;

    private protected Tween()
    {
        var engine = Engine.Current;
        CreatedFrame = engine.Clock.FrameCount;
        engine.Tweens.Add(this);
    }

    /// <summary>False once the tween has completed, been killed or lost its target.</summary>
    public bool IsActive { get; private set; } = true;

    /// <summary>True from the end of the start delay until the tween ends.</summary>
    public bool IsPlaying => IsActive && Started;

    /// <summary>True once the tween has run to its end (on its own or by <c>Kill(complete: true)</c>).</summary>
    public bool IsComplete { get; private set; }

    /// <summary>Seconds of game time before the tween begins.</summary>
    public float Delay => (float)delay;

    /// <summary>Seconds of game time from the tween's beginning to its end, the start delay not included.</summary>
    public float Duration => (float)Length;

    /// <summary>Seconds played since the start delay ended, from 0 to <see cref="Duration"/>.</summary>
    public float Elapsed => Started ? (float)Math.Min(position - delay, Length) : 0f;

    /// <summary>The object the tween is bound to, if any.</summary>
    public EngineObject? Target { get; internal set; }

    internal int CreatedFrame { get; }

    internal Sequence? Parent { get; set; }

    internal bool Started { get; private set; }

    /// <summary>True once the tween's clock has moved or it has begun: its timing is fixed from then on.</summary>
    internal bool HasRun => Started || position > 0;

    /// <summary>Delay plus duration: the tween's whole time line.</summary>
    internal double Span => delay + Length;

    private protected abstract double Length { get; }

    private bool TargetLost => Target is not null && !Target.IsAlive;

    /// <summary>A float tween from the value <paramref name="getter"/> reads as the tween begins to <paramref name="end"/>.</summary>
    public static ValueTween<float> To(Func<float> getter, Action<float> setter, float end, float duration) =>
        new(getter ?? throw new ArgumentNullException(nameof(getter)), setter, end, duration, Interpolate.Float);

    /// <summary>A 2-vector tween from the value <paramref name="getter"/> reads as the tween begins to <paramref name="end"/>.</summary>
    public static ValueTween<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        new(getter ?? throw new ArgumentNullException(nameof(getter)), setter, end, duration, Vector2.Lerp);

    /// <summary>A 3-vector tween from the value <paramref name="getter"/> reads as the tween begins to <paramref name="end"/>.</summary>
    public static ValueTween<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        new(getter ?? throw new ArgumentNullException(nameof(getter)), setter, end, duration, Vector3.Lerp);

    /// <summary>A colour tween from the value <paramref name="getter"/> reads as the tween begins to <paramref name="end"/>.</summary>
    public static ValueTween<Color> To(Func<Color> getter, Action<Color> setter, Color end, float duration) =>
        new(getter ?? throw new ArgumentNullException(nameof(getter)), setter, end, duration, Color.Lerp);

    /// <summary>A float tween from <paramref name="from"/> to <paramref name="to"/> that hands its value to <paramref name="onValue"/> at every update.</summary>
    public static ValueTween<float> Float(float from, float to, float duration, Action<float> onValue) =>
        new ValueTween<float>(null, onValue, to, duration, Interpolate.Float).From(from);

    /// <summary>A new, empty sequence; it starts with the next frame's tween update.</summary>
    public static Sequence Sequence() => new();

    /// <summary>Runs <paramref name="action"/> after <paramref name="seconds"/> of game time; killing it with completion runs it at once.</summary>
    public static Sequence DelayedCall(float seconds, Action action) => new Sequence().AppendInterval(seconds).AppendCallback(action);

    /// <summary>
    /// Stops the tween. With <paramref name="complete"/> it first jumps to its end: every value reaches its
    /// end and the callbacks passed on the way (a sequence's inner ones included) run in time order, then
    /// the completion. <c>OnKill</c> runs either way. Without completion a sequence's tweens stop where they
    /// are, without callbacks of their own. Does nothing on a tween that has ended.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (Parent is not null) throw new InvalidOperationException("A tween inside a sequence is controlled by its sequence.");
        if (complete)
        {
            GoTo(Span);
            return;
        }
        IsActive = false;
        Stopped();
        if (!TargetLost) KillCallback?.Invoke();
    }

    internal void Advance(float seconds) => GoTo(position + seconds);

    /// <summary>Moves the tween's clock forward to <paramref name="time"/> (delay included) and applies it.</summary>
    internal void GoTo(double time)
    {
        if (!IsActive) return;
        if (time > position) position = time;
        // Frame times add up with rounding errors: a clock within a hair of a boundary has reached it.
        if (position < delay && delay - position < TimeEpsilon) position = delay;
        if (position < Span && Span - position < TimeEpsilon) position = Span;
        // A callback that moves this tween's clock (Kill with completion) is caught up by the loop below.
        if (busy) return;
        busy = true;
        try
        {
            while (IsActive)
            {
                if (TargetLost)
                {
                    Abandon();
                    return;
                }
                var now = position;
                if (!Started)
                {
                    if (now < delay) return;
                    Started = true;
                    Begin();
                    WarnIfTargetInactive();
                    if (!Run(StartCallback)) return;
                    if (position != now) continue;
                }
                Apply(Math.Min(now - delay, Length));
                if (!IsActive || !Run(UpdateCallback)) return;
                if (position != now) continue;
                if (now >= Span) Finish();
                return;
            }
        }
        finally
        {
            busy = false;
        }
    }

    /// <summary>Ends the tween without completion and without callbacks.</summary>
    internal void Abandon()
    {
        if (!IsActive) return;
        IsActive = false;
        Stopped();
    }

    internal void ChangeDelay(float seconds)
    {
        if (!float.IsFinite(seconds)) throw new ArgumentOutOfRangeException(nameof(seconds), "A delay must be a finite number.");
        EnsureTimingOpen();
        delay = Math.Max(0f, seconds);
    }

    internal Action? StartCallback { get; set; }

    internal Action? UpdateCallback { get; set; }

    internal Action? CompleteCallback { get; set; }

    internal Action? KillCallback { get; set; }

    private protected void EnsureTimingOpen()
    {
        if (HasRun) throw new InvalidOperationException("The tween's timing cannot change once it has run.");
        if (Parent is not null) throw new InvalidOperationException("The tween's timing cannot change once it is in a sequence.");
    }

    /// <summary>Runs once as the start delay ends, before the first value is applied.</summary>
    private protected virtual void Begin()
    {
    }

    /// <summary>Applies the state at <paramref name="elapsed"/> seconds after the start delay (0 to the duration).</summary>
    private protected abstract void Apply(double elapsed);

    /// <summary>Runs when the tween ends early: killed or abandoned.</summary>
    private protected virtual void Stopped()
    {
    }

    private bool Run(Action? callback)
    {
        callback?.Invoke();
        if (TargetLost) Abandon();
        return IsActive;
    }

    private void Finish()
    {
        IsActive = false;
        IsComplete = true;
        if (TargetLost) return;
        CompleteCallback?.Invoke();
        if (!TargetLost) KillCallback?.Invoke();
    }

    private void WarnIfTargetInactive()
    {
        if (!TweenSettings.WarnOnDisabledTargets) return;
        var obj = Target switch
        {
            SceneObject sceneObject => sceneObject,
            Component component => component.SceneObject,
            _ => null,
        };
        if (obj is { ActiveInHierarchy: false }) Log.Warning($"Tween started on a target whose object is inactive: {Target}");
    }
}
