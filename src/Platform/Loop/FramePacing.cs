namespace Platform;

/// <summary>
/// The clock policy of every host: a frame runs once per interval of the application's target frame rate, whether
/// or not the display paces frames too, and the vertical-sync count says how the window waits for the display.
/// </summary>
public static class FramePacing
{
    /// <summary>Frames per second when the application leaves the rate to the platform (a target of 0 or less).</summary>
    public const int DefaultFrameRate = 60;

    /// <summary>
    /// The most game time one frame may cover: a window's step after a stall, and how far behind the headless host,
    /// whose steps are fixed, still runs frames back to back so that its game time keeps up with real time.
    /// </summary>
    public static readonly TimeSpan LongestStep = TimeSpan.FromSeconds(0.25);

    /// <summary>The frame rate a host aims for with <paramref name="targetFrameRate"/>.</summary>
    public static int FrameRateFor(int targetFrameRate) => targetFrameRate > 0 ? targetFrameRate : DefaultFrameRate;

    /// <summary>The real time between two frames with <paramref name="targetFrameRate"/>.</summary>
    public static TimeSpan FrameInterval(int targetFrameRate) => TimeSpan.FromTicks(TimeSpan.TicksPerSecond / FrameRateFor(targetFrameRate));

    /// <summary>
    /// The window's wait for a vertical-sync count: 0 is off, a positive count waits for every refresh (the frame
    /// rate still never exceeds the target), a negative count is adaptive.
    /// </summary>
    public static VerticalSync VerticalSyncFor(int vSyncCount) => vSyncCount switch
    {
        0 => VerticalSync.Off,
        < 0 => VerticalSync.Adaptive,
        _ => VerticalSync.EveryRefresh,
    };
}
