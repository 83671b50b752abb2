/*
 * Covers the path from a target frame rate to the time a frame takes. FramePacing turns the target
 * into an interval and the vertical sync count into a mode, FramePacer sleeps until the next frame
 * is due, and HeadlessHost steps the engine by that interval. The pacer tests use FakeClock, whose
 * sleep just moves the time, so their figures are exact and nothing really waits. The host tests
 * run unpaced for the same reason and count frames instead.
 */
using System.Collections;

namespace Platform.Tests.Loop;

public sealed class FramePacingTests
{
    /// <summary>A clock that moves only when slept on or told to, recording every sleep.</summary>
    private sealed class FakeClock
    {
        public TimeSpan Now { get; set; }

        public List<TimeSpan> Sleeps { get; } = [];

        /// <summary>
        /// Sleeping has to advance Now, as the pacer would otherwise see no time pass. Without a
        /// catchUp value the pacer uses its own default.
        /// </summary>
        public FramePacer Pacer(TimeSpan? catchUp = null) => new(() => Now, sleep =>
        {
            Sleeps.Add(sleep);
            Now += sleep;
        }, catchUp);
    }

    private static readonly TimeSpan Interval = TimeSpan.FromMilliseconds(10);

    [Theory]
    [InlineData(120, 120)]
    [InlineData(30, 30)]
    [InlineData(-1, 60)]
    [InlineData(0, 60)]
    public void The_frame_interval_follows_the_target_frame_rate_and_a_target_left_to_the_platform_runs_at_60(int target, int frameRate)
    {
        Assert.Equal(frameRate, FramePacing.FrameRateFor(target));
        // The division drops the remainder: 10,000,000 ticks at 120 frames give 83,333 ticks, just
        // under 8.34 ms.
        Assert.Equal(TimeSpan.FromTicks(TimeSpan.TicksPerSecond / frameRate), FramePacing.FrameInterval(target));
    }

    /// <summary>
    /// Only zero, the sign and "one or more" matter: a count of 2 still waits for every refresh and
    /// is not halved.
    /// </summary>
    [Theory]
    [InlineData(0, VerticalSync.Off)]
    [InlineData(1, VerticalSync.EveryRefresh)]
    [InlineData(2, VerticalSync.EveryRefresh)]
    [InlineData(-1, VerticalSync.Adaptive)]
    [InlineData(-2, VerticalSync.Adaptive)]
    public void The_vertical_sync_count_chooses_how_the_window_waits(int count, VerticalSync sync) =>
        Assert.Equal(sync, FramePacing.VerticalSyncFor(count));

    [Fact]
    public void Frames_that_finish_early_sleep_until_their_interval_is_up_without_drifting()
    {
        var clock = new FakeClock();
        var pacer = clock.Pacer();

        // The first call has no frame before it, so it returns zero without sleeping and sets the
        // start of the schedule.
        Assert.Equal(TimeSpan.Zero, pacer.WaitForNextFrame(Interval));
        clock.Now += TimeSpan.FromMilliseconds(3);
        // 3 ms of work leave 7 ms to sleep. The result is the whole time since the last call, work
        // and sleep together.
        Assert.Equal(Interval, pacer.WaitForNextFrame(Interval));
        // A frame that took 14 ms of a 10 ms interval is followed by one that catches up the 4 ms.
        clock.Now += TimeSpan.FromMilliseconds(14);
        Assert.Equal(TimeSpan.FromMilliseconds(14), pacer.WaitForNextFrame(Interval));
        Assert.Equal(TimeSpan.FromMilliseconds(24), clock.Now);
        clock.Now += TimeSpan.FromMilliseconds(1);
        // Frames stay due at 10, 20 and 30 ms whatever the last one took. The clock stands at 25
        // ms, so 5 ms of sleep reach 30, which is 6 ms after the previous call returned at 24.
        Assert.Equal(TimeSpan.FromMilliseconds(6), pacer.WaitForNextFrame(Interval));

        Assert.Equal([TimeSpan.FromMilliseconds(7), TimeSpan.FromMilliseconds(5)], clock.Sleeps);
        Assert.Equal(TimeSpan.FromMilliseconds(30), clock.Now);
    }

    [Fact]
    public void A_host_far_behind_starts_counting_afresh_instead_of_running_frames_back_to_back()
    {
        var clock = new FakeClock();
        var pacer = clock.Pacer();
        pacer.WaitForNextFrame(Interval);

        // The frame was due at 10 ms and comes at 250. The next call returns without sleeping and
        // takes 250 as the new start, so the one after it sleeps a full interval to 260 instead of
        // rushing through the missed frames.
        clock.Now += TimeSpan.FromMilliseconds(250);
        pacer.WaitForNextFrame(Interval);
        pacer.WaitForNextFrame(Interval);

        Assert.Equal([Interval], clock.Sleeps);
        Assert.Equal(TimeSpan.FromMilliseconds(260), clock.Now);
    }

