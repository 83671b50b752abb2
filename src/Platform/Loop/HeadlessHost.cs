using System.Diagnostics;

namespace Platform;

/// <summary>Runs the frame loop without a window, with a fixed time step, paced to real time.</summary>
public sealed class HeadlessHost(Engine engine, float fixedDeltaSeconds = 1f / 60f)
{
    /// <summary>Runs frames until <paramref name="stop"/> holds, the application quits, or the game time passes <paramref name="maxSeconds"/>.</summary>
    public void Run(Func<bool>? stop = null, double maxSeconds = double.PositiveInfinity, bool paced = true)
    {
        var clock = Stopwatch.StartNew();
        long frame = 0;
        while (!Application.QuitRequested && Time.UnscaledElapsed < maxSeconds && !(stop?.Invoke() ?? false))
        {
            engine.Step(fixedDeltaSeconds);
            frame++;
            if (!paced) continue;
            var due = TimeSpan.FromSeconds(frame * (double)fixedDeltaSeconds) - clock.Elapsed;
            if (due > TimeSpan.Zero) Thread.Sleep(due);
        }
    }
}
