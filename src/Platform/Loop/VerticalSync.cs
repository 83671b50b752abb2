namespace Platform;

/// <summary>How a window waits for the display's refresh before showing a frame.</summary>
public enum VerticalSync
{
    /// <summary>Frames are shown at once.</summary>
    Off,

    /// <summary>Each frame waits for a refresh.</summary>
    EveryRefresh,

    /// <summary>A frame in time waits for a refresh; a late one is shown at once.</summary>
    Adaptive,
}
