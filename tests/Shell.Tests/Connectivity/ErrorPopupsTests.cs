/*
 * Checks the buttons of the connection error popup and the refresh error popup, and that the
 * former can open over a running popup sequence. Start sets up the platform, loads the scene and
 * then records two hub events in the traffic list, which the tests compare in full. Popups are
 * opened through the manager and buttons are pressed with real taps after some frames.
 */
using Platform;
using Platform.Net;

public sealed class ErrorPopupsTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so the list starts empty every
    /// time.
    /// </summary>
    private readonly List<string> traffic = [];

    private TemporaryScenes Start(Engine engine)
    {
        engine.AndroidBridge = new RecordingAndroidBridge();
        // No probe address: the watchdog stays quiet on a reachable network, so the popups are driven by the test alone.
        Settings.Use([]);
        // Settings and network state have to be in place before the load, because the watchdog
        // makes its first check in its start step.
        Reachability.Override = NetworkReachability.ReachableViaLocalAreaNetwork;
        var scenes = ConnectivityScene.Load(engine, "GameScene");
        Initial_EventsManager.Instance.OnEnableCsButtons += enable => traffic.Add($"cs buttons {enable}");
        Initial_EventsManager.Instance.OnToggleLoadingOverlay += enable => traffic.Add($"overlay {enable}");
        return scenes;
    }

    [Fact]
    public void The_customer_service_press_opens_the_chooser_forced_in_its_no_connection_form_over_the_open_popup()
    {
        using var engine = TestEngine.Start();
        using var scenes = Start(engine);
        var popups = Initial_PopupsManager.Instance;
        popups.ShowPopup(Initial_EPopupKey.WHOOPS_ERROR);
        engine.Frames(10);

        Ui.Tap(engine, ConnectivityScene.Button("CustomerService"));

        var chooser = popups.GetPopup(Initial_EPopupKey.CUSTOMER_SERVICE)!;
        Assert.True(chooser.GetPayload.GetParam(Initial_EPayloadKey.CustomerServiceNoInternet, false));
        Assert.True(chooser.GetPayload.GetParam(Initial_EPayloadKey.Forced, false));
        Assert.True(ConnectivityScene.Find("WhoopsPanel").ActiveSelf);
        // A single entry covers both the show and the press: together they raise it once and leave
        // the overlay alone.
        Assert.Equal(["cs buttons False"], traffic);
    }

    [Fact]
    public void The_exit_press_quits_at_once()
    {
        using var engine = TestEngine.Start();
        using var scenes = Start(engine);
        Initial_PopupsManager.Instance.ShowPopup(Initial_EPopupKey.WHOOPS_ERROR);
        engine.Frames(10);
        Ui.Tap(engine, ConnectivityScene.Button("Exit"));
        Assert.True(Application.QuitRequested);
    }

    [Fact]
    public void The_refresh_press_puts_the_overlay_on_refreshes_and_hides_the_popup_by_its_own_key()
    {
        using var engine = TestEngine.Start();
        using var scenes = Start(engine);
        var popups = Initial_PopupsManager.Instance;
        popups.ShowPopup(Initial_EPopupKey.REFRESH_ERROR);
        engine.Frames(10);
        Assert.True(popups.IsPopupActive);

        Ui.Tap(engine, ConnectivityScene.Button("RefreshButton"));

        Assert.Equal(["overlay True"], traffic);
        // The manager stops counting the popup as active when the hide begins, while the panel
        // goes off only after some frames, hence the second check below.
        Assert.False(popups.IsPopupActive);
        engine.Frames(10);
        Assert.False(ConnectivityScene.Find("RefreshPanel").ActiveSelf);
    }

    [Fact]
    public void The_no_connection_popup_opens_at_once_even_while_a_popup_sequence_runs()
    {
        using var engine = TestEngine.Start();
        using var scenes = Start(engine);
        var popups = Initial_PopupsManager.Instance;
        popups.QueuePopup(Initial_EPopupKey.CUSTOMER_SERVICE).QueuePopup(Initial_EPopupKey.REFRESH_ERROR).ShowChainedPopups();
        engine.Frames(2);
        // This is a plain show without the forced argument, made while the sequence has a popup
        // open, and it must take effect within the call.
        popups.ShowPopup(Initial_EPopupKey.WHOOPS_ERROR);
        Assert.True(ConnectivityScene.Find("WhoopsPanel").ActiveSelf);
    }
}
