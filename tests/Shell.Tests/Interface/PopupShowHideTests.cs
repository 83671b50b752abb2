/*
 * Checks how one popup moves through showing, shown, hiding and hidden, and what its tweens,
 * listeners and payload callbacks do on the way. Tests start an engine, load a PopupScene, give
 * orders through the manager and then step time by hand with engine.Frames(count, seconds), so
 * tween values can be worked out exactly. The popup's Journal records the order of its show and
 * hide steps. With the timings used here a full show takes 1.5 s and a hide 1.0 s, which is why 8
 * frames of 0.25 s follow a show and 5 follow a hide.
 */
using System.Numerics;
using Platform;

public sealed class PopupShowHideTests
{
    private const Initial_EPopupKey Vip = Initial_EPopupKey.VIP_LOUNGE;


    /// <summary>
    /// Read anew on each use, because the tests load a scene with a manager of their own.
    /// </summary>
    private static Initial_PopupsManager Manager => Initial_PopupsManager.Instance;

    /// <summary>
    /// Walks one popup through its whole life and checks the state on both sides of each boundary:
    /// hidden after load, showing, shown, hiding, hidden again. The start position lies off screen
    /// at -2000 so that a panel left in the wrong place is noticed.
    /// </summary>
    [Fact]
    public void A_popup_starts_hidden_opens_by_key_and_closes_by_key_through_its_states()
    {
        using var engine = TestEngine.Start();
        using var scenes = PopupScene.Load(engine, new PopupSetup("VIP_LOUNGE", "\"showStartPosition\": [0, -2000, 0], \"showEndPosition\": [0, 10, 0]"));
        var popup = PopupScene.Popup(Vip);

        Assert.Same(popup, Manager.GetPopup(Vip));
        Assert.False(popup.Panel.ActiveSelf);
        Assert.False(popup.Overlay!.SceneObject.ActiveSelf);
        Assert.False(popup.Group.Interactable);
        Assert.Equal(new Vector3(0, -2000, 0), popup.Panel.RectTransform.LocalPosition);
        Assert.False(Manager.IsPopupActive);

        var payload = new Initial_Payload();
        Manager.ShowPopup(Vip, payload);

        Assert.True(Manager.IsPopupActive);
        Assert.Equal(Vip, Manager.CurrentPopupKey);
        Assert.Same(payload, popup.ShownWith);
        Assert.Same(payload, Manager.GetPopUpPayloadData(Vip));
        // The default passed here is the opposite of the expected value, so the assertion proves
        // that the show wrote Forced = false into the payload; an absent parameter would give
        // true.
        Assert.False(payload.GetParam(Initial_EPayloadKey.Forced, true));
        Assert.True(popup.Panel.ActiveSelf);
        Assert.True(popup.Overlay.SceneObject.ActiveSelf);
        Assert.Equal(new Platform.Color(0, 0, 0, 0), popup.OverlayImage.Color);
        Assert.False(popup.Group.Interactable);

        // Five frames make 1.25 s, short of the 1.5 s that the slide needs with its 0.5 s delay
        // and 1.0 s run. The sixth frame reaches 1.5 s and completes the show, and only then does
        // the group accept input.
        engine.Frames(5, 0.25f);
        Assert.DoesNotContain("show complete", popup.Journal);
        engine.Frames(1, 0.25f);
        Assert.Equal(["show start", "show complete"], popup.Journal);
        Assert.True(popup.Shown);
        Assert.True(popup.Group.Interactable);
        Assert.Equal(new Vector3(0, 10, 0), popup.Panel.RectTransform.LocalPosition);
        Assert.Equal(new Platform.Color(0, 0, 0, 0.8f), popup.OverlayImage.Color);

        // A second show of an open key does nothing, and its payload is not touched.
        var ignored = new Initial_Payload();
        Manager.ShowPopup(Vip, ignored);
        Assert.Same(payload, popup.ShownWith);
        // Getting the default back shows that Forced was never written, so the refused show left
        // this payload alone.
        Assert.True(ignored.GetParam(Initial_EPayloadKey.Forced, true));

        Assert.Equal(Initial_EPopupKey.NULL, Manager.PreviousPopupKey);
        Manager.HidePopup(Vip);
        // The manager stops counting the popup as open as soon as the hide starts, and input is
        // cut at the same moment, while the panel stays active until the tweens end.
        Assert.False(Manager.IsPopupActive);
        Assert.Equal(Vip, Manager.PreviousPopupKey);
        Assert.False(popup.Group.Interactable);
        Assert.True(popup.Panel.ActiveSelf);

        // 0.75 s is still inside the 1.0 s hide; the fourth frame ends it, and completion
        // deactivates panel and overlay and leaves the panel at its start position for the next
        // show.
        engine.Frames(3, 0.25f);
        Assert.True(popup.Panel.ActiveSelf);
        engine.Frames(1, 0.25f);
        Assert.False(popup.Panel.ActiveSelf);
        Assert.False(popup.Overlay.SceneObject.ActiveSelf);
        Assert.False(popup.Shown);
        Assert.Equal(new Vector3(0, -2000, 0), popup.Panel.RectTransform.LocalPosition);
        Assert.Equal(["show start", "show complete", "hide start", "hide complete"], popup.Journal);
        // The key of the last popup opened by key stays after it closed.
        Assert.Equal(Vip, Manager.CurrentPopupKey);
    }

