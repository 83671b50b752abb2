/*
 * Checks which engine the static entry points such as Time, Settings, Screen and Log speak for.
 * The engine travels with the execution flow: a task inherits its starter's engine, and an engine
 * started inside a task stays invisible outside it. A thread without any flow falls back to the
 * engine given to BindToProcess, until that engine is disposed.
 */
namespace Platform.Tests.Loop;

public sealed class EngineScopeTests
{
    [Fact]
    public async Task Engines_on_two_flows_keep_their_clock_settings_screen_and_log_lines_apart()
    {
        using var engine = TestEngine.Start();
        using var capture = CaptureLogSink.Attach();
        Settings.Use([new(SettingKeys.Identifier, "first")]);
        engine.Step(0.5f);

        // The values are read inside the task, because after the await the same properties answer
        // for the first engine. ToList copies the lines before the capture is disposed.
        var seenElsewhere = await Task.Run(() =>
        {
            using var other = TestEngine.Start();
            using var otherCapture = CaptureLogSink.Attach();
            Screen.Set(100, 200);
            Log.Info("other engine");
            return (Identifier: Application.Identifier, Frames: Time.FrameCount, Lines: otherCapture.Messages(LogLevel.Info).ToList());
        });
        Log.Info("first engine");

        Assert.Equal("com.kestro.shell", seenElsewhere.Identifier);
        Assert.Equal(0, seenElsewhere.Frames);
        Assert.Equal(["other engine"], seenElsewhere.Lines);
        Assert.Equal("first", Application.Identifier);
        Assert.Equal(1, Time.FrameCount);
        // 540 is the width this engine started with; the 100 set on the other flow must not show
        // here.
        Assert.Equal(540, Screen.Width);
        Assert.Equal(["first engine"], capture.Messages(LogLevel.Info));
    }

    [Fact]
    public async Task Work_started_on_a_flow_sees_its_engine_and_a_new_engine_starts_fresh()
    {
        using (var first = TestEngine.Start())
        {
            // Scale, clock and frame count are all moved off their starting values, so anything
            // carried over to the second engine would show.
            Time.TimeScale = 0.5f;
            first.Step(1f);
            Assert.Same(first, await Task.Run(() => Engine.Current));
        }
        Assert.False(Engine.IsRunning);

        using var second = TestEngine.Start();
        Assert.Equal((0, 0d, 1f), (Time.FrameCount, Time.Elapsed, Time.TimeScale));
    }

    [Fact]
    public void A_thread_no_flow_reaches_sees_the_program_engine_until_it_ends()
    {
        Engine? seen = null;
        void Look() => seen = Engine.IsRunning ? Engine.Current : null;
        // Disposed by hand instead of by using, because the second look has to happen after the
        // engine has ended.
        var engine = TestEngine.Start();
        try
        {
            engine.BindToProcess();
            RunUnflowed(Look);
            Assert.Same(engine, seen);
        }
        finally
        {
            engine.Dispose();
        }
        RunUnflowed(Look);
        Assert.Null(seen);
    }

    // A thread started with the flow suppressed carries no engine of its own, like a thread pool callback of the runtime.
    private static void RunUnflowed(Action action)
    {
        Thread thread;
        // Thread.Start captures the current flow, so it has to happen inside this block; otherwise
        // the thread would inherit the test's engine and the fallback would go untested.
        using (ExecutionContext.SuppressFlow())
        {
            thread = new Thread(() => action());
            thread.Start();
        }
        // Waiting for the thread makes its result visible to the caller before the assertion reads
        // it.
        thread.Join();
    }
}
