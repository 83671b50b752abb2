using System.Diagnostics;

namespace Platform;

/// <summary>
/// Holds a host's frames to real time: each frame is due one interval after the previous one was due, and the
/// host sleeps until then. A host that falls more than an interval behind starts counting afresh rather than
/// running frames back to back to catch up.
/// </summary>
public sealed class FramePacer
{
    private readonly Func<TimeSpan> now;
    private readonly Action<TimeSpan> sleep;
    private TimeSpan due;
    private TimeSpan previousStart;
    private bool started;

    public FramePacer()
        : this(static () => Stopwatch.GetElapsedTime(0), Thread.Sleep)
    {
    }

    /// <summary>A pacer on a given clock and sleep, for tests.</summary>
    internal FramePacer(Func<TimeSpan> now, Action<TimeSpan> sleep)
    {
        this.now = now;
        this.sleep = sleep;
    }

    /// <summary>Waits until the next frame is due; returns the real time since the previous frame began (zero for the first).</summary>
    public TimeSpan WaitForNextFrame(TimeSpan interval)
    {
        var current = now();
        if (!started)
        {
            started = true;
            due = previousStart = current;
            return TimeSpan.Zero;
        }
        var next = due + interval;
        if (current - next > interval) next = current;
        while (current < next)
        {
            sleep(next - current);
            current = now();
        }
        due = next;
        var elapsed = current - previousStart;
        previousStart = current;
        return elapsed;
    }
}
