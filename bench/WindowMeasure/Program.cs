using System.Globalization;
using System.Text.RegularExpressions;
using WindowMeasure;

// Measures the shell's window for a run under a virtual screen, next to a minimal MonoGame program that fills the
// window as often per frame: frames per second, CPU seconds per second and CPU per frame, and the still screen.
// Usage: WindowMeasure --program <Desktop.dll> [--seconds 10]    (WindowMeasure minimal <quads> <seconds> is its yardstick)

var invariant = CultureInfo.InvariantCulture;
if (args is ["minimal", var quadText, var secondsText])
{
    using var minimal = new MinimalWindow(int.Parse(quadText, invariant), double.Parse(secondsText, invariant));
    var clock = System.Diagnostics.Stopwatch.StartNew();
    minimal.Run();
    Console.WriteLine(string.Create(invariant, $"Minimal window: {minimal.Frames} frames in {clock.Elapsed.TotalSeconds:F2} s."));
    return 0;
}

var program = Option("--program") ?? throw new ArgumentException("--program <Desktop.dll> is missing.");
var seconds = double.Parse(Option("--seconds") ?? "10", invariant);
const int TargetFrameRate = 120;
var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
var data = Directory.CreateTempSubdirectory("kestro-window-measure").FullName;
try
{
    using var screen = new VirtualScreen();

    var shell = MeasuredRun.Start(screen.Display, dotnet, [program, "--data-dir", data, "--max-seconds", seconds.ToString(invariant)]);
    var closed = Regex.Match(shell.LineWith("Window closed after") ?? "",
        @"after (?<s>[\d.]+) s: (?<frames>\d+) frames \((?<fps>[\d.]+) per second\), (?<drawn>\d+) drawn, filling the window (?<fill>[\d.]+) times");
    if (shell.ExitCode != 0 || !closed.Success || shell.TimeOf("PreloaderManager Start") is not { } firstFrame || shell.TimeOf("Launcher ready.") is not { } ready)
    {
        Console.Error.WriteLine($"The shell's run did not go as expected (exit {shell.ExitCode}):\n{shell.Transcript}");
        return 1;
    }
    double Number(string group) => double.Parse(closed.Groups[group].Value, invariant);
    var (frames, fps, drawn, fill) = (Number("frames"), Number("fps"), Number("drawn"), Number("fill"));
    // From the first frame to the window's closing; the start before it and the shutdown after it are not frames.
    var lastFrame = shell.TimeOf("Window closed after")!.Value;
    var (wholeSeconds, wholeCpu) = shell.CpuBetween(firstFrame, lastFrame);
    var (busySeconds, busyCpu) = shell.CpuBetween(firstFrame, ready);
    // Half a second after the launcher is ready its screen has settled.
    var (stillSeconds, stillCpu) = shell.CpuBetween(ready + TimeSpan.FromSeconds(0.5), lastFrame);

    var quads = Math.Max(0, (int)Math.Round(fill) - 1);
    var minimalRun = MeasuredRun.Start(screen.Display, dotnet, [typeof(MinimalWindow).Assembly.Location, "minimal", quads.ToString(invariant), seconds.ToString(invariant)]);
    var minimalLine = Regex.Match(minimalRun.LineWith("Minimal window:") ?? "", @"(?<frames>\d+) frames in (?<s>[\d.]+) s");
    if (minimalRun.ExitCode != 0 || !minimalLine.Success || minimalRun.TimeOf("Minimal window running.") is not { } minimalStart)
    {
        Console.Error.WriteLine($"The minimal program's run did not go as expected (exit {minimalRun.ExitCode}):\n{minimalRun.Transcript}");
        return 1;
    }
    var minimalFrames = double.Parse(minimalLine.Groups["frames"].Value, invariant);
    var minimalFps = minimalFrames / double.Parse(minimalLine.Groups["s"].Value, invariant);
    var (minimalSeconds, minimalCpu) = minimalRun.CpuBetween(minimalStart, minimalRun.TimeOf("Minimal window:")!.Value);

    // The road's span runs at the run's frame rate too; every frame in it changes the picture and is drawn.
    var shellPerFrame = wholeCpu / (fps * wholeSeconds);
    var busyPerFrame = busyCpu / (fps * busySeconds);
    var minimalPerFrame = minimalCpu / (minimalFps * minimalSeconds);
    Console.WriteLine(string.Create(invariant, $"""
        Window run of {seconds} s under Xvfb, 540x960; the shell's target frame rate is {TargetFrameRate}.
                                            frames/s   CPU s/s   CPU ms/frame
        shell, whole run                    {fps,8:F1}  {wholeCpu / wholeSeconds,8:F2}  {1000 * shellPerFrame,10:F2}
        shell, start-up road ({busySeconds:F1} s)        {fps,8:F1}  {busyCpu / busySeconds,8:F2}  {1000 * busyPerFrame,10:F2}
        shell, still launcher screen        {"",8}  {stillCpu / stillSeconds,8:F2}
        minimal MonoGame, {1 + quads} fills a frame   {minimalFps,8:F1}  {minimalCpu / minimalSeconds,8:F2}  {1000 * minimalPerFrame,10:F2}
        The shell drew {drawn} of {frames} frames, filling the window {fill:F2} times in each.
        """));
    var checks = new (string What, bool Holds)[]
    {
        ($"frames per second at or below the target ({fps:F1} <= {TargetFrameRate})", fps <= TargetFrameRate * 1.01),
        ($"CPU per frame at most 1.2 times the minimal program's, whole run ({shellPerFrame / minimalPerFrame:F2} times)", shellPerFrame <= 1.2 * minimalPerFrame),
        ($"CPU per frame at most 1.2 times the minimal program's, start-up road ({busyPerFrame / minimalPerFrame:F2} times)", busyPerFrame <= 1.2 * minimalPerFrame),
        ($"still screen under 0.2 CPU seconds per second ({stillCpu / stillSeconds:F2})", stillCpu / stillSeconds < 0.2),
    };
    foreach (var (what, holds) in checks) Console.WriteLine(string.Create(invariant, $"{(holds ? "pass" : "FAIL")}  {what}"));
    return checks.All(static c => c.Holds) ? 0 : 1;
}
finally
{
    Directory.Delete(data, recursive: true);
}

string? Option(string name) => Array.IndexOf(args, name) is var at and >= 0 && at + 1 < args.Length ? args[at + 1] : null;
