namespace Platform.Tweens;

/// <summary>
/// Advances every running tween of an engine once per frame by the frame's scaled time, in creation order.
/// The engine's instance: <see cref="Engine.Tweens"/>.
/// </summary>
public sealed class TweenRunner : IFrameSystem
{
    private readonly Engine engine;
    private readonly List<Tween> tweens = new(64);

    internal TweenRunner(Engine engine) => this.engine = engine;

    public FramePhase Phase => FramePhase.Tweens;

    /// <summary>The number of tweens that run on their own (not inside a sequence) and have not ended.</summary>
    public int ActiveCount
    {
        get
        {
            var count = 0;
            foreach (var tween in tweens)
            {
                if (tween.IsActive && tween.Parent is null) count++;
            }
            return count;
        }
    }

    /// <summary>
    /// When on, a tween that begins while its target's object is inactive writes one warning to the log. On by default.
    /// </summary>
    public bool WarnOnDisabledTargets { get; set; } = true;

    public void Step()
    {
        var seconds = engine.Clock.DeltaTime;
        var frame = engine.Clock.FrameCount;
        // Tweens created while this runs (in callbacks) wait for the next frame, as do all made in this frame.
        var count = tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var tween = tweens[i];
            if (!tween.IsActive || tween.Parent is not null || tween.CreatedFrame >= frame) continue;
            if (seconds <= 0 && tween.Started) continue;
            try
            {
                tween.Advance(seconds);
            }
            catch (Exception ex)
            {
                tween.Abandon();
                Log.Error(ex, "A tween failed and was stopped");
            }
        }
        Compact();
    }

    internal void Add(Tween tween) => tweens.Add(tween);

    private void Compact()
    {
        var kept = 0;
        for (var i = 0; i < tweens.Count; i++)
        {
            var tween = tweens[i];
            if (!tween.IsActive || tween.Parent is not null) continue;
            tweens[kept++] = tween;
        }
        tweens.RemoveRange(kept, tweens.Count - kept);
    }
}
