/*
 * Checks how the title screen controller answers the events hub: progress reports, version text,
 * button visibility, language changes and the skipped update. Each test starts its own engine,
 * loads a TitleScreenScene, raises hub events or calls the controller, then steps frames of known
 * length and reads the scene. Progress expectations follow a quadratic ease-out, start + distance
 * * (1 - (1 - t)^2), where t is the elapsed share of the duration. The engine is declared before
 * the screen, so the screen is disposed first.
 */
using Platform;

public sealed class TitleScreenTests
{
    /// <summary>
    /// Frame length in seconds; with the one-second tween of the default scene, each frame is a
    /// tenth of the way.
    /// </summary>
    private const float Tick = 0.1f;


    /// <summary>
    /// Read through the singleton at each use, because every test loads a scene with its own
    /// manager. It is usable only after Load.
    /// </summary>
    private static Initial_EventsManager Hub => Initial_EventsManager.Instance;

    /// <summary>
    /// Turns a time into whole frames of one tick: 0.5 gives 5 frames and 0 gives none. Rounding
    /// matters, since a float quotient just under a whole number would lose a frame in the cast.
    /// </summary>
    private static void Seconds(Engine engine, float seconds) => engine.Frames((int)MathF.Round(seconds / Tick), Tick);

    /// <summary>
    /// The slider is authored at 30 of 1000. A maximum of 100 with the value still 30 and the
    /// percent text still "authored" shows that the start step wrote no progress.
    /// </summary>
    [Fact]
    public void The_start_step_hides_the_message_line_empties_the_version_and_sets_only_the_maximum_of_the_bar()
    {
        using var engine = TestEngine.Start();
        using var screen = TitleScreenScene.Load(engine, sliderValue: 30, percent: "authored");

        Assert.False(screen.Message.ActiveSelf);
        Assert.Equal("", screen.Version);
        Assert.Equal(100f, screen.Bar.MaxProgress);
        Assert.Equal(30f, screen.Bar.Progress);
        Assert.Equal("authored", screen.Percent);
        Assert.True(screen.CustomerService.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_report_tweens_the_bar_from_the_value_shown_within_the_duration_fast_at_first_and_the_text_follows()
    {
        using var engine = TestEngine.Start();
        using var screen = TitleScreenScene.Load(engine);

        Hub.InvokeOnStartupLoadingUpdate(10);
        // The report only sets up the tween; the bar first moves in the next frame.
        Assert.Equal(0f, screen.Bar.Progress);
        var shown = new List<float>();
        for (var i = 0; i < 10; i++)
        {
            engine.Frames(1, Tick);
            shown.Add(screen.Bar.Progress);
            // The third frame shows 5.1, which the label gives as a whole percentage.
            if (i == 2) Assert.Equal("5%", screen.Percent);
        }

        // Quadratic ease-out over 1 s: 10 * (1 - (1 - t)^2).
        float[] expected = [1.9f, 3.6f, 5.1f, 6.4f, 7.5f, 8.4f, 9.1f, 9.6f, 9.9f, 10f];
        // The first entry, for example, is t = 0.1: 10 * (1 - 0.81) = 1.9. The tolerance absorbs
        // float error from adding up frame times.
        for (var i = 0; i < expected.Length; i++) Assert.Equal(expected[i], shown[i], 0.01f);
        Assert.Equal("10%", screen.Percent);
        // Another second after the end shows that the tween does not overshoot or start again.
        Seconds(engine, 1);
        Assert.Equal(10f, screen.Bar.Progress);
    }

    /// <summary>
    /// The last row is the lower limit: a field of 0.02 still gives a tween of 0.1 seconds.
    /// </summary>
    [Theory]
    [InlineData(2f, 2f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.02f, 0.1f)]
    public void Every_tween_lasts_the_scene_duration_but_never_less_than_a_tenth_of_a_second(float field, float duration)
    {
        using var engine = TestEngine.Start();
        // The leading comma is needed because the fragment is appended to the controller's last
        // field.
        var fields = ", \"fakeProgressSpeedMultiplier\": " + field.ToString(System.Globalization.CultureInfo.InvariantCulture);
        using var screen = TitleScreenScene.Load(engine, screenFields: fields);

        Hub.InvokeOnStartupLoadingUpdate(40);
        // Ten frames of a twentieth make half the duration, where the ease-out has covered three
        // quarters: 40 * 0.75 = 30. Ten more must land exactly on 40, so a longer duration would
        // fail here and a shorter one would fail at the halfway check.
        engine.Frames(10, duration / 20);
        Assert.Equal(30f, screen.Bar.Progress, 0.01f);
        engine.Frames(10, duration / 20);
        Assert.Equal(40f, screen.Bar.Progress);
    }

    [Fact]
    public void A_later_report_replaces_the_running_tween_from_the_value_shown_with_the_full_duration()
    {
        using var engine = TestEngine.Start();
        using var screen = TitleScreenScene.Load(engine);

        Hub.InvokeOnStartupLoadingUpdate(50);
        Seconds(engine, 0.5f);
        // Halfway to 50 the bar shows 50 * 0.75 = 37.5, which becomes the start of the next tween.
        Assert.Equal(37.5f, screen.Bar.Progress, 0.01f);

        Hub.InvokeOnStartupLoadingUpdate(40);
        Assert.Equal(37.5f, screen.Bar.Progress, 0.01f);
        Seconds(engine, 0.5f);
        // Only 2.5 remain to 40, spread over a fresh full second: after half of it the bar is at
        // 37.5 + 1.875 = 39.375.
        Assert.Equal(37.5f + 2.5f * 0.75f, screen.Bar.Progress, 0.01f);
        Seconds(engine, 0.5f);
        Assert.Equal(40f, screen.Bar.Progress);
        // If the first tween were still alive, the bar would move on towards 50 in this second.
        Seconds(engine, 1);
        Assert.Equal(40f, screen.Bar.Progress);
        Assert.Equal("40%", screen.Percent);
    }

    [Theory]
    [InlineData(20f)]
    [InlineData(37.5f)]
    public void A_report_at_or_below_the_value_shown_never_moves_the_bar_back_and_leaves_the_running_tween_alone(float report)
    {
        using var engine = TestEngine.Start();
        using var screen = TitleScreenScene.Load(engine);
        Hub.InvokeOnStartupLoadingUpdate(50);
        Seconds(engine, 0.5f);
        var shown = screen.Bar.Progress;

        // The value shown may lie a hair under 37.5 in float arithmetic, and a report of 37.5
        // would then count as a rise. Taking the smaller one keeps the report at or below the bar.
        Hub.InvokeOnStartupLoadingUpdate(Math.Min(report, shown));

        Assert.Equal(shown, screen.Bar.Progress);
        engine.Frames(1, Tick);
        // Six ticks into the first tween: 50 * (1 - 0.16) = 42, so the ignored report neither
        // stopped nor restarted it.
        Assert.Equal(50f * (1 - 0.4f * 0.4f), screen.Bar.Progress, 0.01f);
        Seconds(engine, 1);
        Assert.Equal(50f, screen.Bar.Progress);
        Assert.Equal("50%", screen.Percent);
    }

    /// <summary>
    /// The label is written whenever the bar's progress is set, so the untouched "authored" text
    /// shows that no tween ran, not even one from 30 to 30.
    /// </summary>
    [Fact]
    public void A_report_equal_to_a_resting_bar_does_nothing()
    {
        using var engine = TestEngine.Start();
        using var screen = TitleScreenScene.Load(engine, sliderValue: 30, percent: "authored");

        Hub.InvokeOnStartupLoadingUpdate(30);
        Seconds(engine, 1);

        Assert.Equal(30f, screen.Bar.Progress);
        Assert.Equal("authored", screen.Percent);
    }

    /// <summary>
    /// Zero is the exception to the rule that reports never move the bar back. With 0 seconds no
    /// frame has run and the bar still shows the authored 20; with 0.5 it has reached 20 + 30 *
    /// 0.75 = 42.5.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    public void A_report_of_0_stops_the_tween_and_puts_the_bar_at_0_at_once(float after)
    {
        using var engine = TestEngine.Start();
        using var screen = TitleScreenScene.Load(engine, sliderValue: 20);
        Hub.InvokeOnStartupLoadingUpdate(50);
        Seconds(engine, after);

        Hub.InvokeOnStartupLoadingUpdate(0);

        Assert.Equal(0f, screen.Bar.Progress);
        Assert.Equal("0%", screen.Percent);
        // Longer than a whole tween, so a tween that had survived the reset would show.
        Seconds(engine, 1.5f);
        Assert.Equal(0f, screen.Bar.Progress);
    }

    /// <summary>
    /// The bar shows at most its maximum of 100, while the tween's own value may go beyond. The two
    /// rows differ only in whether the update is skipped once the bar is full.
    /// </summary>
    [Theory]
    [InlineData(false, 150f)]
    [InlineData(true, 100f)]
    public void A_tween_above_the_maximum_runs_on_at_100_percent_until_the_skipped_update_stops_it(bool skipAtFull, float finalValue)
    {
        using var engine = TestEngine.Start();
        using var screen = TitleScreenScene.Load(engine);

        Hub.InvokeOnStartupLoadingUpdate(150);
        Seconds(engine, 0.2f);
        // After 0.2 seconds: 150 * (1 - 0.64) = 54, still below the maximum.
        Assert.Equal(54f, screen.Bar.Progress, 0.01f);
        // Below 100 the skipped update leaves the tween running.
        Hub.InvokeOnVersionUpdateSkipped();
        Seconds(engine, 0.3f);
        // At half time the tween stands at 150 * 0.75 = 112.5, and the bar cuts that to 100.
        Assert.Equal(100f, screen.Bar.Progress);
        Assert.Equal("100%", screen.Percent);

        if (skipAtFull) Hub.InvokeOnVersionUpdateSkipped();
        // A wider bar shows whether the tween is still going.
        screen.Bar.SetMaxProgress(200);
        Seconds(engine, 1);

        // With room up to 200, a live tween finishes at 150, while a stopped one leaves the bar at
        // 100.
        Assert.Equal(finalValue, screen.Bar.Progress);
    }

    /// <summary>
    /// The text reaches the label unchanged, and an empty text clears it again.
    /// </summary>
    [Fact]
    public void The_version_label_shows_the_version_text_of_the_code_module()
    {
        using var engine = TestEngine.Start();
        using var screen = TitleScreenScene.Load(engine);

        Hub.InvokeOnLauncherDllDownloaded("v1.0.5 (7)");
        Assert.Equal("v1.0.5 (7)", screen.Version);
        Hub.InvokeOnLauncherDllDownloaded("");
        Assert.Equal("", screen.Version);
    }

    /// <summary>
    /// The second false checks that hiding an already hidden button leaves it hidden, with no
    /// toggling.
    /// </summary>
    [Fact]
    public void The_customer_service_button_hides_while_the_no_connection_popup_shows_its_own()
    {
        using var engine = TestEngine.Start();
        using var screen = TitleScreenScene.Load(engine);
        var button = screen.CustomerService.SceneObject;

        Hub.InvokeOnEnableCsButtons(false);
        Assert.False(button.ActiveSelf);
        Hub.InvokeOnEnableCsButtons(false);
        Assert.False(button.ActiveSelf);
        Hub.InvokeOnEnableCsButtons(true);
        Assert.True(button.ActiveSelf);
    }

    [Fact]
    public void A_click_of_the_customer_service_button_opens_the_customer_service_popup_forced_with_no_payload()
    {
        using var engine = TestEngine.Start();
        using var screen = TitleScreenScene.Load(engine);
        var manager = Initial_PopupsManager.Instance;
        // A running popup sequence with an entry left: an unforced show would wait in it.
        manager.QueuePopup(TitleScreenScene.OtherPopup).QueuePopup(TitleScreenScene.OtherPopup).ShowChainedPopups();
        // Lets the first queued popup come up, so the tap below happens while the sequence is
        // running.
        engine.Frames(2);

        Ui.Tap(engine, screen.CustomerService);

        var popup = TitleScreenScene.Popup(Initial_EPopupKey.CUSTOMER_SERVICE);
        Assert.Equal(["show start"], popup.Journal);
        Assert.Equal(Initial_EPopupKey.CUSTOMER_SERVICE, manager.CurrentPopupKey);
        var payload = popup.ShownWith!;
        Assert.True(payload.GetParam(Initial_EPayloadKey.Forced, false));
        Assert.False(payload.GetParam(Initial_EPayloadKey.Queued, false));
        // A fresh object as the default can come back only if the payload has no such entry, so
        // the identity check tells a missing entry from one stored as null or false.
        var absent = new object();
        Assert.Same(absent, payload.GetParam(Initial_EPayloadKey.CustomerServiceNoInternet, absent));

        // Open already: a second click changes nothing.
        Ui.Tap(engine, screen.CustomerService);
        Assert.Equal(["show start"], popup.Journal);
    }

    /// <summary>
    /// The scene's default language list names only en and th, yet a stored id must still give the
    /// Indonesian text.
    /// </summary>
    [Theory]
    [InlineData("en", "Loading game resources, please wait...")]
    [InlineData("th", "กำลังโหลดทรัพยากรเกม กรุณารอสักครู่...")]
    [InlineData("id", "Memuat sumber daya permainan, mohon tunggu...")]
    public void The_language_announcement_sets_the_message_line_in_the_current_language_and_leaves_it_hidden(string code, string expected)
    {
        using var engine = TestEngine.Start();
        // Stored before the scene loads, so the choice is in place when AutoSetInitialLanguage
        // picks the language.
        Preferences.SetString("Language_Key", code);
        using var screen = TitleScreenScene.Load(engine);

        Initial_LanguageManager.Instance.AutoSetInitialLanguage();

        Assert.Equal(expected, screen.Message.GetComponent<Platform.Text.TextLabel>()!.Text);
        Assert.False(screen.Message.ActiveSelf);
    }

    /// <summary>
    /// Differs from the fully visible state in all three values, so a test can tell whether the
    /// group was touched. It has no leading comma because it fills an otherwise empty fields
    /// object.
    /// </summary>
    private const string FadedGroup = "\"alpha\": 0.25, \"interactable\": false, \"blocksRaycasts\": false";

    /// <summary>
    /// Show is called at 37.5 with a tween in progress. The bar staying at 0 for another second
    /// shows that the tween was stopped and not merely overwritten for one frame.
    /// </summary>
    [Fact]
    public void Show_makes_the_screen_visible_and_interactive_and_puts_the_bar_at_0()
    {
        using var engine = TestEngine.Start();
        using var screen = TitleScreenScene.Load(engine, groupFields: FadedGroup);
        Hub.InvokeOnStartupLoadingUpdate(50);
        Seconds(engine, 0.5f);

        screen.Controller.Show();

        Assert.Equal((1f, true, true), (screen.Group.Alpha, screen.Group.Interactable, screen.Group.BlocksRaycasts));
        Assert.Equal(0f, screen.Bar.Progress);
        Assert.Equal("0%", screen.Percent);
        Seconds(engine, 1);
        Assert.Equal(0f, screen.Bar.Progress);
    }

    [Fact]
    public void Hide_stops_the_bar_where_it_is_and_leaves_the_screen_visible()
    {
        using var engine = TestEngine.Start();
        using var screen = TitleScreenScene.Load(engine, groupFields: FadedGroup);
        Hub.InvokeOnStartupLoadingUpdate(50);
        Seconds(engine, 0.5f);

        screen.Controller.Hide();
        Seconds(engine, 1);

        Assert.Equal(37.5f, screen.Bar.Progress, 0.01f);
        // The group still has its authored values: Hide does not write to it, and both objects
        // stay active.
        Assert.Equal((0.25f, false, false), (screen.Group.Alpha, screen.Group.Interactable, screen.Group.BlocksRaycasts));
        Assert.True(screen.Controller.SceneObject.ActiveInHierarchy);
        Assert.True(screen.Bar.SceneObject.ActiveInHierarchy);

        // A later report starts a new tween from there.
        Hub.InvokeOnStartupLoadingUpdate(60);
        Seconds(engine, 1);
        Assert.Equal(60f, screen.Bar.Progress);
    }

    /// <summary>
    /// Destroying the bar leaves the controller alive with a tween whose target is gone; destroying
    /// the screen removes the controller, the bar and the slider together.
    /// </summary>
    [Theory]
    [InlineData("Bar")]
    [InlineData("Screen")]
    public void A_running_tween_stops_reaching_a_destroyed_bar_and_a_destroyed_screen_leaves_the_hub(string destroyed)
    {
        using var engine = TestEngine.Start();
        var log = new CaptureLogSink();
        Log.AddSink(log);
        try
        {
            using var screen = TitleScreenScene.Load(engine);
            // Fetched before the destruction, because the lookup by name would throw once the
            // screen is gone. The held reference can still be read.
            var slider = screen.Slider;
            Hub.InvokeOnStartupLoadingUpdate(50);
            Seconds(engine, 0.2f);
            var target = destroyed == "Bar" ? screen.Bar.SceneObject : screen.Controller.SceneObject;

            target.Destroy();
            // One frame passes before the value is noted, so a last step in the frame of the
            // destruction is allowed; from then on the value must stand still.
            engine.Frames(1, Tick);
            var last = slider.Value;
            Seconds(engine, 1);

            Assert.Equal(last, slider.Value);
            // Shows that the tween was cut off midway; a finished one would also stand still, but
            // at 50.
            Assert.True(last < 50f);
            if (destroyed == "Screen")
            {
                // These events now have no title screen behind them; a handler left on the hub
                // would move the slider or log a problem.
                Hub.InvokeOnStartupLoadingUpdate(80);
                Hub.InvokeOnEnableCsButtons(false);
                Hub.InvokeOnLauncherDllDownloaded("1.0");
                Hub.InvokeOnVersionUpdateSkipped();
                Seconds(engine, 1);
                Assert.Equal(last, slider.Value);
            }
            // Anything logged above or below Info fails the test, which also catches errors that
            // the engine logs instead of throwing.
            Assert.DoesNotContain(log.Entries, e => e.Level != LogLevel.Info);
        }
        finally
        {
            // The log is shared by the process, so the sink must come off even when an assertion
            // fails.
            Log.RemoveSink(log);
        }
    }
}
