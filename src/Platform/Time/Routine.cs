using System.Collections;

namespace Platform;

/// <summary>The scheduler's record of one running routine and what it waits for.</summary>
internal sealed class Routine(Behaviour owner, IEnumerator body, RoutineHandle handle)
{
    public Behaviour Owner { get; } = owner;
    public IEnumerator Body { get; } = body;
    public RoutineHandle Handle { get; } = handle;
    public object? Waiting { get; set; }
    public int WaitFrame { get; set; }
    public double ResumeAt { get; set; }
}
