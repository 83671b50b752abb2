using Platform.Tweens;

namespace Platform.Tests.Tweens;

/// <summary>Starts one tween in its first per-frame step.</summary>
public sealed class TweenMaker : Behaviour
{
    public Tween? Tween { get; private set; }

    public int Updates { get; private set; }

    protected override void Update()
    {
        Tween ??= Platform.Tweens.Tween.Float(0, 1, 1, _ => Updates++);
    }
}
