using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;

namespace WindowMeasure;

/// <summary>
/// One program run under the virtual screen: its output lines with the time each arrived, and its CPU time sampled
/// ten times a second, so the CPU between two lines can be read afterwards.
/// </summary>
internal sealed class MeasuredRun
{
    private readonly List<(TimeSpan At, double Cpu)> samples = [];
    private readonly ConcurrentQueue<(TimeSpan At, string Line)> lines = new();
    private readonly Stopwatch clock = new();

    public IEnumerable<(TimeSpan At, string Line)> Lines => lines;

    public static MeasuredRun Start(string display, string program, IEnumerable<string> arguments)
    {
        var run = new MeasuredRun();
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var argument in arguments) start.ArgumentList.Add(argument);
        start.Environment["DISPLAY"] = display;
        using var process = Process.Start(start)!;
        run.clock.Start();
        process.OutputDataReceived += (_, e) => { if (e.Data is { } line) run.lines.Enqueue((run.clock.Elapsed, line)); };
        process.ErrorDataReceived += (_, e) => { if (e.Data is { } line) run.lines.Enqueue((run.clock.Elapsed, line)); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        while (!process.HasExited)
        {
            if (CpuClock.SecondsOf(process.Id) is { } cpu) run.samples.Add((run.clock.Elapsed, cpu));
            Thread.Sleep(100);
        }
        process.WaitForExit();
        run.ExitCode = process.ExitCode;
        return run;
    }

    public int ExitCode { get; private set; }

    public TimeSpan? TimeOf(string text) => lines.FirstOrDefault(l => l.Line.Contains(text, StringComparison.Ordinal)) is { Line: not null } found ? found.At : null;

    public string? LineWith(string text) => lines.FirstOrDefault(l => l.Line.Contains(text, StringComparison.Ordinal)).Line;

    /// <summary>Seconds passed and CPU seconds used between the samples nearest after <paramref name="from"/> and before <paramref name="to"/>.</summary>
    public (double Seconds, double Cpu) CpuBetween(TimeSpan from, TimeSpan to)
    {
        var first = samples.FirstOrDefault(s => s.At >= from);
        var last = samples.LastOrDefault(s => s.At <= to);
        return (last.At - first.At).TotalSeconds is var seconds and > 0 ? (seconds, last.Cpu - first.Cpu) : (0, 0);
    }

    public string Transcript => string.Join('\n', lines.Select(l => l.At.TotalSeconds.ToString("F2", CultureInfo.InvariantCulture) + " " + l.Line));
}
