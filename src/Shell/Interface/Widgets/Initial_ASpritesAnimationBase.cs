using System.Collections;
using Platform;
using Platform.Tweens;
using Platform.UI;

/// <summary>
/// Shows a list of sprites on an image one after another at a fixed rate, after an optional delay, once or
/// in a loop, optionally cut off after a total duration; <see cref="OnAnimationComplete"/> runs at the end.
/// All timing is game time.
/// </summary>
public abstract class Initial_ASpritesAnimationBase : Behaviour
{
    [SceneField] private List<Sprite>? m_Sprites;
    [SceneField] private Image? m_Image;
    [SceneField] private bool m_PlayOnce;
    [SceneField] private bool m_PlayOnEnable;
    [SceneField] private float m_FramesPerSec = 30f;
    [SceneField] private int m_StartingSpriteIdx;

    private RoutineHandle? frameLoop;
    private RoutineHandle? timer;
    private bool m_IsAnimating;

    // Counts completions, so a play that completed while it was being started gets no duration timer.
    private int completions;

    public bool IsAnimating => m_IsAnimating;

    public bool PlayOnEnable => m_PlayOnEnable;

    protected void PlayAnimation(List<Sprite>? sprites, float duration = -1, float delay = 0)
    {
        m_Sprites = sprites;
        PlayAnimation(duration, delay);
    }

    protected void PlayAnimation(float duration = -1, float delay = 0)
    {
        m_Image!.Color = Color.White;
        StopRoutines();
        var completedBefore = completions;
        if (SceneObject.ActiveInHierarchy) frameLoop = StartRoutine(FrameLoop(delay));
        // A missing frame list completes at once, inside the start above; a timer would complete it again.
        if (duration > 0 && completions == completedBefore) timer = StartRoutine(DurationTimer(duration));
    }

    protected void StopAnimation()
    {
        m_IsAnimating = false;
        m_Image!.Enabled = false;
        StopRoutines();
    }

    /// <summary>Runs when the animation ends: after the last frame of a play-once animation, or when its duration is up.</summary>
    protected virtual void OnAnimationComplete() => StopAnimation();

    /// <summary>Fades the image's opacity to <paramref name="targetAmount"/>, linearly, after <paramref name="delay"/>; nothing stops it early.</summary>
    public void Fade(float delay, float targetAmount, float duration) =>
        m_Image!.TweenAlpha(targetAmount, duration).SetEase(Ease.Linear).SetDelay(delay);

    private void Complete()
    {
        completions++;
        OnAnimationComplete();
    }

    private void StopRoutines()
    {
        StopRoutine(frameLoop);
        StopRoutine(timer);
    }

    private IEnumerator FrameLoop(float delay)
    {
        if (m_Sprites is null)
        {
            Complete();
            Log.Warning("Exception Encountered in StartAnimationRunlet object: " + SceneObject.Name);
            yield break;
        }
        yield return Wait.Seconds(delay);
        var sprites = m_Sprites;
        if (m_StartingSpriteIdx < sprites.Count) m_Image!.Sprite = sprites[m_StartingSpriteIdx];
        if (m_FramesPerSec <= 0) m_FramesPerSec = 1;
        var interval = 1f / m_FramesPerSec;
        m_IsAnimating = true;
        m_Image!.Enabled = true;
        if (sprites.Count == 0)
        {
            Complete();
            yield break;
        }
        while (m_IsAnimating)
        {
            foreach (var sprite in sprites)
            {
                m_Image.Sprite = sprite;
                yield return Wait.Seconds(interval);
            }
            if (m_PlayOnce)
            {
                Complete();
                yield break;
            }
        }
    }

    private IEnumerator DurationTimer(float duration)
    {
        var accumulated = 0f;
        while (accumulated < duration)
        {
            accumulated += Time.DeltaTime;
            yield return null;
        }
        Complete();
    }
}
