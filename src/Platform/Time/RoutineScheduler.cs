/*
 * Drives iterator bodies by polling: Start runs a body at once up to its first yield, and Step
 * later resumes those whose wait is over. Advance stores the yielded object and the current frame,
 * which IsReady then tests. End only marks the handle and leaves the main list alone; Step removes
 * marked entries after its loop, so its indices hold while bodies start or stop routines.
 */
using System.Collections;

namespace Platform;

/// <summary>Runs routines: each resumes in the routines phase of a frame once its wait is over.</summary>
internal sealed class RoutineScheduler(Engine engine)
{
    // Guards against floating-point drift: 6 frames of 1/60 s count as 0.1 s.
    private const double TimeEpsilon = 1e-9;

    private readonly List<Routine> routines = [];

    public int Count => routines.Count;

    public RoutineHandle Start(Behaviour owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var handle = new RoutineHandle(owner);
        if (!owner.IsAlive || !owner.SceneObject.ActiveInHierarchy)
        {
            Log.Error($"Routine of {owner} cannot start: its object is inactive or destroyed.");
            handle.IsDone = true;
            return handle;
        }
        var routine = new Routine(owner, body, handle);
        // Both links must exist before the first Advance, since the body may call Stop or StopAll
        // on itself during that step.
        handle.Routine = routine;
        (owner.Routines ??= []).Add(routine);
        routines.Add(routine);
        Advance(routine);
        return handle;
    }

    public void Stop(RoutineHandle handle)
    {
        if (handle.Routine is { } routine) End(routine);
    }

    public void StopAll(Behaviour owner)
    {
        if (owner.Routines is not { Count: > 0 } list) return;
        // Iterates over a copy because End removes each routine from this same list.
        foreach (var routine in list.ToArray()) End(routine);
    }

    public void Step()
    {
        // Routines started during this pass land beyond the count; they have already run to their
        // first yield and wait for the next Step.
        var count = routines.Count;
        for (var i = 0; i < count; i++)
        {
            var routine = routines[i];
            if (routine.Handle.IsDone) continue;
            bool ready;
            try
            {
                ready = IsReady(routine);
            }
            catch (Exception ex)
            {
                Log.Error(ex, $"Routine of {routine.Owner} failed");
                End(routine);
                continue;
            }
            if (ready) Advance(routine);
        }
        routines.RemoveAll(static r => r.Handle.IsDone);
    }

    private bool IsReady(Routine routine)
    {
        var clock = engine.Clock;
        // A yield in frame 5 resumes in frame 6 at the earliest, even if its condition already
        // holds.
        if (clock.FrameCount <= routine.WaitFrame) return false;
        return routine.Waiting switch
        {
            null => true,
            WaitForSeconds => clock.Elapsed + TimeEpsilon >= routine.ResumeAt,
            WaitCondition condition => condition.IsSatisfied,
            AsyncOperation operation => operation.IsDone,
            RoutineHandle nested => nested.IsDone,
            _ => true,
        };
    }

    private void Advance(Routine routine)
    {
        bool more;
        try
        {
            more = routine.Body.MoveNext();
        }
        catch (Exception ex)
        {
            Log.Error(ex, $"Routine of {routine.Owner} failed");
            more = false;
        }
        // The body may have been ended from within MoveNext; no new wait is recorded then.
        if (routine.Handle.IsDone) return;
        if (!more)
        {
            End(routine);
            return;
        }
        var wait = routine.Body.Current;
        // A yielded enumerator runs as a routine of the same owner, and the outer one waits on its
        // handle, so it also resumes if the inner one fails or is stopped.
        if (wait is IEnumerator nested) wait = Start(routine.Owner, nested);
        routine.Waiting = wait;
        routine.WaitFrame = engine.Clock.FrameCount;
        if (wait is WaitForSeconds seconds) routine.ResumeAt = engine.Clock.Elapsed + seconds.Seconds;
    }

    private static void End(Routine routine)
    {
        if (routine.Handle.IsDone) return;
        // Set before Dispose, so a finally block that stops this routine again returns at the
        // check above.
        routine.Handle.IsDone = true;
        routine.Owner.Routines?.Remove(routine);
        // Runs the routine's pending finally blocks (its using statements) when it is stopped mid-way.
        try
        {
            (routine.Body as IDisposable)?.Dispose();
        }
        catch (Exception ex)
        {
            Log.Error(ex, $"Routine of {routine.Owner} failed while stopping");
        }
    }

    public void Clear() => routines.Clear();
}
