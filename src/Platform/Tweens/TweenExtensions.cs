namespace Platform.Tweens;

/// <summary>Chainable settings of every tween and sequence.</summary>
public static class TweenExtensions
{
    /// <summary>Waits <paramref name="seconds"/> of game time before the tween begins; only before it has run.</summary>
    public static T SetDelay<T>(this T tween, float seconds) where T : Tween
    {
        tween.ChangeDelay(seconds);
        return tween;
    }

    /// <summary>Binds the tween to <paramref name="target"/>: once it is destroyed the tween ends without completing or any callback.</summary>
    public static T SetTarget<T>(this T tween, EngineObject? target) where T : Tween
    {
        tween.Target = target;
        return tween;
    }

    /// <summary>Runs <paramref name="action"/> once as the start delay ends.</summary>
    public static T OnStart<T>(this T tween, Action? action) where T : Tween
    {
        tween.StartCallback = action;
        return tween;
    }

    /// <summary>Runs <paramref name="action"/> after every update of the tween's values.</summary>
    public static T OnUpdate<T>(this T tween, Action? action) where T : Tween
    {
        tween.UpdateCallback = action;
        return tween;
    }

    /// <summary>Runs <paramref name="action"/> once when the tween reaches its end.</summary>
    public static T OnComplete<T>(this T tween, Action? action) where T : Tween
    {
        tween.CompleteCallback = action;
        return tween;
    }

    /// <summary>Runs <paramref name="action"/> once when the tween ends by completing or by <see cref="Tween.Kill"/>.</summary>
    public static T OnKill<T>(this T tween, Action? action) where T : Tween
    {
        tween.KillCallback = action;
        return tween;
    }
}
