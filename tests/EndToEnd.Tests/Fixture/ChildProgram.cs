using System.Collections.Concurrent;
using System.Diagnostics;
using System.Runtime.InteropServices;

namespace EndToEnd.Tests.Fixture;

/// <summary>
/// The built program (Desktop.dll beside the tests) as a child process, its output read line by line as it comes,
/// so a test can wait for a line, send a signal and see how the program ends.
/// </summary>
internal sealed class ChildProgram : IDisposable
{
    public const int SIGINT = 2;
    public const int SIGTERM = 15;

    private static readonly string Dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";

    private readonly Process process;
    private readonly ConcurrentQueue<string> output = new();
    private readonly ConcurrentQueue<string> errors = new();
    private readonly SemaphoreSlim lineArrived = new(0);

    private ChildProgram(Process process)
    {
        this.process = process;
        process.OutputDataReceived += (_, e) => Receive(output, e.Data);
        process.ErrorDataReceived += (_, e) => Receive(errors, e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    /// <summary>Starts the program with <paramref name="arguments"/>; <paramref name="environment"/> sets (or, with null, removes) variables.</summary>
    public static ChildProgram Start(IEnumerable<string> arguments, IReadOnlyDictionary<string, string?>? environment = null)
    {
        var start = new ProcessStartInfo(Dotnet)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Desktop.dll"));
        foreach (var argument in arguments) start.ArgumentList.Add(argument);
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
        {
            if (value is null) start.Environment.Remove(name);
            else start.Environment[name] = value;
        }
        return new ChildProgram(Process.Start(start)!);
    }

    /// <summary>Runs the program to its end; fails the test when it takes longer than <paramref name="limit"/>.</summary>
    public static ChildProgram Run(IEnumerable<string> arguments, TimeSpan limit, IReadOnlyDictionary<string, string?>? environment = null)
    {
        var program = Start(arguments, environment);
        if (!program.WaitForExit(limit)) Assert.Fail($"The program did not end within {limit.TotalSeconds} s.\n{program.AllText}");
        return program;
    }

    public int Id => process.Id;

    public int ExitCode => process.ExitCode;

    /// <summary>Standard output so far, one entry per line.</summary>
    public IReadOnlyList<string> Output => [.. output];

    /// <summary>Standard error so far, one entry per line.</summary>
    public IReadOnlyList<string> Errors => [.. errors];

    public string AllText => $"stdout:\n{string.Join('\n', Output)}\nstderr:\n{string.Join('\n', Errors)}";

    /// <summary>Waits until a line of standard output matches; false when the program ended or the time ran out first.</summary>
    public bool WaitForLine(Func<string, bool> match, TimeSpan limit)
    {
        var clock = Stopwatch.StartNew();
        while (true)
        {
            if (Output.Any(match)) return true;
            if (process.HasExited && clock.Elapsed > TimeSpan.FromMilliseconds(200)) return Output.Any(match);
            var left = limit - clock.Elapsed;
            if (left <= TimeSpan.Zero) return false;
            lineArrived.Wait(left < TimeSpan.FromMilliseconds(100) ? left : TimeSpan.FromMilliseconds(100));
        }
    }

    /// <summary>Sends a POSIX signal to the program.</summary>
    public void Signal(int signal)
    {
        if (Kill(process.Id, signal) != 0) throw new InvalidOperationException($"kill({process.Id}, {signal}) failed: errno {Marshal.GetLastPInvokeError()}");
    }

    /// <summary>Waits for the end of the program and of its output; false when <paramref name="limit"/> passed first.</summary>
    public bool WaitForExit(TimeSpan limit)
    {
        if (!process.WaitForExit(limit)) return false;
        process.WaitForExit();
        return true;
    }

    private void Receive(ConcurrentQueue<string> lines, string? line)
    {
        if (line is null) return;
        lines.Enqueue(line);
        lineArrived.Release();
    }

    public void Dispose()
    {
        if (!process.HasExited)
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
        }
        process.Dispose();
        lineArrived.Dispose();
    }

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Kill(int pid, int signal);
}
