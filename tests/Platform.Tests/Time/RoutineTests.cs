/*
 * Exercises routines, iterators that a component runs across engine frames, by stepping a test
 * engine by hand. Each test starts the engine, puts an empty Host component on a new scene object
 * and starts local iterators that record their progress in captured variables. Assertions then
 * read those variables and the returned handle between steps, so the number and size of the steps
 * are part of what is tested. Covered are the timing of waits, nesting, stopping, failure and the
 * release of held resources.
 */
using System.Collections;

namespace Platform.Tests.Timing;


public sealed class RoutineTests
{
    /// <summary>
    /// Adds nothing to Behaviour; it exists because StartRoutine is called on a component instance.
    /// </summary>
    private sealed class Host : Behaviour;

    private static Host NewHost() => new SceneObject("host").AddComponent<Host>();

    /// <summary>
    /// The wait may overshoot by less than one frame. With 0.5 s and steps of 0.07 s, seven steps
    /// reach only 0.49 s, so the routine resumes on the eighth at 0.56 s, under the limit of 0.57
    /// s. The zero-second case must still resume in a later frame than it started.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 1 / 60f)]
    [InlineData(0.1f, 1 / 30f)]
    [InlineData(0.5f, 0.07f)]
    [InlineData(0f, 1 / 60f)]
    public void A_seconds_wait_resumes_in_a_later_frame_once_that_much_scaled_time_has_passed(float seconds, float delta)
    {
        using var engine = TestEngine.Start();
        var host = NewHost();
        double startedAt = 0, resumedAt = 0;
        int startFrame = 0, resumeFrame = 0;
        host.StartRoutine(Body());
        // A resumeFrame of 0 means "not resumed yet". The cap of 100 steps keeps a wait that never
        // ends from hanging the test; the first assertion then fails because resumeFrame is still
        // 0.
        for (var i = 0; i < 100 && resumeFrame == 0; i++) engine.Step(delta);

        Assert.True(resumeFrame > startFrame);
        Assert.True(resumedAt - startedAt >= seconds - 1e-6, $"resumed after {resumedAt - startedAt}s");
        Assert.True(resumedAt - startedAt < seconds + delta + 1e-6, $"resumed late, after {resumedAt - startedAt}s");

        IEnumerator Body()
        {
            startedAt = Time.Elapsed;
            startFrame = Time.FrameCount;
            yield return Wait.Seconds(seconds);
            resumedAt = Time.Elapsed;
            resumeFrame = Time.FrameCount;
        }
    }

    [Fact]
    public void A_routine_runs_at_once_to_its_first_wait_and_a_null_wait_is_one_frame()
    {
        using var engine = TestEngine.Start();
        var steps = new List<string>();
        var handle = NewHost().StartRoutine(Body());
        // No step has run yet: StartRoutine itself executes the body up to its first yield.
        Assert.Equal(["before"], steps);
        engine.Step(0.01f);
        Assert.Equal(["before", "frame 1"], steps);
        engine.Step(0.01f);
        Assert.Equal(["before", "frame 1", "frame 2"], steps);
        // The second step resumes the body after its last yield, so the iterator finishes within
        // that step and the handle is done without a further frame.
        Assert.True(handle.IsDone);

        IEnumerator Body()
        {
            steps.Add("before");
            yield return null;
            steps.Add($"frame {Time.FrameCount}");
            yield return null;
            steps.Add($"frame {Time.FrameCount}");
        }
    }

    [Fact]
    public void Time_scale_zero_freezes_seconds_waits_but_not_frame_waits()
    {
        using var engine = TestEngine.Start();
        var host = NewHost();
        var timed = host.StartRoutine(Seconds());
        var framed = host.StartRoutine(Frames());
        // Both routines are already waiting when the scale drops to zero, and no frame has run,
        // which is why Elapsed can be expected to be exactly 0 below.
        Time.TimeScale = 0;
        engine.Frames(120);
        Assert.False(timed.IsDone);
        Assert.True(framed.IsDone);
        Assert.Equal(0, Time.Elapsed);
        Assert.True(Time.UnscaledElapsed > 1.9);

        Time.TimeScale = 2;
        // Four frames of 0.05 s at double scale add 0.4 s of scaled time, just the length of the
        // wait.
        engine.Frames(4, 0.05f);
        Assert.True(timed.IsDone);

        static IEnumerator Seconds() { yield return Wait.Seconds(0.4f); }
        static IEnumerator Frames() { yield return null; yield return null; }
    }

