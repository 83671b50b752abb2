namespace Desktop.Rendering;

/// <summary>
/// Refuses to run the window without a display. Without one, SDL falls back to drawing off screen, where nobody
/// sees the window and it renders flat out; the program says so and ends instead.
/// </summary>
internal static class DisplayCheck
{
    private static readonly string[] OffScreenDrivers = ["offscreen", "dummy"];

    /// <summary>Before the window opens: null when a display may be there, otherwise the line that says why not.</summary>
    public static string? BeforeWindow()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        // A driver chosen by hand is judged once SDL runs.
        if (IsSet("SDL_VIDEODRIVER") || IsSet("DISPLAY") || IsSet("WAYLAND_DISPLAY")) return null;
        return NoDisplay("neither DISPLAY nor WAYLAND_DISPLAY is set");
    }

    /// <summary>Once SDL runs: null when its video driver shows a window, otherwise the line that says why not.</summary>
    public static string? AfterStart() =>
        SdlVideo.CurrentDriver() is { } driver && OffScreenDrivers.Contains(driver, StringComparer.OrdinalIgnoreCase)
            ? NoDisplay($"SDL could open no display{DisplayNamed()} and chose its '{driver}' driver")
            : null;

    /// <summary>The line for a window that could not be opened at all.</summary>
    public static string CannotOpen(string reason) => NoDisplay($"the window could not be opened{DisplayNamed()}: {reason.TrimEnd('.')}");

    private static string NoDisplay(string reason) =>
        $"No display to open the window on: {reason}. Run with --headless, or under a virtual screen with xvfb-run (xvfb-run -a dotnet Desktop.dll ...).";

    private static string DisplayNamed() =>
        Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } display ? $" (DISPLAY={display})" : "";

    private static bool IsSet(string name) => Environment.GetEnvironmentVariable(name) is { Length: > 0 };
}