    /// <summary>
    /// Samples the tweens at chosen times instead of only at the end, so a changed duration, ease
    /// or delay shows up as a wrong number. The curve [[0, 0], [1, 1]] and the Linear scale ease
    /// keep the expected values simple proportions.
    /// </summary>
    [Fact]
    public void The_show_sequence_runs_its_four_tweens_with_their_targets_durations_eases_and_delay()
    {
        using var engine = TestEngine.Start();
        using var scenes = PopupScene.Load(engine, new PopupSetup("VIP_LOUNGE",
            "\"showStartPosition\": [0, -1000, 0], \"showEndPosition\": [0, 0, 0], \"positionEndBounce\": [[0, 0], [1, 1]], " +
            "\"showStartScale\": [0.5, 0.5, 1], \"showScaleBounce\": \"Linear\"", Fade: true));
        var popup = PopupScene.Popup(Vip);

        Manager.ShowPopup(Vip);
        Assert.Equal(new Vector3(0.5f, 0.5f, 1), popup.Scaled.RectTransform.LocalScale);

        // At 0.2 s the overlay has 0.2 of its way to 0.8, which is 0.16; the fade has 0.2 / 0.4 =
        // 0.5; the scale has gone from 0.5 to 0.5 + 0.2 * 0.5 = 0.6 in x and y and from 1 to 0.8
        // in z.
        engine.Frames(1, 0.2f);
        Near(0.16f, popup.OverlayImage.Color.A);                        // linear over 1.0 s
        Near(0.5f, popup.Fade!.Alpha);                                  // from 0, linear over 0.4 s
        Near(new Vector3(0.6f, 0.6f, 0.8f), popup.Scaled.RectTransform.LocalScale); // towards (1, 1, 0) over 1.0 s
        Near(new Vector3(0, -1000, 0), popup.Panel.RectTransform.LocalPosition);    // waits out its 0.5 s delay

        // Brings the clock to 1.0 s: overlay, fade and scale are done, but the delayed slide is
        // halfway from -1000 to 0, so the show as a whole must not be complete.
        engine.Frames(4, 0.2f);
        Near(-500f, popup.Panel.RectTransform.LocalPosition.Y);         // 0.5 s into its 1.0 s slide on the curve
        Near(new Vector3(1, 1, 0), popup.Scaled.RectTransform.LocalScale);
        Near(1f, popup.Fade.Alpha);
        Assert.DoesNotContain("show complete", popup.Journal);

        // 1.6 s in total, past the end of the slide at 1.5 s.
        engine.Frames(3, 0.2f);
        Assert.Contains("show complete", popup.Journal);
        // The scale ends flat in z whatever the start scale; completion does not touch it.
        Assert.Equal(new Vector3(1, 1, 0), popup.Scaled.RectTransform.LocalScale);
    }

