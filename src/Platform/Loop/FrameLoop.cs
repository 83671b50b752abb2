namespace Platform;

/// <summary>
/// One frame, always in this order: pointer input, web request completions, pending scene activation
/// with its creation steps, start steps, per-frame steps, routines, tweens, end-of-frame destruction, layout.
/// The window host renders after <see cref="Step"/>.
/// </summary>
public sealed class FrameLoop
{
    private readonly Engine engine;
    private readonly List<IFrameSystem>[] systems;

    internal FrameLoop(Engine engine)
    {
        this.engine = engine;
        systems = new List<IFrameSystem>[Enum.GetValues<FramePhase>().Length];
        for (var i = 0; i < systems.Length; i++) systems[i] = [];
    }

    public void AddSystem(IFrameSystem system) => systems[(int)system.Phase].Add(system);

    public void RemoveSystem(IFrameSystem system) => systems[(int)system.Phase].Remove(system);

    /// <summary>Runs one frame of <paramref name="unscaledDeltaSeconds"/> of real time.</summary>
    public void Step(float unscaledDeltaSeconds)
    {
        engine.Clock.Advance(unscaledDeltaSeconds);
        Run(FramePhase.PointerInput);
        engine.MainThread.Drain();
        Run(FramePhase.Completions);
        engine.SceneLoads.ActivatePending();
        Run(FramePhase.SceneActivation);
        engine.Graph.RunStartSteps();
        Run(FramePhase.StartSteps);
        engine.Graph.RunUpdates();
        Run(FramePhase.Update);
        engine.Routines.Step();
        Run(FramePhase.Routines);
        Run(FramePhase.Tweens);
        engine.Graph.RemoveDestroyed();
        Run(FramePhase.Destruction);
        Run(FramePhase.Layout);
    }

    private void Run(FramePhase phase)
    {
        var list = systems[(int)phase];
        for (var i = 0; i < list.Count; i++)
        {
            try
            {
                list[i].Step();
            }
            catch (Exception ex)
            {
                Log.Error(ex, $"{phase} system {list[i].GetType().Name} failed");
            }
        }
    }
}
