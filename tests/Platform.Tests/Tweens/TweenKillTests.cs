/*
 * Tests what Kill does to values, flags and callbacks, with and without completion, at different
 * points of a tween's life. The callbacks write to a log, so each test compares both which of them
 * ran and in what order. Plain Kill freezes everything in place, while Kill with complete: true
 * plays the rest at once inside the call. The last tests kill or start sequences from within
 * callbacks, where the order of these steps matters most.
 */
using Platform.Tweens;

namespace Platform.Tests.Tweens;

public class TweenKillTests
{
    [Fact]
    public void Kill_without_completion_leaves_values_where_they_are_and_runs_only_the_kill_callback()
    {
        using var engine = TestEngine.Start();
        var log = new List<string>();
        float a = 0, b = 0;
        var sequence = Tween.Sequence()
            .Append(Tween.Float(0, 1, 1, v => a = v).SetEase(Ease.Linear).OnComplete(() => log.Add("a complete")))
            .Join(Tween.Float(0, 1, 2, v => b = v).SetEase(Ease.Linear).OnKill(() => log.Add("b kill")))
            .AppendCallback(() => log.Add("callback"))
            .OnComplete(() => log.Add("complete"))
            .OnKill(() => log.Add("kill"));
        engine.Frames(5, 0.1f);

        sequence.Kill();
        // These frames would carry both tweens past their ends if the kill had left anything
        // running.
        engine.Frames(30, 0.1f);

        // Only the sequence's own kill callback runs; the one registered on the joined tween stays
        // silent.
        Assert.Equal(["kill"], log);
        Assert.Equal((0.5f, 0.25f), (a, b));
        Assert.False(sequence.IsActive);
        Assert.False(sequence.IsComplete);
    }

    [Fact]
    public void Kill_with_completion_jumps_every_step_to_its_end_and_runs_the_passed_callbacks_in_time_order()
    {
        using var engine = TestEngine.Start();
        var log = new List<string>();
        float a = 0, b = 0;
        var sequence = Tween.Sequence()
            .Append(Tween.Float(0, 1, 0.2f, v => a = v).OnStart(() => log.Add("a start")).OnComplete(() => log.Add("a complete")))
            .InsertCallback(0.1f, () => log.Add("early callback"))
            .AppendCallback(() => log.Add("callback"))
            .Append(Tween.To(() => b, v => b = v, 5, 1).OnStart(() => log.Add("b start")).OnComplete(() => log.Add("b complete")))
            .AppendInterval(3)
            .OnStart(() => log.Add("start"))
            .OnComplete(() => log.Add("complete"))
            .OnKill(() => log.Add("kill"));
        // A single frame to 0.15 s passes the starts and the callback at 0.1 s but not the end of
        // the first tween at 0.2 s. The marker added next separates what ran in the frame from
        // what Kill runs.
        engine.Frames(1, 0.15f);
        log.Add("-- kill");

        sequence.Kill(complete: true);

        // The first tween's end, the appended callback and the second tween's start all fall on
        // 0.2 s and run in the order they were appended. The kill callback comes last, after
        // completion.
        Assert.Equal(["start", "a start", "early callback", "-- kill", "a complete", "callback", "b start", "b complete", "complete", "kill"], log);
        Assert.Equal((1f, 5f), (a, b));
        Assert.True(sequence.IsComplete);
        engine.Frames(5);
        Assert.Equal(10, log.Count);
    }

    [Fact]
    public void Kill_with_completion_before_the_first_update_still_reads_start_values_and_ends_at_the_end_values()
    {
        using var engine = TestEngine.Start();
        var value = 3f;
        var order = new List<string>();
        var tween = Tween.To(() => value, v => value = v, 8, 1).SetDelay(2)
            .OnStart(() => order.Add("start")).OnUpdate(() => order.Add("update"))
            .OnComplete(() => order.Add("complete")).OnKill(() => order.Add("kill"));

        // The two-second delay is skipped, but the tween still goes through a start, one update
        // and a completion in this call.
        tween.Kill(complete: true);

        Assert.Equal(8f, value);
        Assert.Equal(["start", "update", "complete", "kill"], order);
    }

    [Fact]
    public void Killing_an_ended_tween_does_nothing()
    {
        using var engine = TestEngine.Start();
        var kills = 0;
        var tween = Tween.Float(0, 1, 0.1f, _ => { }).OnKill(() => kills++);
        engine.Frames(2, 0.1f);

        tween.Kill();
        tween.Kill(complete: true);

        // The single call came from the natural end at 0.1 s, which runs the kill callback too;
        // the later kills add none.
        Assert.Equal(1, kills);
    }

    [Fact]
    public void A_callback_may_complete_its_own_sequence_and_the_sequence_catches_up_to_its_end()
    {
        using var engine = TestEngine.Start();
        var log = new List<string>();
        var value = 0f;
        // Declared before it is built so that the callback can capture it; the callback runs
        // during a frame, when the variable has been assigned.
        Sequence? sequence = null;
        sequence = Tween.Sequence()
            .Append(Tween.Float(0, 1, 1, v => value = v).SetEase(Ease.Linear).OnComplete(() => log.Add("tween complete")))
            .InsertCallback(0.2f, () => sequence!.Kill(complete: true))
            .AppendCallback(() => log.Add("end callback"))
            .OnComplete(() => log.Add("complete"));

        // The callback at 0.2 s kills the sequence while the engine is advancing it. The steps
        // still ahead run once each, and the third frame adds nothing.
        engine.Frames(3, 0.1f);

        Assert.Equal(["tween complete", "end callback", "complete"], log);
        Assert.Equal(1f, value);
        Assert.False(sequence.IsActive);
    }

    [Fact]
    public void A_completion_that_starts_a_new_sequence_leaves_it_running()
    {
        using var engine = TestEngine.Start();
        var hides = 0;
        Sequence? current = null;
        void Show() => current = Tween.Sequence().AppendInterval(2).OnComplete(() => hides++);
        Show();
        var first = current!;
        // Only the first sequence restarts on kill. Its replacement has no kill callback, so the
        // chain stops after one renewal.
        first.OnKill(Show);

        first.Kill(complete: true);

        Assert.Equal(1, hides);
        Assert.NotSame(first, current);
        Assert.True(current!.IsActive);
        // 2.1 s is enough for the replacement's two-second interval, which proves that it was
        // really running and not swept away with the first.
        engine.Frames(21, 0.1f);
        Assert.Equal(2, hides);
    }
}
