namespace Platform;

/// <summary>
/// Runs the frame loop without a window, paced to real time by the hosts' clock policy. Every frame advances the
/// engine by the same step: <c>fixedDeltaSeconds</c> when given, otherwise one over the target frame rate, in seconds.
/// Frames that fall behind real time (a slow frame) run back to back until they are on time again, up to
/// <see cref="FramePacing.LongestStep"/> behind, so that a wait of game time lasts as long in real time.
/// </summary>
public sealed class HeadlessHost(Engine engine, float? fixedDeltaSeconds = null)
{
    /// <summary>Runs frames until <paramref name="stop"/> holds, the application quits, or the game time passes <paramref name="maxSeconds"/>.</summary>
    public void Run(Func<bool>? stop = null, double maxSeconds = double.PositiveInfinity, bool paced = true)
    {
        var pacer = new FramePacer(catchUp: FramePacing.LongestStep);
        while (!Application.QuitRequested && Time.UnscaledElapsed < maxSeconds && !(stop?.Invoke() ?? false))
        {
            // The step is the rate's own fraction of a second: an interval in whole ticks falls short of 1/120 s, and
            // twelve such frames would not make the 0.1 s a wait asks for.
            var step = fixedDeltaSeconds ?? 1f / FramePacing.FrameRateFor(Application.TargetFrameRate);
            if (paced) pacer.WaitForNextFrame(fixedDeltaSeconds is { } fixedStep ? TimeSpan.FromSeconds(fixedStep) : FramePacing.FrameInterval(Application.TargetFrameRate));
            engine.Step(step);
        }
    }
}
