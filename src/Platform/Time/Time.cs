namespace Platform;

/// <summary>The frame clock. Game time is scaled by <see cref="TimeScale"/>; unscaled time is not.</summary>
public static class Time
{
    private static float timeScale = 1f;

    /// <summary>Seconds of scaled game time since the engine started.</summary>
    public static double Elapsed { get; private set; }

    /// <summary>Seconds of real frame time since the engine started.</summary>
    public static double UnscaledElapsed { get; private set; }

    /// <summary>Scaled seconds of the current frame.</summary>
    public static float DeltaTime { get; private set; }

    /// <summary>Real seconds of the current frame.</summary>
    public static float UnscaledDeltaTime { get; private set; }

    /// <summary>Number of the current frame; the first frame is 1.</summary>
    public static int FrameCount { get; private set; }

    /// <summary>Multiplier of game time; 0 freezes it.</summary>
    public static float TimeScale
    {
        get => timeScale;
        set => timeScale = value < 0 ? throw new ArgumentOutOfRangeException(nameof(value), "Time scale cannot be negative.") : value;
    }

    internal static void Advance(float unscaledDelta)
    {
        FrameCount++;
        UnscaledDeltaTime = unscaledDelta;
        DeltaTime = unscaledDelta * timeScale;
        UnscaledElapsed += unscaledDelta;
        Elapsed += DeltaTime;
    }

    internal static void Reset()
    {
        timeScale = 1f;
        Elapsed = UnscaledElapsed = 0;
        DeltaTime = UnscaledDeltaTime = 0;
        FrameCount = 0;
    }
}
