/*
 * Checks the toasts of Initial_ToastUIHandler: placement, icon choice, the fade time line, taps,
 * replacement and the events sent to the hub. Show sets texts, icons and positions within the call
 * and raises the show event, while fades and the final hide come as frames run, 2.65 s after the
 * start. Most timing tests step by 0.025 s, so 106 frames make one toast. The hub and the toast
 * handler both come from the loaded widget scene, so that scene must be loaded before either is
 * used.
 */
using System.Numerics;
using Nortak.Preloader;
using Platform;
using Platform.Text;
using Platform.UI;

public sealed class ToastTests
{

    private static Initial_ToastUIHandler Toasts => Initial_ToastUIHandler.Instance;

    private static SceneObject Panel => WidgetScene.Find("Panel");

    private static Image Box => WidgetScene.Get<Image>("Box");

    private static Image Icon => WidgetScene.Get<Image>("BoxIcon");

    private static Image CenterIcon => WidgetScene.Get<Image>("CenterIcon");

    private static TextLabel Message => WidgetScene.Get<TextLabel>("BoxText");

    private static Button TapButton => WidgetScene.Get<Button>("Box");

    /// <summary>Records the hub's toast events.</summary>
    private sealed class HubRecorder
    {
        /// <summary>
        /// The hide entry also stores whether the panel was active when the event came.
        /// "hide:False" therefore proves that the panel was switched off before the hub was told.
        /// </summary>
        public List<string> Events { get; } = [];

        /// <summary>
        /// Create it after loading the scene, since it subscribes to the hub instance that exists
        /// at that moment.
        /// </summary>
        public HubRecorder()
        {
            Initial_EventsManager.Instance.OnToastShow += () => Events.Add("show");
            Initial_EventsManager.Instance.OnToastHide += () => Events.Add("hide:" + Panel.ActiveSelf);
        }
    }

    /// <summary>
    /// Pivot and both anchors share one point, which pins the box to the top or bottom centre of
    /// its parent without stretching it. The position is then the distance from that edge: 80 up
    /// from the bottom or 40 down from the top.
    /// </summary>
    private static void AssertPlacement(Vector2 pivot, Vector2 position)
    {
        var rect = Box.RectTransform;
        Assert.Equal(pivot, rect.Pivot);
        Assert.Equal(position, rect.AnchoredPosition);
        Assert.Equal(pivot, rect.AnchorMin);
        Assert.Equal(pivot, rect.AnchorMax);
    }

    [Fact]
    public void A_plain_toast_sits_at_the_bottom_with_its_icon_and_ends_after_2_65_seconds()
    {
        using var engine = TestEngine.Start();
        using var log = CaptureLogSink.Attach();
        using var scene = WidgetScene.Load(engine);
        var hub = new HubRecorder();
        Assert.False(TapButton.Enabled);

        Toasts.Show("Hello");
        Assert.Equal(["show"], hub.Events);
        Assert.True(Panel.ActiveSelf);
        Assert.Equal("Hello", Message.Text);
        AssertPlacement(new Vector2(0.5f, 0), new Vector2(0, 80));
        Assert.True(Box.SceneObject.ActiveSelf);
        Assert.False(WidgetScene.Find("CenterBox").ActiveSelf);
        Assert.True(Icon.Enabled);
        Assert.Null(Icon.Sprite);
        Assert.False(CenterIcon.Enabled);
        Assert.Equal(TextAlignment.MiddleLeft, Message.Alignment);
        Assert.Equal(420f, Message.RectTransform.SizeDelta.X);
        Assert.Equal(60f, Message.RectTransform.SizeDelta.Y);
        Assert.False(TapButton.Enabled);
        Assert.False(WidgetScene.Get<VerticalLayoutGroup>("Box").Enabled);

        // 105 frames of 0.025 s are 2.625 s, one frame short of the end; the next one reaches 2.65
        // s.
        engine.Frames(105, 0.025f);
        Assert.Equal(["show"], hub.Events);
        Assert.True(Panel.ActiveSelf);
        engine.Frames(1, 0.025f);
        Assert.Equal(["show", "hide:False"], hub.Events);
        Assert.False(Panel.ActiveSelf);
        Assert.Empty(log.Messages(LogLevel.Error));
    }

