namespace Platform;

/// <summary>The phases of one frame, in the order they run.</summary>
public enum FramePhase
{
    PointerInput,
    Completions,
    SceneActivation,
    StartSteps,
    Update,
    Routines,
    Tweens,
    Destruction,
    Layout,
}
