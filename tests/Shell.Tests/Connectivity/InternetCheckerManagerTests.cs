/*
 * Checks the connectivity watchdog: when it probes, what it announces on the hub, and how it
 * handles the error popup, the loading screen, the toast and the restart. Start fixes the settings
 * and the network state, loads the scene and then records hub events in the traffic list. Two
 * clocks are at work. The watchdog's five-second timer follows engine frames, 60 to a second,
 * while probe answers come over a real loopback connection, so the tests count frames for ticks
 * but wait on a condition for answers.
 */
using Nortak.Preloader;
using Platform;
using Platform.Net;
using Platform.Text;

public sealed class InternetCheckerManagerTests : IDisposable
{
    private readonly RecordingAndroidBridge bridge = new();
    private readonly LoopbackProbeResponder probe = new();
    private readonly List<string> traffic = [];

    /// <summary>
    /// xUnit calls this after each test, so every test has its own responder and request count.
    /// </summary>
    public void Dispose() => probe.Dispose();

    private TemporaryScenes Start(Engine engine, string? probeUrl = null, string scene = "PreloaderScene")
    {
        engine.AndroidBridge = bridge;
        // Must come before the load, because the first probe goes out in the start step. A null
        // address means the test's own responder.
        Settings.Use([new(ShellSettingKeys.ConnectivityProbeUrl, probeUrl ?? probe.Url), new(SettingKeys.Identifier, "com.kestro.shell")]);
        Reachability.Override = NetworkReachability.ReachableViaLocalAreaNetwork;
        var scenes = ConnectivityScene.Load(engine, scene);
        // The hub exists only once the scene is loaded. The first probe is still out at this
        // point, so the listeners are in time for its result.
        var hub = Initial_EventsManager.Instance;
        hub.OnInternetConnected += state => traffic.Add($"connected {state}");
        hub.OnNoInternetPromptShow += () => traffic.Add("prompt show");
        hub.OnNoInternetPromptHide += () => traffic.Add("prompt hide");
        hub.OnEnableCsButtons += enable => traffic.Add($"cs buttons {enable}");
        hub.OnToggleLoadingOverlay += enable => traffic.Add($"overlay {enable}");
        return scenes;
    }

    /// <summary>
    /// The condition also holds when nothing has been sent, so call this only after a probe has
    /// gone out.
    /// </summary>
    private static void Settle(Engine engine) => engine.RunUntil(() => !ConnectivityScene.Watchdog.IsWaitingForRequest);

    /// <summary>
    /// Both parts are needed: the manager's flag is true for other popups as well, and the panel
    /// can still be on while a hide is playing.
    /// </summary>
    private static bool WhoopsOpen => Initial_PopupsManager.Instance.IsPopupActive && ConnectivityScene.Find("WhoopsPanel").ActiveSelf;

