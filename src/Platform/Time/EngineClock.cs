/*
 * Keeps scaled and unscaled time as two running sums, both moved forward one frame by Advance.
 */
namespace Platform;

/// <summary>An engine's frame clock, shown by <see cref="Time"/>.</summary>
internal sealed class EngineClock
{
    private float timeScale = 1f;

    public double Elapsed { get; private set; }

    public double UnscaledElapsed { get; private set; }

    public float DeltaTime { get; private set; }

    public float UnscaledDeltaTime { get; private set; }

    public int FrameCount { get; private set; }

    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value < 0 ? throw new ArgumentOutOfRangeException(nameof(value), "Time scale cannot be negative.") : value;
    }

    public void Advance(float unscaledDelta)
    {
        FrameCount++;
        UnscaledDeltaTime = unscaledDelta;
        // With a scale of 0.5, a delta of 0.02 becomes 0.01; at 0, Elapsed stands still while
        // FrameCount and UnscaledElapsed go on.
        DeltaTime = unscaledDelta * timeScale;
        UnscaledElapsed += unscaledDelta;
        Elapsed += DeltaTime;
    }
}