    /// <summary>
    /// The hide starts from a finished show, so the start values are known: overlay alpha 0.8, fade
    /// 1, panel at 0 and scale (1, 1, 0). That z of 0 comes from the show and is why z stays 0
    /// throughout.
    /// </summary>
    [Fact]
    public void The_hide_sequence_slides_back_with_the_default_ease_and_scales_and_fades_linearly()
    {
        using var engine = TestEngine.Start();
        using var scenes = PopupScene.Load(engine, new PopupSetup("VIP_LOUNGE",
            "\"showStartPosition\": [0, -1000, 0], \"showEndPosition\": [0, 0, 0], \"hideEndScale\": [0, 0, 0]", Fade: true));
        var popup = PopupScene.Popup(Vip);
        Manager.ShowPopup(Vip);
        engine.Frames(8, 0.25f);

        Manager.HidePopup(Vip);
        engine.Frames(1, 0.2f);
        // After 0.2 s of 1.0 s the overlay has lost a fifth of 0.8. The slide is further along
        // than linear: 1 - (1 - 0.2)^2 = 0.36 of the way to -1000, so y is -360.
        Near(0.8f - 0.16f, popup.OverlayImage.Color.A);
        Near(0.5f, popup.Fade!.Alpha);
        Near(-1000f * 0.36f, popup.Panel.RectTransform.LocalPosition.Y); // quadratic ease-out at 0.2: 0.36
        Near(new Vector3(0.8f, 0.8f, 0), popup.Scaled.RectTransform.LocalScale);

        engine.Frames(4, 0.2f);
        Assert.Contains("hide complete", popup.Journal);
        Assert.Equal(new Vector3(0, 0, 0), popup.Scaled.RectTransform.LocalScale);
        Assert.Equal(0f, popup.Fade.Alpha);
    }

    /// <summary>
    /// The rows switch off the slide, the fade, or everything including the overlay. The last row
    /// leaves a sequence with no tween at all, which must still report completion, or a popup
    /// without animation would never count as shown.
    /// </summary>
    [Theory]
    [InlineData("\"animateMoveOnShow\": false", "move off")]
    [InlineData("\"fadeOnShow\": false, \"fadeOnHide\": false", "fade off")]
    [InlineData("\"animateMoveOnShow\": false, \"animateMoveOnHide\": false, \"animateScaleOnShow\": false, \"animateScaleOnHide\": false", "empty")]
    public void Switched_off_tweens_are_left_out_and_the_popup_still_completes(string fields, string setup)
    {
        using var engine = TestEngine.Start();
        var empty = setup == "empty";
        using var scenes = PopupScene.Load(engine, new PopupSetup("VIP_LOUNGE",
            "\"showStartPosition\": [0, -1000, 0], \"showEndPosition\": [0, 0, 0], " + fields, Overlay: !empty, Fade: !empty));
        var popup = PopupScene.Popup(Vip);
        // A marker value that neither a show nor a hide would produce at its ends. The row without
        // a fade container has no Fade, hence the pattern match.
        if (popup.Fade is { } fade) fade.Alpha = 0.3f;

        Manager.ShowPopup(Vip);
        // With fadeOnShow off, the alpha jumps from 0.3 to 1 as the show starts; otherwise the
        // popup would stay half transparent.
        if (setup == "fade off") Assert.Equal(1f, popup.Fade!.Alpha);
        engine.Frames(1, 0.9f);
        // At 0.9 s the 1.0 s tweens are still running and, with no slide, the panel waits at its
        // start position. It reaches 0 only when completion sets the end position, checked after
        // the next frame.
        if (setup == "move off") Assert.Equal(-1000f, popup.Panel.RectTransform.LocalPosition.Y);
        engine.Frames(1, 0.9f);
        Assert.Contains("show complete", popup.Journal);
        Assert.Equal(0f, popup.Panel.RectTransform.LocalPosition.Y);

        if (popup.Fade is { } shownFade) shownFade.Alpha = 0.7f;
        Manager.HidePopup(Vip);
        engine.Frames(2, 0.6f);
        Assert.Contains("hide complete", popup.Journal);
        // With fadeOnHide off, the hide leaves the alpha as it finds it, so the 0.7 set above
        // survives.
        if (setup == "fade off") Assert.Equal(0.7f, popup.Fade!.Alpha);
    }

