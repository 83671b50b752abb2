/*
 * Tests how sequences place tweens, intervals and callbacks on one time line and when they end.
 * Each test builds a sequence by chained calls, steps the engine by fixed amounts and compares the
 * captured values and log with the position reached. Building has to be finished before the first
 * step, since a sequence that has begun rejects changes. Tweens that set no ease run quadratic
 * ease-out, which several expected values depend on.
 */
using Platform.Tweens;

namespace Platform.Tests.Tweens;

public class SequenceTests
{
    [Fact]
    public void Joined_tweens_start_together_and_the_sequence_ends_with_the_longest_delay_included()
    {
        using var engine = TestEngine.Start();
        float a = 0, b = 0, c = 0;
        var completed = 0;
        var sequence = Tween.Sequence()
            .Join(Tween.Float(0, 1, 0.3f, v => a = v).SetEase(Ease.Linear))
            .Join(Tween.Float(0, 1, 1.0f, v => b = v).SetEase(Ease.Linear).SetDelay(0.5f))
            .Join(Tween.Float(0, 1, 0.4f, v => c = v).SetEase(Ease.Linear))
            .OnComplete(() => completed++);

        // The second tween ends last: 0.5 s of delay plus 1.0 s of running.
        Assert.Equal(1.5f, sequence.Duration, 5);
        engine.Frames(2, 0.1f);
        // At 0.2 s the first tween is at 0.2 / 0.3, the second is still in its delay and the third
        // is at 0.2 / 0.4.
        Assert.Equal((2 / 3f, 0f, 0.5f), (a, b, c), new Tolerance());

        engine.Frames(12, 0.1f);
        // At 1.4 s the delayed tween has run for 0.9 s, while the two shorter ones hold their end
        // values.
        Assert.Equal((1f, 0.9f, 1f), (a, b, c), new Tolerance());
        Assert.Equal(0, completed);

        engine.Frames(1, 0.1f);
        Assert.Equal(1f, b);
        Assert.Equal(1, completed);
        Assert.False(sequence.IsActive);
    }

    [Fact]
    public void Appended_steps_follow_each_other_with_intervals_and_callbacks_in_between()
    {
        using var engine = TestEngine.Start();
        var log = new List<string>();
        float icon = 1, text = 1;
        // The time line is: both values set to 0 at 0, callback at 0.05, icon in until 0.2, text
        // in until 0.35, pause until 2.35, text out until 2.5, icon out until 2.65. Join starts a
        // tween together with the step appended before it.
        var sequence = Tween.Sequence()
            .Append(Tween.To(() => icon, v => icon = v, 0, 0))
            .Join(Tween.To(() => text, v => text = v, 0, 0))
            .AppendInterval(0.05f)
            .AppendCallback(() => log.Add($"layout at {Time.Elapsed:F2}"))
            .Append(Tween.To(() => icon, v => icon = v, 0.75f, 0.15f))
            .Append(Tween.To(() => text, v => text = v, 1, 0.15f))
            .AppendInterval(2)
            .Append(Tween.To(() => text, v => text = v, 0, 0.15f))
            .Append(Tween.To(() => icon, v => icon = v, 0, 0.15f))
            .OnComplete(() => log.Add($"done at {Time.Elapsed:F2}"));

        Assert.Equal(2.65f, sequence.Duration, 4);
        // A single frame lands on 0.05, so it must both apply the zero-length tweens and run the
        // callback.
        engine.Frames(1, 0.05f);
        Assert.Equal((0f, 0f), (icon, text));
        Assert.Equal(["layout at 0.05"], log);

        engine.Frames(3, 0.05f);
        Assert.Equal(0.75f, icon);
        Assert.Equal(0f, text);
        engine.Frames(3, 0.05f);
        Assert.Equal(1f, text);

        // Seven frames have passed; 39 more reach 2.30 s, just inside the pause, so neither
        // fade-out has begun.
        engine.Frames(39, 0.05f);
        Assert.Equal((0.75f, 1f), (icon, text));
        // Now at 2.60 s: the text is out, and the icon is two thirds through its fade, at about
        // 0.75 / 9 = 0.083 with the default ease.
        engine.Frames(6, 0.05f);
        Assert.Equal(0f, text);
        Assert.InRange(icon, 0.01f, 0.2f);
        Assert.Single(log);
        engine.Frames(1, 0.05f);
        Assert.Equal(["layout at 0.05", "done at 2.65"], log);
        Assert.Equal((0f, 0f), (icon, text));
    }

