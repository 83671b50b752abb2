using System.Runtime.InteropServices;

namespace Desktop;

/// <summary>
/// Owns SIGINT and SIGTERM for the whole run: the first one asks the frame loop to stop, and the program then
/// ends cleanly with 130 or 143; a second one, while the stop is under way, ends the process at once.
/// Registered before the window and the content server exist, so neither takes the signals over.
/// </summary>
internal sealed class StopSignals : IDisposable
{
    private readonly PosixSignalRegistration[] registrations;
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
        var status = context.Signal == PosixSignal.SIGTERM ? Desktop.ExitStatus.Terminated : Desktop.ExitStatus.Interrupted;
        // Only the first signal is held back; a second one keeps its default action.
        context.Cancel = Interlocked.CompareExchange(ref exitStatus, status, 0) == 0;
    }

    public void Dispose()
    {
        foreach (var registration in registrations) registration.Dispose();
    }
}