    /// <summary>
    /// A positive authored height of 200 becomes 200 + 1920 = 2120, while zero and negative heights
    /// are used as they are. Three rounds guard against adding the height to an already raised
    /// value, which would give 4040 in the second round.
    /// </summary>
    [Theory]
    [InlineData(200f, 2120f)]
    [InlineData(0f, 0f)]
    [InlineData(-300f, -300f)]
    public void Each_show_raises_the_authored_start_position_by_one_screen_height_without_piling_up(float authored, float raised)
    {
        using var engine = TestEngine.Start();
        using var scenes = PopupScene.Load(engine, new PopupSetup("VIP_LOUNGE", $"\"showStartPosition\": [0, {authored}, 0], \"showEndPosition\": [0, 0, 0]"));
        var popup = PopupScene.Popup(Vip);

        for (var round = 0; round < 3; round++)
        {
            Manager.ShowPopup(Vip);
            // Read before any frame runs, so this is the position that the show itself set, not
            // one produced by the slide.
            Assert.Equal(raised, popup.Panel.RectTransform.LocalPosition.Y);
            engine.Frames(8, 0.25f);
            Manager.HidePopup(Vip);
            engine.Frames(5, 0.25f);
            // The hide slides back to where this show started.
            Near(raised, popup.Panel.RectTransform.LocalPosition.Y);
        }
    }

    /// <summary>
    /// The second show comes 0.5 s into a 1.0 s hide. That hide is completed on the spot, first
    /// callback included, before the new show begins; left running, it would deactivate the panel
    /// under the new show.
    /// </summary>
    [Fact]
    public void A_show_during_a_running_hide_finishes_that_hide_first_and_is_not_hidden_by_it()
    {
        using var engine = TestEngine.Start();
        using var scenes = PopupScene.Load(engine, new PopupSetup("VIP_LOUNGE"));
        var popup = PopupScene.Popup(Vip);
        var firstCallback = 0;
        var secondCallback = 0;
        Manager.ShowPopup(Vip, new Initial_Payload().AddParam(Initial_EPayloadKey.Callback, (Action)(() => firstCallback++)));
        engine.Frames(8, 0.25f);
        Manager.HidePopup(Vip);
        engine.Frames(2, 0.25f);

        Manager.ShowPopup(Vip, new Initial_Payload().AddParam(Initial_EPayloadKey.Callback, (Action)(() => secondCallback++)));

        Assert.Equal(["show start", "show complete", "hide start", "hide complete", "show start"], popup.Journal);
        Assert.Equal((1, 0), (firstCallback, secondCallback));
        // 2.5 s outlast both the rest of the old hide and the new show, so a leftover hide tween
        // would have hidden the panel by now. The second callback still waits for the hide of its
        // own show.
        engine.Frames(10, 0.25f);
        Assert.True(popup.Panel.ActiveSelf);
        Assert.True(popup.Shown);
        Assert.True(Manager.IsPopupActive);
        Assert.Equal((1, 0), (firstCallback, secondCallback));

        Manager.HidePopup(Vip);
        engine.Frames(5, 0.25f);
        Assert.Equal((1, 1), (firstCallback, secondCallback));
    }

    /// <summary>
    /// Both orders cut one sequence short with the opposite one, which must first bring the earlier
    /// sequence to its end. A hide during a show therefore still logs "show complete", and Shown
    /// turns true before the hide starts.
    /// </summary>
    [Theory]
    [InlineData("hide during show")]
    [InlineData("show during hide")]
    public void IsShown_is_true_exactly_while_the_panel_is_shown_whichever_of_show_and_hide_comes_first(string order)
    {
        using var engine = TestEngine.Start();
        using var scenes = PopupScene.Load(engine, new PopupSetup("VIP_LOUNGE"));
        var popup = PopupScene.Popup(Vip);
        var hideFirst = order == "show during hide";
        Manager.ShowPopup(Vip);
        if (hideFirst)
        {
            engine.Frames(8, 0.25f);
            Manager.HidePopup(Vip);
        }
        engine.Frames(1, 0.25f);

        if (hideFirst)
        {
            Manager.ShowPopup(Vip);
            // The hide ended before the new show began: the panel is showing, not yet shown.
            Assert.Equal(["show start", "show complete", "hide start", "hide complete", "show start"], popup.Journal);
            Assert.False(popup.Shown);
        }
        else
        {
            Manager.HidePopup(Vip);
            // The show ended before the hide began: the panel is on screen, hiding.
            Assert.Equal(["show start", "show complete", "hide start"], popup.Journal);
            Assert.True(popup.Shown);
            Assert.False(popup.Group.Interactable);
        }
        for (var frame = 0; frame < 10; frame++)
        {
            engine.Frames(1, 0.25f);
            // Checked frame by frame because a wrong state could last for one frame and be gone at
            // the end. Shown may be false on an active panel, as during a show, but not true on an
            // inactive one.
            Assert.True(!popup.Shown || popup.Panel.ActiveSelf, $"shown on a hidden panel in frame {frame}");
        }

        Assert.Equal(hideFirst, popup.Shown);
        Assert.Equal(hideFirst, popup.Panel.ActiveSelf);
        Assert.Equal(hideFirst, popup.Group.Interactable);
        Assert.Equal(hideFirst, Manager.IsPopupActive);
        // The order that starts with a finished show completes two shows; the other completes one,
        // forced to its end by the hide.
        Assert.Equal(hideFirst ? 2 : 1, popup.Journal.Count(j => j == "show complete"));
    }