    [Fact]
    public void The_start_step_probes_once_and_a_healthy_probe_changes_nothing_then_ticks_probe_every_five_seconds_paused_while_one_is_out()
    {
        using var engine = TestEngine.Start();
        using var log = CaptureLogSink.Attach();
        using var scenes = Start(engine);
        var watchdog = ConnectivityScene.Watchdog;
        Assert.True(watchdog.IsWaitingForRequest);
        Assert.False(ConnectivityScene.Find("LoadingScreen").ActiveSelf);
        Settle(engine);
        Assert.Equal(1, probe.Requests);
        Assert.Empty(traffic);
        Assert.False(WhoopsOpen);

        // Four seconds is short of the tick. The 62 frames further down bring the total to 302,
        // just past the 300 of five seconds, and the second probe goes out.
        engine.Frames(4 * 60);
        Assert.Equal(1, probe.Requests);
        probe.Hold = true;
        engine.Frames(62);
        // The request reaches the responder over a real connection, so its arrival is waited for
        // and not tied to a frame.
        engine.RunUntil(() => probe.Requests == 2);
        Assert.True(watchdog.IsWaitingForRequest);
        // While the probe is out the timer stands still: no further probes however long it takes.
        for (var i = 0; i < 6; i++) engine.Step(1f);
        Assert.Equal(2, probe.Requests);
        probe.Hold = false;
        Settle(engine);
        // The wait starts afresh once the answer is in: four more seconds send nothing, and the
        // next 62 frames bring the third probe.
        engine.Frames(4 * 60);
        Assert.Equal(2, probe.Requests);
        engine.Frames(62);
        engine.RunUntil(() => probe.Requests == 3);
        Assert.Empty(traffic);
        Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void With_time_stopped_no_tick_runs()
    {
        using var engine = TestEngine.Start();
        using var scenes = Start(engine);
        Settle(engine);
        Time.TimeScale = 0;
        engine.Frames(20 * 60);
        // Time scale is static, so it is put back before the check; a failure would otherwise
        // leave time stopped for later tests.
        Time.TimeScale = 1;
        Assert.Equal(1, probe.Requests);
    }

    /// <summary>
    /// Status 0 marks the case with no HTTP answer at all; the other number is the status the
    /// responder returns.
    /// </summary>
    public static TheoryData<string, int> FailingProbes() => new() { { "refused", 0 }, { "error status", 503 } };

    [Theory]
    [MemberData(nameof(FailingProbes))]
    public void A_failing_start_probe_shows_the_popup_raises_the_prompt_hides_the_loading_screen_and_stops_probing(string _, int status)
    {
        using var engine = TestEngine.Start();
        using var log = CaptureLogSink.Attach();
        // For status 0 the responder stays healthy but is not used: the probe goes to a loopback
        // port where a refusal is expected. For 503 the responder itself answers with the error.
        probe.Status = status == 0 ? 200 : status;
        using var scenes = Start(engine, status == 0 ? "http://127.0.0.1:9/" : null);
        Settle(engine);
        engine.Frames(2);

        Assert.True(WhoopsOpen);
        Assert.Equal(["cs buttons False", "prompt show"], traffic);
        Assert.True(ConnectivityScene.Find("CustomerService").ActiveSelf);
        Assert.False(ConnectivityScene.Find("LoadingScreen").ActiveSelf);
        Assert.False(ConnectivityScene.Watchdog.IsCheckingInternet);
        // Never announced a connection, so no connected event and no log line.
        Assert.DoesNotContain("No Internet connection (basic check)", log.Messages(LogLevel.Info));
        // Taken as a baseline because the number differs by case: in the refused case the
        // responder has seen no request.
        var sent = probe.Requests;
        engine.Frames(12 * 60);
        Assert.Equal(sent, probe.Requests);
        // An unreachable tick while the popup shows does not show it again.
        Reachability.Override = NetworkReachability.NotReachable;
        // Six seconds contain one tick, enough to show that it adds nothing while the popup is
        // open.
        engine.Frames(6 * 60);
        Assert.Equal(["cs buttons False", "prompt show"], traffic);
        Assert.Empty(log.Messages(LogLevel.Error));
    }

    [Fact]
    public void Retry_then_restore_in_the_first_scene_announces_toasts_success_and_restarts_and_a_later_loss_is_announced_once()
    {
        using var engine = TestEngine.Start();
        using var log = CaptureLogSink.Attach();
        probe.Status = 503;
        using var scenes = Start(engine);
        Settle(engine);
        engine.Frames(2);
        Assert.True(WhoopsOpen);
        traffic.Clear();

        Ui.Tap(engine, ConnectivityScene.Button("Retry"));
        // The event is expected twice for one press, and the list is compared in full, so dropping
        // either one fails the test.
        Assert.Equal(["cs buttons True", "cs buttons True"], traffic);
        Assert.False(Initial_PopupsManager.Instance.IsPopupActive);
        Assert.True(ConnectivityScene.Find("LoadingScreen").ActiveSelf);
        Assert.True(ConnectivityScene.Watchdog.IsCheckingInternet);
        Assert.True(ConnectivityScene.Watchdog.IsRetryAttempt);
        traffic.Clear();

        probe.Status = 200;
        // The retry alone does not restore anything: the next tick has to send a probe, and Settle
        // then waits for its answer.
        engine.Frames(5 * 60 + 2);
        Settle(engine);

        Assert.Equal(["connected True", "prompt hide"], traffic);
        Assert.Contains("Internet connection restored", log.Messages(LogLevel.Info));
        Assert.False(ConnectivityScene.Find("LoadingScreen").ActiveSelf);
        Assert.True(ConnectivityScene.Find("ToastPanel").ActiveSelf);
        Assert.Contains("Success", Labels());
        // The restart shows up as this call on the recording bridge, so nothing is really started.
        Assert.Contains("activity.startActivity(intent)", bridge.Calls);
        Assert.True(ConnectivityScene.Watchdog.IsInternetAvailable);

        // A later loss is announced, logged and shows the popup again.
        traffic.Clear();
        Reachability.Override = NetworkReachability.NotReachable;
        // No Settle is needed here, because an unreachable network is decided at the tick without
        // waiting for a probe.
        engine.Frames(5 * 60 + 2);
        // The loss is announced this time because a connection had been announced before; after a
        // failed first probe there is no such entry.
        Assert.Equal(["connected False", "cs buttons False", "prompt show"], traffic);
        Assert.Contains("No Internet connection (basic check)", log.Messages(LogLevel.Info));
        engine.Frames(5 * 60 + 2);
        // A second tick has passed while still unreachable, and the announcement must not be
        // repeated.
        Assert.Single(traffic, "connected False");
        Assert.Empty(log.Messages(LogLevel.Error));
    }

    [Fact]
    public void A_restore_in_another_scene_toasts_but_does_not_restart_and_probing_goes_on()
    {
        using var engine = TestEngine.Start();
        probe.Status = 503;
        using var scenes = Start(engine, scene: "GameScene");
        Settle(engine);
        engine.Frames(2);
        ConnectivityScene.Watchdog.CheckInternetManually();
        probe.Status = 200;
        engine.Frames(5 * 60 + 2);
        Settle(engine);

        Assert.Contains("connected True", traffic);
        Assert.Contains("Success", Labels());
        Assert.Empty(bridge.Calls);
        var sent = probe.Requests;
        engine.Frames(5 * 60 + 2);
        // The count has to rise above the one taken after the restore, which shows that the timer
        // is still running.
        engine.RunUntil(() => probe.Requests > sent);
    }

    [Fact]
    public void A_retry_while_unreachable_keeps_the_loading_screen_until_the_next_tick_brings_the_popup_back()
    {
        using var engine = TestEngine.Start();
        probe.Status = 503;
        using var scenes = Start(engine);
        Settle(engine);
        engine.Frames(2);
        Reachability.Override = NetworkReachability.NotReachable;
        ConnectivityScene.Watchdog.CheckInternetManually();
        engine.Frames(60);
        Assert.True(ConnectivityScene.Find("LoadingScreen").ActiveSelf);
        Assert.False(Initial_PopupsManager.Instance.IsPopupActive);
        // Together with the 60 frames above this makes 302, just past one tick: after one second
        // the loading screen is still up, after five the popup replaces it.
        engine.Frames(4 * 60 + 2);
        Assert.False(ConnectivityScene.Find("LoadingScreen").ActiveSelf);
        Assert.True(WhoopsOpen);
        Assert.Empty(bridge.Calls);
    }

    [Fact]
    public void Without_a_probe_address_reachability_alone_decides_and_nothing_is_sent()
    {
        using var engine = TestEngine.Start();
        using var log = CaptureLogSink.Attach();
        // Start is not used here because it always supplies a probe address.
        Settings.Use([]);
        Reachability.Override = NetworkReachability.ReachableViaLocalAreaNetwork;
        using var scenes = ConnectivityScene.Load(engine);
        engine.Frames(11 * 60);
        Assert.False(ConnectivityScene.Watchdog.IsWaitingForRequest);
        Assert.False(Initial_PopupsManager.Instance.IsPopupActive);
        // Eleven seconds cover the start check and two ticks, yet the missing address is reported
        // once and not on each check.
        Assert.Single(log.Messages(LogLevel.Warning), m => m.Contains(ShellSettingKeys.ConnectivityProbeUrl));
    }

    [Fact]
    public void A_watchdog_destroyed_with_a_probe_out_hears_nothing_of_it()
    {
        using var engine = TestEngine.Start();
        using var log = CaptureLogSink.Attach();
        probe.Hold = true;
        // An error status makes the test meaningful: if the watchdog still heard the answer, the
        // popup and hub events would show it.
        probe.Status = 503;
        using var scenes = Start(engine);
        ConnectivityScene.Watchdog.SceneObject.Destroy();
        probe.Hold = false;
        engine.Frames(60);
        // Frames can run faster than the connection, so real time is given for the answer to
        // arrive, and the frames after it would deliver it.
        Thread.Sleep(100);
        engine.Frames(10);
        Assert.False(Initial_PopupsManager.Instance.IsPopupActive);
        Assert.Empty(traffic);
        Assert.Empty(log.Messages(LogLevel.Error));
    }

    /// <summary>
    /// Collects the texts of the labels below the toast handler, looking at one handler per root
    /// object. The handler's own object is not included, and a label without text gives a null
    /// entry.
    /// </summary>
    private static List<string?> Labels() =>
        SceneManager.ActiveScene!.GetRootObjects().SelectMany(o => o.GetComponentInChildren<Initial_ToastUIHandler>() is { } t ? Below(t.SceneObject) : [])
            .SelectMany(o => o.GetComponents<TextLabel>()).Select(l => l.Text).ToList();

    /// <summary>
    /// Lists each child before its own descendants and leaves out the parent. A destroyed child is
    /// skipped with everything below it, so toasts already removed do not count.
    /// </summary>
    private static IEnumerable<SceneObject> Below(SceneObject parent) => parent.Children.Where(c => c.IsAlive).SelectMany(c => Below(c).Prepend(c));
}