    [Fact]
    public void The_fades_follow_the_toast_time_line_with_the_icon_peaking_at_three_quarters()
    {
        using var engine = TestEngine.Start();
        using var scene = WidgetScene.Load(engine);
        var text = WidgetScene.Get<CanvasGroup>("BoxText");
        var layout = WidgetScene.Get<VerticalLayoutGroup>("Box");
        Toasts.Show("Fading");

        // Samples at 1/40 s steps: (time, icon alpha, text alpha, layout enabled).
        (float Time, float Icon, float Text, bool Layout)[] expected =
        [
            (0.025f, 0f, 0f, false),
            (0.05f, 0f, 0f, true),
            (0.125f, 0.75f * 0.75f, 0f, true), // half way through an out-quadratic fade
            (0.2f, 0.75f, 0f, true),
            (0.275f, 0.75f, 0.75f, true),
            (0.35f, 0.75f, 1f, true),
            (2.35f, 0.75f, 1f, true),
            (2.5f, 0.75f, 0f, true),
            (2.575f, 0.75f * 0.25f, 0f, true),
        ];
        var step = 0;
        foreach (var sample in expected)
        {
            // The time becomes an absolute frame number, 0.275 s being frame 11, and only the
            // difference to the last sample is run. Rounding matters because a product just below
            // a whole number would otherwise lose a frame.
            var target = (int)Math.Round(sample.Time * 40);
            engine.Frames(target - step, 0.025f);
            step = target;
            Assert.Equal(sample.Icon, Icon.Color.A, 0.01f);
            Assert.Equal(sample.Text, text.Alpha, 0.01f);
            Assert.Equal(sample.Layout, layout.Enabled);
        }
        // The box itself is never faded.
        Assert.Equal(1f, Box.Color.A);
    }

    /// <summary>
    /// State 1 picks the check, 2 the error sprite, and higher values such as 3 or 99 the logo.
    /// Zero keeps the icon enabled without a sprite, and −1 switches it off, which centres the text
    /// and widens it from 420 to 500.
    /// </summary>
    [Theory]
    [InlineData(true, 1, "check", TextAlignment.MiddleLeft, 420f)]
    [InlineData(false, 2, "error", TextAlignment.MiddleLeft, 420f)]
    [InlineData(false, 3, "logo", TextAlignment.MiddleLeft, 420f)]
    [InlineData(true, 99, "logo", TextAlignment.MiddleLeft, 420f)]
    [InlineData(false, 0, null, TextAlignment.MiddleLeft, 420f)]
    [InlineData(true, -1, null, TextAlignment.MiddleCenter, 500f)]
    public void Top_and_bottom_toasts_place_the_box_and_pick_icon_and_text_layout_by_icon_state(bool top, int state, string? sprite, TextAlignment alignment, float width)
    {
        using var engine = TestEngine.Start();
        using var scene = WidgetScene.Load(engine);
        Toasts.Show("Success", top, state);

        if (top) AssertPlacement(new Vector2(0.5f, 1), new Vector2(0, -40));
        else AssertPlacement(new Vector2(0.5f, 0), new Vector2(0, 80));
        Assert.Equal(state >= 0, Icon.Enabled);
        Assert.False(CenterIcon.Enabled);
        Assert.Equal(sprite, Icon.Sprite is null ? null : Path.GetFileNameWithoutExtension(Icon.Sprite.Name));
        Assert.Null(CenterIcon.Sprite);
        Assert.Equal(alignment, Message.Alignment);
        Assert.Equal(width, Message.RectTransform.SizeDelta.X);
    }