    /// <summary>
    /// Completing the earlier sequence runs outside code, a hide listener or the popup's own
    /// completion step. An exception there must not stop the show or hide that the caller has just
    /// asked for.
    /// </summary>
    [Theory]
    [InlineData("hide listener")]
    [InlineData("show completion")]
    public void A_failure_at_the_end_of_the_earlier_sequence_is_logged_and_the_later_show_or_hide_goes_on(string failing)
    {
        using var engine = TestEngine.Start();
        using var log = CaptureLogSink.Attach();
        using var scenes = PopupScene.Load(engine, new PopupSetup("VIP_LOUNGE"));
        var popup = PopupScene.Popup(Vip);
        var later = 0;
        if (failing == "hide listener")
        {
            Manager.ShowPopup(Vip, new Initial_Payload().AddParam(Initial_EPayloadKey.Callback, (Action)(() => throw new InvalidOperationException("old callback"))));
            engine.Frames(8, 0.25f);
            Manager.HidePopup(Vip);
            engine.Frames(2, 0.25f);

            Manager.ShowPopup(Vip, new Initial_Payload().AddParam(Initial_EPayloadKey.Callback, (Action)(() => later++)));

            Assert.True(Manager.IsPopupActive);
            engine.Frames(8, 0.25f);
            Assert.True(popup.Shown && popup.Panel.ActiveSelf);
            // The new show's callback waits for its own hide.
            Manager.HidePopup(Vip);
            engine.Frames(5, 0.25f);
            Assert.Equal(1, later);
        }
        else
        {
            // Throws when HidePopup, 0.25 s into the show, forces that show to complete.
            popup.OnShowCompleting = () => throw new InvalidOperationException("old completion");
            Manager.ShowPopup(Vip);
            engine.Frames(1, 0.25f);

            Manager.HidePopup(Vip);

            Assert.Contains("hide start", popup.Journal);
            engine.Frames(5, 0.25f);
            Assert.False(popup.Shown || popup.Panel.ActiveSelf);
        }
        var error = Assert.Single(log.Messages(LogLevel.Error));
        // The first word of the row, "hide" or "show", names the sequence that failed in the log
        // line. Both exception messages begin with "old", so one prefix serves both rows.
        Assert.StartsWith($">>> Popup VIP_LOUNGE: the end of its earlier {failing.Split(' ')[0]} failed: System.InvalidOperationException: old", error);
    }

    /// <summary>
    /// The tuple recorded inside the callback fixes its place in the hide: the panel is already
    /// inactive, and the next queued popup has not opened, because the manager moves the sequence
    /// on only when it is told of the hide.
    /// </summary>
    [Fact]
    public void A_payload_callback_runs_once_after_the_next_hide_deactivated_the_panel_and_before_the_manager_is_told()
    {
        using var engine = TestEngine.Start();
        using var scenes = PopupScene.Load(engine, new PopupSetup("VIP_LOUNGE"), new PopupSetup("RECHARGE"));
        var popup = PopupScene.Popup(Vip);
        var next = PopupScene.Popup(Initial_EPopupKey.RECHARGE);
        var seen = new List<(bool PanelActive, bool NextOpened)>();
        Action callback = () => seen.Add((popup.Panel.ActiveSelf, next.Journal.Contains("show start")));
        Manager.QueuePopup(Vip, new Initial_Payload().AddParam(Initial_EPayloadKey.Callback, callback)).QueuePopup(Initial_EPopupKey.RECHARGE);
        Manager.ShowChainedPopups();
        engine.Frames(8, 0.25f);
        Assert.Empty(seen);

        Manager.HidePopup(Vip);
        engine.Frames(5, 0.25f);
        Assert.Equal([(false, false)], seen);
        Assert.Contains("show start", next.Journal);

        // This show carries no callback, so a second entry in seen would mean that the first one
        // had been kept after its run.
        Manager.ShowPopup(Vip);
        engine.Frames(8, 0.25f);
        Manager.HidePopup(Vip);
        engine.Frames(5, 0.25f);
        Assert.Single(seen);
    }

