using System.Diagnostics;

namespace Platform;

/// <summary>
/// Holds a host's frames to real time: each frame is due one interval after the previous one was due, and the
/// host sleeps until then. A host that falls behind runs its frames back to back until they are due again, as long
/// as it is no more than its catch-up allowance behind (one interval unless given); further behind, it starts
/// counting afresh.
/// </summary>
public sealed class FramePacer
{
    private readonly Func<TimeSpan> now;
    private readonly Action<TimeSpan> sleep;
    private readonly TimeSpan? catchUp;
    private TimeSpan due;
    private TimeSpan previousStart;
    private bool started;

    public FramePacer()
        : this(catchUp: null)
    {
    }

    /// <summary>A pacer that catches up when at most <paramref name="catchUp"/> behind; null allows one interval.</summary>
    public FramePacer(TimeSpan? catchUp)
        : this(static () => Stopwatch.GetElapsedTime(0), Thread.Sleep, catchUp)
    {
    }

    /// <summary>A pacer on a given clock and sleep, for tests.</summary>
    internal FramePacer(Func<TimeSpan> now, Action<TimeSpan> sleep, TimeSpan? catchUp = null)
    {
        this.now = now;
        this.sleep = sleep;
        this.catchUp = catchUp;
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
        if (current - next > (catchUp ?? interval)) next = current;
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
