namespace Platform;

/// <summary>
/// Runs the frame loop without a window, paced to real time by the hosts' clock policy. Every frame advances the
/// engine by the same step: <c>fixedDeltaSeconds</c> when given, otherwise one interval of the target frame rate.
/// </summary>
public sealed class HeadlessHost(Engine engine, float? fixedDeltaSeconds = null)
{
    /// <summary>Runs frames until <paramref name="stop"/> holds, the application quits, or the game time passes <paramref name="maxSeconds"/>.</summary>
    public void Run(Func<bool>? stop = null, double maxSeconds = double.PositiveInfinity, bool paced = true)
    {
        var pacer = new FramePacer();
        while (!Application.QuitRequested && Time.UnscaledElapsed < maxSeconds && !(stop?.Invoke() ?? false))
        {
            var step = fixedDeltaSeconds is { } fixedStep ? TimeSpan.FromSeconds(fixedStep) : FramePacing.FrameInterval(Application.TargetFrameRate);
            if (paced) pacer.WaitForNextFrame(step);
            engine.Step((float)step.TotalSeconds);
        }
    }
}
