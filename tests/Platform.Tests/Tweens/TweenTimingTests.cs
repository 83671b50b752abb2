/*
 * Checks when tweens start, step, finish and call back, by driving a test engine in frames of 0.1
 * seconds. Each test starts its own engine, creates tweens through the static Tween methods,
 * advances a known number of frames and then reads the tween's state or a captured local that its
 * setter or callback writes. Values in mid-flight are compared to four decimals because the frame
 * steps add up in floating point, while end values such as 10 are compared exactly.
 */
using Platform.Tweens;

namespace Platform.Tests.Tweens;

public class TweenTimingTests
{
    /// <summary>
    /// No ease is set, so the numbers pin the default one, a quadratic ease-out: at a tenth of the
    /// time 10 * (1 - 0.9²) = 1.9, and at half the time 10 * (1 - 0.5²) = 7.5.
    /// </summary>
    [Fact]
    public void A_float_tween_follows_its_ease_over_game_time_and_ends_exactly_at_its_end()
    {
        using var engine = TestEngine.Start();
        var values = new List<float>();
        var completed = 0;
        var tween = Tween.Float(0, 10, 1, values.Add).OnComplete(() => completed++);

        // Creating the tween must not call the setter; the first value arrives with the first
        // frame.
        Assert.Empty(values);
        engine.Frames(1, 0.1f);
        Assert.Equal(1.9f, values[^1], 4);
        engine.Frames(4, 0.1f);
        Assert.Equal(7.5f, values[^1], 4);
        Assert.Equal(0.5f, tween.Elapsed, 4);
        Assert.Equal(0, completed);

        engine.Frames(5, 0.1f);
        Assert.Equal(10f, values[^1]);
        Assert.Equal(1, completed);
        Assert.False(tween.IsActive);
        Assert.True(tween.IsComplete);

        // Ten values for thirteen frames shows that a finished tween neither writes nor completes
        // again.
        engine.Frames(3, 0.1f);
        Assert.Equal(10, values.Count);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void A_start_delay_holds_the_tween_and_its_start_value_is_read_when_the_delay_ends()
    {
        using var engine = TestEngine.Start();
        var value = 0f;
        var started = 0;
        var tween = Tween.To(() => value, v => value = v, 10, 1).SetEase(Ease.Linear).SetDelay(0.5f).OnStart(() => started++);

        // Four frames reach 0.4 of the 0.5 second delay. Changing the value now shows when the
        // start is read: a start captured at creation would be 0 instead of 4.
        engine.Frames(4, 0.1f);
        value = 4;
        Assert.Equal(0, started);
        Assert.False(tween.IsPlaying);
        Assert.True(tween.IsActive);

        // The fifth frame uses up the delay exactly, so the tween starts with no time left to move
        // and the value stays 4.
        engine.Frames(1, 0.1f);
        Assert.Equal(1, started);
        Assert.Equal(4f, value, 4);

        // Half of the one-second duration from 4 to 10 gives 4 + 6 * 0.5 = 7. The delay is not
        // counted in Duration.
        engine.Frames(5, 0.1f);
        Assert.Equal(7f, value, 4);
        Assert.Equal(0.5f, tween.Delay);
        Assert.Equal(1f, tween.Duration);

        engine.Frames(5, 0.1f);
        Assert.Equal(10f, value);
        Assert.False(tween.IsActive);
    }

    /// <summary>
    /// Five frames of 0.1 cover 0.5 seconds of unscaled time, so a linear tween from 0 to 1 should
    /// read 0.5 * timeScale: 0.25 at half speed, and exactly its full second at double speed.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.25f)]
    [InlineData(1f, 0.5f)]
    [InlineData(2f, 1f)]
    public void Tweens_run_on_scaled_game_time(float timeScale, float expected)
    {
        using var engine = TestEngine.Start();
        var value = 0f;
        Tween.Float(0, 1, 1, v => value = v).SetEase(Ease.Linear);
        Time.TimeScale = timeScale;

        engine.Frames(5, 0.1f);

        Assert.Equal(expected, value, 4);
    }

    [Fact]
    public void A_frozen_clock_holds_a_tween_until_time_runs_again()
    {
        using var engine = TestEngine.Start();
        var value = 0f;
        var tween = Tween.Float(0, 1, 1, v => value = v).SetEase(Ease.Linear).SetDelay(0.2f);
        // Three frames less the 0.2 second delay leave 0.1 of progress before the clock stops.
        engine.Frames(3, 0.1f);
        Time.TimeScale = 0;

        // Frozen frames add no progress, yet the tween still counts as playing. The nine later
        // frames supply the missing 0.9.
        engine.Frames(50, 0.1f);
        Assert.Equal(0.1f, value, 4);
        Assert.True(tween.IsPlaying);

        Time.TimeScale = 1;
        engine.Frames(9, 0.1f);
        Assert.Equal(1f, value);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void A_tween_made_during_a_frame_first_moves_in_the_next_frame()
    {
        using var engine = TestEngine.Start();
        var maker = new SceneObject("Maker").AddComponent<TweenMaker>();

        // The maker creates its tween inside this frame, and the tween must not also be stepped in
        // it. Its first update and first 0.1 of elapsed time belong to the second frame.
        engine.Frames(1, 0.1f);
        Assert.NotNull(maker.Tween);
        Assert.Equal(0, maker.Updates);

        engine.Frames(1, 0.1f);
        Assert.Equal(1, maker.Updates);
        Assert.Equal(0.1f, maker.Tween!.Elapsed, 4);
    }

    /// <summary>
    /// Both tweens write the same variable in every frame, so the sign left after a frame tells
    /// which wrote last. Running both creation orders rules out a result that depends on the target
    /// values.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Of_two_tweens_on_one_property_the_one_created_last_writes_last(bool upFirst)
    {
        using var engine = TestEngine.Start();
        var value = 0f;
        Tween MakeUp() => Tween.To(() => value, v => value = v, 10, 1);
        Tween MakeDown() => Tween.To(() => value, v => value = v, -10, 1);
        if (upFirst)
        {
            MakeUp();
            MakeDown();
        }
        else
        {
            MakeDown();
            MakeUp();
        }

        // Twelve frames outlast the one-second duration, so the loop also covers the frames in
        // which both tweens end.
        for (var frame = 0; frame < 12; frame++)
        {
            engine.Frames(1, 0.1f);
            if (upFirst) Assert.True(value <= 0, $"frame {frame}: {value}");
            else Assert.True(value >= 0, $"frame {frame}: {value}");
        }
        Assert.Equal(upFirst ? -10f : 10f, value);
    }

    [Fact]
    public void A_tween_started_inside_another_tweens_callback_runs_from_the_next_frame()
    {
        using var engine = TestEngine.Start();
        var second = 0f;
        ValueTween<float>? follower = null;
        Tween.Float(0, 1, 0.2f, _ => { }).OnComplete(() =>
            follower = Tween.Float(0, 1, 0.3f, v => second = v).SetEase(Ease.Linear));

        // The first tween completes in the second frame and creates the follower there. The
        // follower is registered but has not begun, so its setter has not moved the value from 0.
        engine.Frames(2, 0.1f);
        Assert.NotNull(follower);
        Assert.False(follower.IsPlaying);
        Assert.Equal(0f, second);

        // One 0.1 step of a 0.3 second linear tween gives a third; two more finish it and leave
        // the engine with no active tweens.
        engine.Frames(1, 0.1f);
        Assert.Equal(1 / 3f, second, 4);
        engine.Frames(2, 0.1f);
        Assert.Equal(1f, second);
        Assert.False(follower.IsActive);
        Assert.Equal(0, engine.Tweens.ActiveCount);
    }

    [Fact]
    public void A_delayed_call_runs_once_after_its_game_time_and_at_once_when_completed_early()
    {
        using var engine = TestEngine.Start();
        var calls = 0;
        Tween.DelayedCall(0.3f, () => calls++);
        // The checks fall at 0.2 and 0.4 seconds, on either side of the 0.3 second delay, so
        // rounding in the summed steps cannot decide the result.
        engine.Frames(2, 0.1f);
        Assert.Equal(0, calls);
        engine.Frames(2, 0.1f);
        Assert.Equal(1, calls);
        engine.Frames(5, 0.1f);
        Assert.Equal(1, calls);

        // Killing with complete set runs the callback inside the Kill call, without a frame. A
        // plain Kill drops it, even after its time has passed.
        var early = Tween.DelayedCall(5f, () => calls++);
        early.Kill(complete: true);
        Assert.Equal(2, calls);

        var dropped = Tween.DelayedCall(0.1f, () => calls++);
        dropped.Kill();
        engine.Frames(3, 0.1f);
        Assert.Equal(2, calls);
    }

    [Fact]
    public void A_failing_callback_stops_its_tween_with_an_error_and_leaves_the_others_running()
    {
        using var engine = TestEngine.Start();
        using var log = CaptureLogSink.Attach();
        var other = 0f;
        var failing = Tween.Float(0, 1, 1, _ => { }).OnUpdate(() => throw new InvalidOperationException("boom"));
        Tween.Float(0, 1, 0.5f, v => other = v);

        // Six frames give the healthy 0.5 second tween time to finish although the other one
        // threw. The failing tween ends inactive but not complete, so the two flags must be read
        // separately.
        engine.Frames(6, 0.1f);

        Assert.False(failing.IsActive);
        Assert.False(failing.IsComplete);
        Assert.Equal(1f, other);
        Assert.Contains(log.Messages(LogLevel.Error), m => m.Contains("boom"));
    }
}