    [Fact]
    public void A_host_allowed_to_catch_up_runs_late_frames_back_to_back_until_due_and_starts_afresh_beyond_its_allowance()
    {
        var clock = new FakeClock();
        var pacer = clock.Pacer(catchUp: TimeSpan.FromMilliseconds(50));
        pacer.WaitForNextFrame(Interval);

        // A frame of 35 ms: the frames due at 10, 20 and 30 ms run at once, the next one sleeps until 40 ms.
        clock.Now += TimeSpan.FromMilliseconds(35);
        for (var frame = 0; frame < 4; frame++) pacer.WaitForNextFrame(Interval);
        Assert.Equal([TimeSpan.FromMilliseconds(5)], clock.Sleeps);
        Assert.Equal(TimeSpan.FromMilliseconds(40), clock.Now);

        // 60 ms late is beyond the allowance: counting starts afresh.
        clock.Now += TimeSpan.FromMilliseconds(70);
        // The frame was due at 50 ms and the clock stands at 110, so it is 60 ms late against an
        // allowance of 50. The first call restarts the schedule at 110 and the second sleeps a
        // full interval to 120.
        pacer.WaitForNextFrame(Interval);
        pacer.WaitForNextFrame(Interval);
        Assert.Equal([TimeSpan.FromMilliseconds(5), Interval], clock.Sleeps);
        Assert.Equal(TimeSpan.FromMilliseconds(120), clock.Now);
    }

    [Fact]
    public void The_headless_host_steps_by_the_target_frame_rate_unless_given_a_fixed_step()
    {
        using var engine = TestEngine.Start();
        Application.TargetFrameRate = 120;
        // The frame count belongs to the engine and runs on from host to host, hence the limits 3,
        // 6 and 9: each run adds three frames.
        new HeadlessHost(engine).Run(stop: () => Time.FrameCount >= 3, paced: false);
        Assert.Equal(1f / 120, Time.UnscaledDeltaTime, 1e-6f);

        Application.TargetFrameRate = -1;
        new HeadlessHost(engine).Run(stop: () => Time.FrameCount >= 6, paced: false);
        Assert.Equal(1f / 60, Time.UnscaledDeltaTime, 1e-6f);

        // The fixed step wins over the target frame rate, which is still set to -1 here.
        new HeadlessHost(engine, fixedDeltaSeconds: 0.25f).Run(stop: () => Time.FrameCount >= 9, paced: false);
        Assert.Equal(0.25f, Time.UnscaledDeltaTime, 1e-6f);
    }

    /// <summary>
    /// The expected count is the rate times 0.1 s, for example 12 frames of 1/120 s. A wait that
    /// ends a frame early or late through rounding fails.
    /// </summary>
    [Theory]
    [InlineData(120, 12)]
    [InlineData(60, 6)]
    [InlineData(30, 3)]
    public void A_wait_of_a_tenth_of_a_second_in_the_headless_host_takes_the_frames_the_rate_makes_of_it(int frameRate, int frames)
    {
        using var engine = TestEngine.Start();
        Application.TargetFrameRate = frameRate;
        var host = new SceneObject("Host").AddComponent<WaitingBehaviour>();
        var started = 0;
        var resumed = 0;
        // Forty frames pass first, so the wait starts on a clock that has already added up many
        // inexact steps, not at zero.
        new HeadlessHost(engine).Run(stop: () => Time.FrameCount >= 40, paced: false);
        host.StartRoutine(Waits());
        // The limit of 80 ends the run if the routine is not resumed; resumed then stays 0 and the
        // assertion fails instead of the test hanging.
        new HeadlessHost(engine).Run(stop: () => resumed > 0 || Time.FrameCount >= 80, paced: false);

        Assert.Equal(frames, resumed - started);

        IEnumerator Waits()
        {
            // Both counts are read inside the routine, so the difference covers the wait alone and
            // not the frames before it began.
            started = Time.FrameCount;
            yield return Wait.Seconds(0.1f);
            resumed = Time.FrameCount;
        }
    }

    /// <summary>
    /// Has no behaviour of its own; it gives the test a component to start a routine on.
    /// </summary>
    private sealed class WaitingBehaviour : Behaviour;
}
