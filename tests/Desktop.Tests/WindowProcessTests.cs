/*
 * Runs the program as a child process and judges it from outside, by its exit code, its output
 * lines and its log file. Tests that need a window start a VirtualDisplay and hand its name to the
 * child in DISPLAY, while the refusal test hands over no display or a dead one. xunit builds a new
 * instance for each test, so each has a data folder of its own, deleted in Dispose. The `using`
 * declarations end the child before its display, and both before that folder goes.
 */
using System.Text.RegularExpressions;
using EndToEnd.Tests.Fixture;

namespace Desktop.Tests;

/// <summary>The program's window in its own process, with a display of the test's own so that signals reach the program itself.</summary>
public sealed partial class WindowProcessTests : IDisposable
{
    /// <summary>
    /// Bounds the waits for start-up and for whole runs, so that a hang fails the test; the two
    /// seconds allowed for a stop are checked apart from it.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    private readonly string data = Directory.CreateTempSubdirectory("kestro-window").FullName;

    public void Dispose() => Directory.Delete(data, recursive: true);

    /// <summary>
    /// The expected statuses follow the shell convention of 128 plus the signal number: SIGTERM is
    /// 15 and gives 143, SIGINT is 2 and gives 130.
    /// </summary>
    [Theory]
    [InlineData(ChildProgram.SIGTERM, 143, 1)]
    [InlineData(ChildProgram.SIGINT, 130, 1)]
    // Ctrl+C under `dotnet run` reaches the program twice, a few milliseconds apart: from the terminal and forwarded by the SDK.
    [InlineData(ChildProgram.SIGINT, 130, 2)]
    public void A_signal_ends_a_window_run_with_the_embedded_server_cleanly_within_two_seconds(int signal, int status, int times)
    {
        using var display = new VirtualDisplay();
        using var program = ChildProgram.Start(["--data-dir", data], new Dictionary<string, string?> { ["DISPLAY"] = display.Name });
        // Once the launcher scene has taken over, so that the stop also ends what the downloaded module started.
        Assert.True(program.WaitForLine(static l => l.Contains("Launcher ready."), Patience), program.AllText);
        // The text ends at the colon, so the server may listen on any port.
        Assert.Contains(program.Output, static l => l.Contains("Content server listening on http://127.0.0.1:"));

        for (var i = 0; i < times; i++)
        {
            // The pause comes only between two signals, so the second one arrives while the
            // program is probably still stopping and must neither change the status nor cut the
            // stop short.
            if (i > 0) Thread.Sleep(5);
            program.Signal(signal);
        }

        Assert.True(program.WaitForExit(TimeSpan.FromSeconds(2)), $"still running two seconds after signal {signal}\n{program.AllText}");
        Assert.Equal(status, program.ExitCode);
        Assert.Contains(program.Output, static l => l.Contains("Window closed after"));
        Assert.Contains(program.Output, static l => l.Contains("Shell stopped."));
        // The file is read after the exit, so this last line must have reached the disk before the
        // process ended.
        Assert.Contains("Shell stopped.", File.ReadAllText(Path.Combine(data, "shell.log")));
    }

    /// <summary>
    /// The scripted click at 3 s falls on the popup's exit button. Status 0 without a "Stopped by"
    /// line tells this way out from a signal, which would give 130 or 143.
    /// </summary>
    [Fact]
    public void With_an_explicit_probe_address_the_no_connection_popup_shows_and_its_exit_quits_the_window_with_0()
    {
        using var display = new VirtualDisplay();
        // Nothing listens on port 9: the probe fails although the embedded server serves the road.
        using var program = ChildProgram.Run(["--data-dir", data, "--Connectivity:ProbeUrl", "http://127.0.0.1:9/", "--Input:Script", "3 press 270 575; 3.2 release 270 575"],
            Patience, new Dictionary<string, string?> { ["DISPLAY"] = display.Name });

        Assert.True(program.ExitCode == 0, program.AllText);
        Assert.Contains(program.Output, static l => l.Contains("Content server listening on http://127.0.0.1:"));
        Assert.Contains(program.Output, static l => l.Contains("Window closed after"));
        Assert.Contains(program.Output, static l => l.Contains("Shell stopped."));
        Assert.DoesNotContain(program.Output, static l => l.Contains("Stopped by"));
    }

    /// <summary>
    /// Each row holds the value for DISPLAY, where null means not set, and the reason the refusal
    /// must give for it.
    /// </summary>
    public static TheoryData<string?, string> MissingDisplays() => new()
    {
        { null, "neither DISPLAY nor WAYLAND_DISPLAY is set" },
        // A display number nothing listens on: SDL falls back to drawing off screen.
        { ":3917", "SDL could open no display (DISPLAY=:3917) and chose its 'offscreen' driver" },
    };

    [Theory]
    [MemberData(nameof(MissingDisplays))]
    public void Without_a_display_the_window_refuses_at_once_naming_the_ways_out(string? display, string reason)
    {
        // The other two variables are cleared as well, so that the session running the tests
        // cannot supply a display or a driver and DISPLAY alone decides the outcome.
        using var program = ChildProgram.Run(["--data-dir", data], Patience,
            new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null, ["SDL_VIDEODRIVER"] = null });

        Assert.Equal(1, program.ExitCode);
        var line = Assert.Single(program.Errors, static l => l.StartsWith("No display", StringComparison.Ordinal));
        Assert.Contains(reason, line);
        Assert.Contains("--headless", line);
        Assert.Contains("xvfb-run", line);
        // The first scene never started: the refusal comes before it, not after a half-done start.
        Assert.DoesNotContain(program.Output, static l => l.Contains("PreloaderManager Start"));
    }

    [Fact]
    public void A_still_screen_is_drawn_once_and_then_only_to_refresh_it()
    {
        using var display = new VirtualDisplay();
        using var program = ChildProgram.Run(["--data-dir", data, "--App:FirstScene", "ToolkitCameraDemo", "--max-seconds", "3"], Patience,
            new Dictionary<string, string?> { ["DISPLAY"] = display.Name });

        Assert.True(program.ExitCode == 0, program.AllText);
        // Single demands exactly one closing line; the line is then matched again to read its
        // groups.
        var stats = ClosedLine().Match(Assert.Single(program.Output, static l => ClosedLine().IsMatch(l)));
        var (frames, drawn) = (int.Parse(stats.Groups["frames"].Value), int.Parse(stats.Groups["drawn"].Value));
        // Many frames with few draws show that the loop kept running without redrawing: 180 frames
        // with 3 drawn pass, 180 with 180 drawn fail.
        Assert.True(frames > 30, $"{frames} frames in three seconds");
        Assert.InRange(drawn, 1, 5);
    }

    /// <summary>
    /// The two named groups hold digits only, so int.Parse can take them; a change to the wording
    /// of the closing line must be repeated here.
    /// </summary>
    [GeneratedRegex(@"Window closed after [\d.]+ s: (?<frames>\d+) frames \([\d.]+ per second\), (?<drawn>\d+) drawn, filling the window [\d.]+ times each\.")]
    private static partial Regex ClosedLine();
}
