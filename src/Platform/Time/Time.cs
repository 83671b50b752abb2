namespace Platform;

/// <summary>The running engine's frame clock. Game time is scaled by <see cref="TimeScale"/>; unscaled time is not.</summary>
public static class Time
{
    private static EngineClock Clock => Engine.Current.Clock;

    /// <summary>Seconds of scaled game time since the engine started.</summary>
    public static double Elapsed => Clock.Elapsed;

    /// <summary>Seconds of real frame time since the engine started.</summary>
    public static double UnscaledElapsed => Clock.UnscaledElapsed;

    /// <summary>Scaled seconds of the current frame.</summary>
    public static float DeltaTime => Clock.DeltaTime;

    /// <summary>Real seconds of the current frame.</summary>
    public static float UnscaledDeltaTime => Clock.UnscaledDeltaTime;

    /// <summary>Number of the current frame; the first frame is 1.</summary>
    public static int FrameCount => Clock.FrameCount;

    /// <summary>Multiplier of game time; 0 freezes it.</summary>
    public static float TimeScale
    {
        get => Clock.TimeScale;
        set => Clock.TimeScale = value;
    }
}