    [Fact]
    public void Nested_routines_and_conditions_resume_their_waiter()
    {
        using var engine = TestEngine.Start();
        var host = NewHost();
        var log = new List<string>();
        var gate = false;
        var outer = host.StartRoutine(Outer());
        engine.Frames(3);
        Assert.Equal(["outer", "inner", "inner done", "handle done"], log);
        engine.Frames(3);
        Assert.False(outer.IsDone);
        // The waits read gate through their closures, so this assignment is seen at their next
        // check.
        gate = true;
        engine.Frames(2);
        Assert.Equal(["outer", "inner", "inner done", "handle done", "gate open", "while done"], log);
        Assert.True(outer.IsDone);

        IEnumerator Outer()
        {
            log.Add("outer");
            // Yielding a bare iterator runs it as a nested routine, and Outer goes on only after
            // it has ended.
            yield return Inner();
            log.Add("inner done");
            // Inner2 ends before its first wait, so its handle is already done when it is yielded;
            // waiting on a finished routine must not hang the waiter.
            yield return host.StartRoutine(Inner2());
            log.Add("handle done");
            yield return Wait.Until(() => gate);
            log.Add("gate open");
            // The gate is open by now, so this condition is false from the start and the wait has
            // nothing to hold it.
            yield return Wait.While(() => !gate);
            log.Add("while done");
        }

        IEnumerator Inner()
        {
            log.Add("inner");
            yield return null;
        }

        static IEnumerator Inner2() { yield break; }
    }

    [Fact]
    public void A_routine_can_stop_itself_and_be_stopped_from_outside()
    {
        using var engine = TestEngine.Start();
        var host = NewHost();
        var after = false;
        RoutineHandle? self = null;
        self = host.StartRoutine(StopsItself());
        var other = host.StartRoutine(Forever());
        engine.Frames(2);
        Assert.True(self.IsDone);
        Assert.False(after);
        host.StopRoutine(other);
        Assert.True(other.IsDone);

        IEnumerator StopsItself()
        {
            // This wait is needed: StartRoutine runs the body to its first yield before it
            // returns, so self is still null until then.
            yield return null;
            // Stopping from inside does not interrupt the body, which runs on to the next yield
            // and is not resumed from there.
            host.StopRoutine(self);
            yield return null;
            after = true;
        }

        static IEnumerator Forever() { while (true) yield return null; }
    }

    [Fact]
    public void A_failing_routine_is_logged_at_error_level_and_ends_alone()
    {
        using var engine = TestEngine.Start();
        using var capture = CaptureLogSink.Attach();
        var host = NewHost();
        var ticks = 0;
        var failing = host.StartRoutine(Fails());
        var healthy = host.StartRoutine(Counts());
        engine.Frames(3);
        Assert.True(failing.IsDone);
        Assert.False(healthy.IsDone);
        // Three frames give three ticks, including the frame in which the other routine throws, so
        // the failure costs the healthy one nothing.
        Assert.Equal(3, ticks);
        var error = Assert.Single(capture.Messages(LogLevel.Error));
        Assert.Contains("boom", error);

        IEnumerator Counts() { while (true) { yield return null; ticks++; } }

        static IEnumerator Fails()
        {
            yield return null;
            throw new InvalidOperationException("boom");
        }
    }

    [Fact]
    public void Deactivating_the_object_stops_its_routines()
    {
        using var engine = TestEngine.Start();
        var host = NewHost();
        var handle = host.StartRoutine(Forever());
        host.SceneObject.SetActive(false);
        // No step lies between the deactivation and this check: the routines end inside SetActive.
        Assert.True(handle.IsDone);

        static IEnumerator Forever() { while (true) yield return null; }
    }

    [Fact]
    public void A_stopped_routine_releases_what_it_holds()
    {
        using var engine = TestEngine.Start();
        var host = NewHost();
        var released = 0;
        var handle = host.StartRoutine(Holds());
        engine.Frames(2);
        host.StopRoutine(handle);
        // The loop never exits by itself, so the finally block can run only because stopping
        // disposes the suspended iterator, and it does so before StopRoutine returns.
        Assert.Equal(1, released);
        host.SceneObject.Destroy();
        // Destroying the owner afterwards must not release the stopped routine a second time.
        Assert.Equal(1, released);

        IEnumerator Holds()
        {
            try
            {
                while (true) yield return null;
            }
            finally
            {
                released++;
            }
        }
    }
}