    [Theory]
    [InlineData(-1, false, null)]
    [InlineData(0, true, null)]
    [InlineData(2, false, "error")]
    public void A_centre_toast_shows_the_centre_box_and_icon_and_places_nothing(int state, bool top, string? sprite)
    {
        using var engine = TestEngine.Start();
        using var scene = WidgetScene.Load(engine);
        // Remembers the bottom box's placement, because a centre toast must leave it alone even
        // when top is passed as true.
        var before = (Box.RectTransform.Pivot, Box.RectTransform.AnchoredPosition, Box.RectTransform.AnchorMin);
        Toasts.Show("Centre", top, state, i_isCenter: true);

        Assert.True(WidgetScene.Find("CenterBox").ActiveSelf);
        Assert.False(Box.SceneObject.ActiveSelf);
        Assert.True(CenterIcon.Enabled);
        Assert.False(Icon.Enabled);
        Assert.Equal(sprite, CenterIcon.Sprite is null ? null : Path.GetFileNameWithoutExtension(CenterIcon.Sprite.Name));
        Assert.Equal("Centre", WidgetScene.Get<TextLabel>("CenterText").Text);
        Assert.Null(Message.Text);
        Assert.Equal(before, (Box.RectTransform.Pivot, Box.RectTransform.AnchoredPosition, Box.RectTransform.AnchorMin));
        Assert.Equal(new Vector2(0, 100), WidgetScene.Find("CenterBox").RectTransform.AnchoredPosition);
        // Show turns off the layout group of the box in use and leaves the other one on.
        Assert.False(WidgetScene.Get<VerticalLayoutGroup>("CenterBox").Enabled);
        Assert.True(WidgetScene.Get<VerticalLayoutGroup>("Box").Enabled);
    }

    [Fact]
    public void Show_center_fades_the_centre_icon_and_text()
    {
        using var engine = TestEngine.Start();
        using var scene = WidgetScene.Load(engine);
        var hub = new HubRecorder();
        Toasts.ShowCenter("Press back again to exit.");
        Assert.False(TapButton.Enabled);
        // 16 frames are 0.4 s, just after the text fade ends at 0.35 s, so both values stand at
        // their peak. The other box's icon keeps alpha 1, as it takes no part.
        engine.Frames(16, 0.025f);
        Assert.Equal(0.75f, CenterIcon.Color.A, 0.001f);
        Assert.Equal(1f, WidgetScene.Get<CanvasGroup>("CenterText").Alpha, 0.001f);
        Assert.Equal(1f, Icon.Color.A);
        engine.Frames(100, 0.025f);
        Assert.Equal(["show", "hide:False"], hub.Events);
    }

    [Fact]
    public void A_second_toast_replaces_the_first_without_its_hide_and_runs_its_own_full_time()
    {
        using var engine = TestEngine.Start();
        using var scene = WidgetScene.Load(engine);
        var hub = new HubRecorder();
        Toasts.Show("First");
        // The first toast is one second into its time when the second replaces it. The second
        // needs 106 frames of its own, and the 120 frames at the end would reveal a leftover hide
        // from the first.
        engine.Frames(40, 0.025f);
        Toasts.Show("Second", true, 1);
        Assert.Equal("Second", Message.Text);
        Assert.Equal(["show", "show"], hub.Events);

        engine.Frames(105, 0.025f);
        Assert.True(Panel.ActiveSelf);
        engine.Frames(1, 0.025f);
        Assert.Equal(["show", "show", "hide:False"], hub.Events);
        engine.Frames(120, 0.025f);
        Assert.Equal(3, hub.Events.Count);
    }

    [Fact]
    public void A_tap_on_a_tappable_toast_runs_its_action_once_and_hides_it_at_once()
    {
        using var engine = TestEngine.Start();
        using var scene = WidgetScene.Load(engine);
        var hub = new HubRecorder();
        var actions = 0;
        Toasts.Show("Tap me", i_isClickable: true, i_Action: () => actions++);
        Assert.True(TapButton.Enabled);
        engine.Frames(2);

        Ui.Tap(engine, Box);
        Assert.Equal(1, actions);
        Assert.False(Panel.ActiveSelf);
        Assert.False(TapButton.Enabled);
        Assert.Equal(["show", "hide:False"], hub.Events);
        // Completing by tap jumps the fades to their end values, so the next toast does not start
        // from half-faded parts.
        Assert.Equal(0f, Icon.Color.A);
        Assert.Equal(0f, WidgetScene.Get<CanvasGroup>("BoxText").Alpha);

        // Five seconds pass to show that the toast's regular end does not fire a second hide after
        // the tap.
        engine.Frames(200, 0.025f);
        Assert.Equal(1, actions);
        Assert.Equal(2, hub.Events.Count);
    }

