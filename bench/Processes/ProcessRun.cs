using System.Diagnostics;

namespace Bench;

/// <summary>One run of a child process: its wall time to a line of its output and to its end, and its peak resident memory.</summary>
internal sealed record ProcessRun(TimeSpan ToMarker, TimeSpan Whole, long PeakKilobytes, IReadOnlyList<string> Lines)
{
    private const string TimeTool = "/usr/bin/time";

    public static string Dotnet => Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";

    /// <summary>True when peak memory can be measured (GNU time is installed).</summary>
    public static bool MeasuresMemory => File.Exists(TimeTool);

    /// <summary>
    /// Runs <paramref name="arguments"/> (the first is the program) under GNU time when it is there, and times it from
    /// just before the start to the first output line holding <paramref name="marker"/> (the end when null) and to its end.
    /// </summary>
    public static ProcessRun Start(IReadOnlyList<string> arguments, string? marker = null, string? workingDirectory = null)
    {
        var memoryFile = MeasuresMemory ? Path.GetTempFileName() : null;
        var start = new ProcessStartInfo(memoryFile is null ? arguments[0] : TimeTool)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = workingDirectory ?? Environment.CurrentDirectory,
        };
        if (memoryFile is not null)
        {
            foreach (var argument in (string[])["-f", "%M", "-o", memoryFile, arguments[0]]) start.ArgumentList.Add(argument);
        }
        foreach (var argument in arguments.Skip(1)) start.ArgumentList.Add(argument);

        var lines = new List<string>();
        TimeSpan? toMarker = null;
        var clock = Stopwatch.StartNew();
        using var process = new Process { StartInfo = start };
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is not { } line) return;
            lock (lines)
            {
                if (toMarker is null && marker is not null && line.Contains(marker, StringComparison.Ordinal)) toMarker = clock.Elapsed;
                lines.Add(line);
            }
        };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is { } line) lock (lines) lines.Add("stderr: " + line);
        };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!process.WaitForExit(TimeSpan.FromSeconds(120)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"{string.Join(' ', arguments)} did not end in 120 s.");
        }
        process.WaitForExit();
        var whole = clock.Elapsed;
        long peak = 0;
        if (memoryFile is not null)
        {
            peak = long.TryParse(File.ReadAllLines(memoryFile).LastOrDefault(l => l.Trim().Length > 0)?.Trim(), out var kb) ? kb : 0;
            File.Delete(memoryFile);
        }
        lock (lines)
        {
            if (process.ExitCode != 0) throw new InvalidOperationException($"{string.Join(' ', arguments)} ended with {process.ExitCode}:\n{string.Join('\n', lines)}");
            if (marker is not null && toMarker is null) throw new InvalidOperationException($"'{marker}' never came:\n{string.Join('\n', lines)}");
            return new ProcessRun(toMarker ?? whole, whole, peak, lines.ToList());
        }
    }
}
