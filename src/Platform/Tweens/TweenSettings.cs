namespace Platform.Tweens;

/// <summary>The running engine's switches of the tween engine.</summary>
public static class TweenSettings
{
    /// <summary>
    /// When on, a tween that begins while its target's object is inactive writes one warning to the log. On by default.
    /// </summary>
    public static bool WarnOnDisabledTargets
    {
        get => Engine.Current.Tweens.WarnOnDisabledTargets;
        set => Engine.Current.Tweens.WarnOnDisabledTargets = value;
    }
}
