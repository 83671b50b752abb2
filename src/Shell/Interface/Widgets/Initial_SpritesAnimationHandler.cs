using Platform;

/// <summary>
/// The sprite animation placed in scenes: plays for a duration set in the scene, plays when enabled if asked
/// to, stops when disabled, and runs a completion callback.
/// </summary>
public class Initial_SpritesAnimationHandler : Initial_ASpritesAnimationBase
{
    [SceneField] private float m_Duration = -1f;

    private Action? onComplete;

    /// <summary>Plays with the scene's duration; <paramref name="_onComplete"/> runs after each completion until replaced.</summary>
    public void Play(Action? _onComplete = null, float delay = 0)
    {
        onComplete = _onComplete;
        PlayAnimation(m_Duration, delay);
    }

    public void Stop() => StopAnimation();

    public void Debug_PlayEffect()
    {
        onComplete = null;
        PlayAnimation(m_Duration, 0);
    }

    protected override void OnAnimationComplete()
    {
        StopAnimation();
        onComplete?.Invoke();
    }

    protected sealed override void OnEnable()
    {
        StopAnimation();
        if (!PlayOnEnable) return;
        onComplete = null;
        PlayAnimation(m_Duration, 0);
    }

    protected sealed override void OnDisable() => StopAnimation();
}