    [Fact]
    public void Insert_places_tweens_and_callbacks_at_absolute_times()
    {
        using var engine = TestEngine.Start();
        var log = new List<string>();
        var value = 0f;
        // The callback is inserted after the tween but at an earlier time, so the log shows that
        // time and not the order of calls decides.
        var sequence = Tween.Sequence()
            .Insert(0.5f, Tween.Float(0, 1, 0.2f, v => value = v).OnStart(() => log.Add($"tween {Time.Elapsed:F1}")))
            .InsertCallback(0.3f, () => log.Add($"callback {Time.Elapsed:F1}"))
            .OnComplete(() => log.Add($"done {Time.Elapsed:F1}"));

        engine.Frames(10, 0.1f);

        Assert.Equal(0.7f, sequence.Duration, 5);
        Assert.Equal(["callback 0.3", "tween 0.5", "done 0.7"], log);
        Assert.Equal(1f, value);
    }

    [Fact]
    public void The_sequence_time_line_is_linear_while_each_tween_keeps_its_own_ease()
    {
        using var engine = TestEngine.Start();
        var value = 0f;
        // At 1.5 s the tween is halfway and its own ease-out gives 0.75. Were the sequence eased
        // as well, its position would be 1.875 s and the value about 0.98.
        Tween.Sequence().AppendInterval(1).Append(Tween.Float(0, 1, 1, v => value = v));

        engine.Frames(15, 0.1f);

        Assert.Equal(0.75f, value, 4);
    }

    [Fact]
    public void An_empty_sequence_completes_once_on_the_next_update()
    {
        using var engine = TestEngine.Start();
        var log = new List<string>();
        var sequence = Tween.Sequence().OnStart(() => log.Add("start")).OnComplete(() => log.Add("complete")).OnKill(() => log.Add("kill"));

        // Even with nothing to run, the callbacks wait for an update, which leaves the caller time
        // to add steps.
        Assert.Empty(log);
        Assert.True(sequence.IsActive);
        engine.Frames(1);
        Assert.Equal(["start", "complete", "kill"], log);
        Assert.False(sequence.IsActive);
        engine.Frames(5);
        Assert.Equal(3, log.Count);
    }

    [Fact]
    public void Sequences_nest_and_a_delay_on_a_sequence_shifts_all_of_it()
    {
        using var engine = TestEngine.Start();
        var value = 0f;
        var inner = Tween.Sequence().Append(Tween.Float(0, 1, 0.2f, v => value = v).SetEase(Ease.Linear));
        // The inner tween starts at 0.2 + 0.3 = 0.5 s, so after six frames it is halfway through
        // its 0.2 s.
        var outer = Tween.Sequence().AppendInterval(0.3f).Append(inner).SetDelay(0.2f);

        engine.Frames(6, 0.1f);
        Assert.Equal(0.5f, value, 4);
        // A sequence's own delay is not part of its Duration: 0.3 + 0.2 = 0.5. The delay of a
        // member tween does count, as the first test shows.
        Assert.Equal(0.5f, outer.Duration, 5);
        engine.Frames(1, 0.1f);
        Assert.Equal(1f, value);
        Assert.False(inner.IsActive);
        Assert.False(outer.IsActive);
    }

    [Fact]
    public void A_sequence_is_closed_to_changes_once_it_has_begun_and_a_tween_joins_only_one_sequence_before_it_runs()
    {
        using var engine = TestEngine.Start();
        var sequence = Tween.Sequence().AppendInterval(1);
        var member = Tween.Float(0, 1, 1, _ => { });
        sequence.Append(member);
        var running = Tween.Float(0, 1, 1, _ => { });

        // Once a tween belongs to a sequence, it can neither join another nor be killed or delayed
        // on its own. A sequence cannot contain itself either.
        Assert.Throws<InvalidOperationException>(() => Tween.Sequence().Append(member));
        Assert.Throws<InvalidOperationException>(() => member.Kill());
        Assert.Throws<InvalidOperationException>(() => member.SetDelay(1));
        Assert.Throws<InvalidOperationException>(() => sequence.Append(sequence));
        // One frame begins both the sequence and the free tween; from then on the first takes no
        // steps and the second can no longer join one.
        engine.Frames(1);
        Assert.Throws<InvalidOperationException>(() => sequence.AppendInterval(1));
        Assert.Throws<InvalidOperationException>(() => Tween.Sequence().Append(running));
    }

    private sealed class Tolerance : IEqualityComparer<(float, float, float)>
    {
        public bool Equals((float, float, float) x, (float, float, float) y) =>
            MathF.Abs(x.Item1 - y.Item1) < 1e-4f && MathF.Abs(x.Item2 - y.Item2) < 1e-4f && MathF.Abs(x.Item3 - y.Item3) < 1e-4f;

        /// <summary>
        /// Tuples that count as equal within the tolerance could hash differently by value, so a
        /// constant keeps the hash consistent with Equals.
        /// </summary>
        public int GetHashCode((float, float, float) obj) => 0;
    }
}
