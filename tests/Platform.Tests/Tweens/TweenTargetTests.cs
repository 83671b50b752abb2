/*
 * Tests the link between tweens and the objects they act on: what happens when a target is
 * destroyed or inactive, and which properties the interface tweens drive. Each test creates scene
 * objects on a fresh engine, starts tweens, changes the objects between steps and compares values
 * and recorded callbacks. Loss of a target ends a tween silently, which differs from Kill, where
 * the kill callback runs.
 */
using System.Numerics;
using Platform.Tweens;
using Platform.UI;

namespace Platform.Tests.Tweens;

public class TweenTargetTests
{
    [Fact]
    public void A_tween_whose_target_is_destroyed_stops_without_completion_and_never_calls_back_again()
    {
        using var engine = TestEngine.Start();
        var owner = new SceneObject("Owner").AddComponent<TestGraphic>();
        var calls = new List<string>();
        var value = 0f;
        var tween = Tween.Float(0, 1, 1, v => value = v).SetTarget(owner)
            .OnUpdate(() => calls.Add("update")).OnComplete(() => calls.Add("complete")).OnKill(() => calls.Add("kill"));
        engine.Frames(3, 0.1f);
        var seen = value;

        // Destroying the scene object takes its component along, and that component is the tween's
        // target.
        owner.SceneObject.Destroy();
        engine.Frames(20, 0.1f);
        tween.Kill(complete: true);

        // One update for each of the three frames before the destruction. Not even the kill
        // callback follows, and the later Kill with completion finds a tween that has already
        // ended.
        Assert.Equal(["update", "update", "update"], calls);
        Assert.Equal(seen, value);
        Assert.False(tween.IsActive);
        Assert.False(tween.IsComplete);
    }

    [Fact]
    public void A_sequence_bound_to_a_destroyed_target_runs_neither_its_inner_callbacks_nor_its_completion()
    {
        using var engine = TestEngine.Start();
        var popup = new SceneObject("Popup").AddComponent<TestGraphic>();
        var calls = new List<string>();
        Tween.Sequence()
            .Join(popup.TweenAlpha(0, 0.5f).OnComplete(() => calls.Add("fade complete")))
            .AppendCallback(() => calls.Add("callback"))
            .SetTarget(popup)
            .OnComplete(() => calls.Add("complete"));
        // At 0.2 s the half-second fade is still running, so no callback has been due yet.
        engine.Frames(2, 0.1f);

        popup.Destroy();
        engine.Frames(10, 0.1f);

        Assert.Empty(calls);
    }

    [Fact]
    public void A_tween_whose_own_target_is_destroyed_drops_out_of_its_sequence_which_runs_on()
    {
        using var engine = TestEngine.Start();
        var panel = new SceneObject("Panel");
        var icon = new SceneObject("Icon", panel).AddComponent<TestGraphic>();
        var calls = new List<string>();
        // The fade belongs to the icon, while the sequence and the scale tween belong to the
        // panel. Only the icon is destroyed below, so only the fade drops out, without its
        // completion callback.
        var sequence = Tween.Sequence()
            .Join(icon.TweenAlpha(0, 0.5f).OnComplete(() => calls.Add("fade complete")))
            .Join(panel.RectTransform.TweenScale(2, 1).SetEase(Ease.Linear))
            .SetTarget(panel)
            .OnComplete(() => calls.Add("complete"));
        engine.Frames(2, 0.1f);

        icon.Destroy();
        // Brings the total to 1.2 s, past the end of the one-second scale tween that still carries
        // the sequence.
        engine.Frames(10, 0.1f);

        Assert.Equal(["complete"], calls);
        Assert.Equal(new Vector3(2), panel.RectTransform.LocalScale);
        Assert.False(sequence.IsActive);
    }

    [Theory]
    [InlineData(true, false, 1)]
    [InlineData(true, true, 0)]
    [InlineData(false, false, 0)]
    public void The_warning_switch_reports_each_tween_that_begins_on_an_inactive_object_once(bool warn, bool active, int expected)
    {
        using var engine = TestEngine.Start();
        using var log = CaptureLogSink.Attach();
        // The switch is static and would carry over into other tests, so the finally block puts it
        // back.
        var saved = TweenSettings.WarnOnDisabledTargets;
        try
        {
            TweenSettings.WarnOnDisabledTargets = warn;
            var parent = new SceneObject("Parent");
            var group = new SceneObject("Group", parent).AddComponent<CanvasGroup>();
            // It is the parent that is switched off, so the warning must also cover an object that
            // is inactive only through its parent, and it must name the tweened object.
            parent.SetActive(active);

            group.TweenAlpha(0, 0.5f);
            engine.Frames(10, 0.1f);

            Assert.Equal(expected, log.Messages(LogLevel.Warning).Count(m => m.Contains("inactive") && m.Contains("Group")));
            // Inactivity leads to a warning at most; the tween still runs to its end.
            Assert.Equal(0f, group.Alpha);
        }
        finally
        {
            TweenSettings.WarnOnDisabledTargets = saved;
        }
    }

    [Fact]
    public void Interface_tweens_drive_their_properties_and_start_from_the_current_value_or_an_explicit_one()
    {
        using var engine = TestEngine.Start();
        var obj = new SceneObject("Panel");
        var rect = obj.RectTransform;
        var image = obj.AddComponent<TestGraphic>();
        var group = obj.AddComponent<CanvasGroup>();
        rect.AnchoredPosition = new Vector2(100, 0);
        image.Color = new Color(0.2f, 0.4f, 0.6f, 1f);

        rect.TweenAnchoredPosition(new Vector2(200, 50), 1).SetEase(Ease.Linear);
        // From replaces the start value otherwise read from the property, so halfway the scale is
        // (0.5 + 1) / 2 = 0.75.
        rect.TweenScale(1f, 1).From(new Vector3(0.5f)).SetEase(Ease.Linear);
        group.TweenAlpha(0, 1).SetEase(Ease.Linear);
        image.TweenAlpha(0, 1).SetEase(Ease.Linear);
        engine.Frames(5, 0.1f);

        Assert.Equal(new Vector2(150, 25), rect.AnchoredPosition);
        Assert.Equal(new Vector3(0.75f), rect.LocalScale);
        Assert.Equal(0.5f, group.Alpha, 4);
        // The alpha tween changes only the A component; red, green and blue must stay as they were
        // set.
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.5f), image.Color with { A = MathF.Round(image.Color.A, 4) });

        // The alpha tween has 0.5 s left, so both tweens write the image's colour and finish in
        // the same frame. The colour tween, started later, must have the last word.
        image.TweenColor(Color.Black, 0.5f);
        engine.Frames(5, 0.1f);
        Assert.Equal(Color.Black, image.Color);
        // The shortcut sets the graphic as the tween's target by itself, which is what ties the
        // tween to the graphic's destruction.
        Assert.Same(image, image.TweenColor(Color.White, 1).Target);
    }
}