    [Fact]
    public void A_tap_action_that_shows_a_toast_has_that_toast_completed_by_the_same_tap()
    {
        using var engine = TestEngine.Start();
        using var scene = WidgetScene.Load(engine);
        var hub = new HubRecorder();
        var inner = 0;
        // The tap runs the outer action first and then completes the toast that is current by
        // then, which is already the inner one. The inner toast is hidden without its own action,
        // and the replaced outer one sends no hide, so two shows meet a single hide.
        Toasts.Show("Outer", i_isClickable: true, i_Action: () => Toasts.Show("Inner", i_isClickable: true, i_Action: () => inner++));
        engine.Frames(2);

        Ui.Tap(engine, Box);
        Assert.Equal("Inner", Message.Text);
        Assert.False(Panel.ActiveSelf);
        Assert.False(TapButton.Enabled);
        Assert.Equal(["show", "show", "hide:False"], hub.Events);
        engine.Frames(200, 0.025f);
        Assert.Equal(0, inner);
        Assert.Equal(3, hub.Events.Count);
    }

    [Fact]
    public void A_toast_that_is_not_tappable_never_runs_its_action()
    {
        using var engine = TestEngine.Start();
        using var scene = WidgetScene.Load(engine);
        var actions = 0;
        Toasts.Show("Not tappable", i_Action: () => actions++);
        engine.Frames(2);
        Ui.Tap(engine, Box);
        Assert.True(Panel.ActiveSelf);
        // This toast is tappable but brings no action, so tapping it would expose an action kept
        // from the toast before.
        Toasts.Show("Next", i_isClickable: true);
        Ui.Tap(engine, Box);
        engine.Frames(200, 0.025f);
        Assert.Equal(0, actions);
    }

    [Fact]
    public void At_a_time_scale_of_zero_the_toast_holds_until_time_runs_again()
    {
        using var engine = TestEngine.Start();
        using var scene = WidgetScene.Load(engine);
        var hub = new HubRecorder();
        Toasts.Show("Held");
        // After 0.2 s the icon has finished fading in, and the text fade is next.
        engine.Frames(8, 0.025f);
        var alpha = Icon.Color.A;
        Time.TimeScale = 0;
        try
        {
            engine.Frames(400, 0.025f);
            Assert.True(Panel.ActiveSelf);
            Assert.Equal(alpha, Icon.Color.A);
        }
        finally
        {
            // Restored in a finally block so that a failed assertion does not leave time standing
            // still.
            Time.TimeScale = 1;
        }
        // With the 8 frames before the hold this makes 108, just past the 106 a toast takes; the
        // 400 held frames count for nothing.
        engine.Frames(100, 0.025f);
        Assert.Equal(["show", "hide:False"], hub.Events);
    }

    [Fact]
    public void A_toast_whose_scene_is_unloaded_never_completes_afterwards()
    {
        using var engine = TestEngine.Start();
        using var log = CaptureLogSink.Attach();
        using var scene = WidgetScene.Load(engine);
        var hub = new HubRecorder();
        Toasts.Show("Going");
        engine.Frames(10, 0.025f);
        using var empty = new TemporaryScenes(("Empty", """{ "name": "Empty", "objects": [] }"""));
        // Loading another scene removes the toast 0.25 s into its time. The 200 frames afterwards
        // cover the moment it would have ended, and neither a hide nor an error may appear.
        SceneManager.LoadScene("Empty");
        engine.Frames(200, 0.025f);

        Assert.Equal(["show"], hub.Events);
        Assert.Empty(log.Messages(LogLevel.Error));
    }

    [Fact]
    public void Without_a_hub_show_fails_after_setting_the_button_and_action_and_shows_nothing()
    {
        using var engine = TestEngine.Start();
        using var scene = WidgetScene.Load(engine, hub: false);
        // The missing hub makes Show throw part of the way through. The button is set before that
        // point, while the text and the panel come after it and stay untouched, so this test fixes
        // the order of steps inside Show.
        Assert.Throws<NullReferenceException>(() => Toasts.Show("Lost", i_isClickable: true));
        Assert.True(TapButton.Enabled);
        Assert.False(Panel.ActiveSelf);
        Assert.Null(Message.Text);
    }
}