    /// <summary>
    /// Listeners are dropped once they have run, but one added by a running listener must wait for
    /// the next show or hide. Running it in the same pass would log "chained show" at once;
    /// clearing the list after the pass would lose it.
    /// </summary>
    [Fact]
    public void One_shot_listeners_run_once_keep_those_added_while_they_run_and_a_failing_one_still_reports_the_hide()
    {
        using var engine = TestEngine.Start();
        using var log = CaptureLogSink.Attach();
        using var scenes = PopupScene.Load(engine, new PopupSetup("VIP_LOUNGE"), new PopupSetup("RECHARGE"));
        var popup = PopupScene.Popup(Vip);
        var calls = new List<string>();
        popup.onShowEvent += () =>
        {
            calls.Add("show");
            popup.onShowEvent += () => calls.Add("chained show");
        };
        popup.onHideEvent += () =>
        {
            calls.Add("hide");
            popup.onHideEvent += () => calls.Add("chained hide");
        };

        Manager.ShowPopup(Vip);
        // No frame has run yet, so onShowEvent fires inside ShowPopup and not when the show
        // completes.
        Assert.Equal(["show"], calls);
        engine.Frames(8, 0.25f);
        Manager.HidePopup(Vip);
        engine.Frames(5, 0.25f);
        Assert.Equal(["show", "hide"], calls);

        Manager.ShowPopup(Vip);
        engine.Frames(8, 0.25f);
        Manager.HidePopup(Vip);
        engine.Frames(5, 0.25f);
        Assert.Equal(["show", "hide", "chained show", "chained hide"], calls);

        // A failing hide listener: the sequence still moves on to its next popup.
        Manager.QueuePopup(Vip).QueuePopup(Initial_EPopupKey.RECHARGE).ShowChainedPopups();
        // Added after the show has started, which is early enough because it fires only when the
        // hide ends. RECHARGE opening afterwards proves that the manager was still told.
        popup.onHideEvent += () => throw new InvalidOperationException("listener failed");
        engine.Frames(8, 0.25f);
        Manager.HidePopup(Vip);
        engine.Frames(5, 0.25f);
        Assert.Contains("show start", PopupScene.Popup(Initial_EPopupKey.RECHARGE).Journal);
        Assert.Contains(log.Messages(LogLevel.Error), m => m.Contains("listener failed"));
    }

    [Fact]
    public void The_close_button_closes_the_popup_and_the_overlay_only_when_asked_to()
    {
        using var engine = TestEngine.Start();
        using var scenes = PopupScene.Load(engine, new PopupSetup("VIP_LOUNGE"), new PopupSetup("RECHARGE", "\"hideOnOverlayPress\": true"));
        var vip = PopupScene.Popup(Vip);
        var recharge = PopupScene.Popup(Initial_EPopupKey.RECHARGE);
        Manager.ShowPopup(Vip);
        Manager.ShowPopup(Initial_EPopupKey.RECHARGE);
        engine.Frames(8, 0.25f);

        // The overlay closes a popup only with hideOnOverlayPress on; VIP_LOUNGE has the default
        // and ignores the press.
        vip.Overlay!.OnClick.Invoke();
        Assert.DoesNotContain("hide start", vip.Journal);
        recharge.Overlay!.OnClick.Invoke();
        Assert.Contains("hide start", recharge.Journal);
        // Lets the 1.0 s hide of RECHARGE finish, so VIP_LOUNGE is the only popup left on screen
        // when its close button is tapped.
        engine.Frames(5, 0.25f);

        Ui.Tap(engine, vip.Close!);
        Assert.Contains("hide start", vip.Journal);
        Assert.False(Manager.IsPopupActive);
    }

    /// <summary>
    /// The tolerance absorbs float rounding from adding up frame times. The vector overload below
    /// compares the distance between the points, not each component.
    /// </summary>
    private static void Near(float expected, float actual) => Assert.InRange(actual, expected - 1e-3f, expected + 1e-3f);

    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True((expected - actual).Length() < 1e-3f, $"expected {expected}, found {actual}");
}
