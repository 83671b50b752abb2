using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Desktop.Host;

/// <summary>
/// Owns SIGINT and SIGTERM for the whole run: the first one asks the frame loop to stop, and the program then
/// ends cleanly with 130 or 143. Registered before the window and the content server exist, so neither takes
/// the signals over.
/// </summary>
/// <remarks>
/// Ctrl+C under <c>dotnet run</c> arrives twice at once (from the terminal and forwarded by the SDK), so a
/// signal soon after the first is the same request. A signal after that, or a stop that has not ended in time,
/// ends the process at once with the first signal's status; the runtime's own default action is never taken,
/// as it can hang while the frame loop is still running.
/// </remarks>
internal sealed class StopSignals : IDisposable
{
    private static readonly TimeSpan SameRequest = TimeSpan.FromSeconds(1);
    private static readonly TimeSpan StopDeadline = TimeSpan.FromSeconds(5);

    private readonly PosixSignalRegistration[] registrations;
    private readonly Stopwatch sinceFirst = new();
    private Timer? deadline;
    private int exitStatus;

    public StopSignals()
    {
        registrations = [PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal), PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal)];
    }

    /// <summary>True once a signal asked the program to stop.</summary>
    public bool StopRequested => Volatile.Read(ref exitStatus) != 0;

    /// <summary>The status the program ends with for the signal received; 0 while none came.</summary>
    public int ExitStatus => Volatile.Read(ref exitStatus);

    private void OnSignal(PosixSignalContext context)
    {
        context.Cancel = true;
        var status = context.Signal == PosixSignal.SIGTERM ? Host.ExitStatus.Terminated : Host.ExitStatus.Interrupted;
        if (Interlocked.CompareExchange(ref exitStatus, status, 0) == 0)
        {
            sinceFirst.Start();
            deadline = new Timer(_ => EndNow(status), null, StopDeadline, Timeout.InfiniteTimeSpan);
            return;
        }
        if (sinceFirst.Elapsed >= SameRequest) EndNow(ExitStatus);
    }

    private static void EndNow(int status)
    {
        Console.Error.WriteLine("The shell did not stop in time; ending it now.");
        if (OperatingSystem.IsWindows()) Environment.Exit(status);
        else ExitImmediately(status);
    }

    [DllImport("libc", EntryPoint = "_exit")]
    private static extern void ExitImmediately(int status);

    public void Dispose()
    {
        foreach (var registration in registrations) registration.Dispose();
        deadline?.Dispose();
    }
}
