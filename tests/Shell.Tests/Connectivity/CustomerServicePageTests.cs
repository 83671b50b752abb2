/*
 * Drives the customer page popup through the popups manager and checks what a show, a hide and a
 * failure do to its web view, its panel, the loading overlay and the popup sequence. The tests
 * load CustomerServiceScene first and record the overlay only afterwards, because the hub they
 * listen to comes with the scene. Frames are stepped by hand, so a test can look at the moment
 * between two steps. The evidence is the overlay journal, the addresses the recording host was
 * asked to show, the active flags of scene objects and the error log.
 */
using Platform;

public sealed class CustomerServicePageTests
{
    private const Initial_EPopupKey Page = Initial_EPopupKey.CUSTOMER_PAGE;
    /// <summary>
    /// Has to match the default page address of CustomerServiceScene.Load, because the tests that
    /// compare with it load the scene without giving one.
    /// </summary>
    private const string Url = "https://support.example/chat";


    private static Initial_PopupsManager Manager => Initial_PopupsManager.Instance;

    private static SceneObject View => CustomerServiceScene.Find("WebView");

    private static SceneObject Panel => CustomerServiceScene.Find("PagePanel");

    private static List<string> RecordOverlay()
    {
        var journal = new List<string>();
        // The list goes on filling after this method returns. Events raised before the call are
        // missing from it, such as the overlay switched off in the start steps.
        Initial_EventsManager.Instance.OnToggleLoadingOverlay += on => journal.Add($"overlay {on}");
        return journal;
    }

    [Fact]
    public void Each_show_turns_the_view_on_covers_its_start_with_the_overlay_and_then_loads_the_page_address()
    {
        using var engine = TestEngine.Start();
        var host = RecordingWebViewHost.Install(engine);
        using var scenes = CustomerServiceScene.Load(engine);
        var overlay = RecordOverlay();

        Manager.ShowPopup(Page, null, true);
        Assert.False(View.ActiveSelf);
        // The load begins once the show has completed; the view's start finishes a frame later.
        for (var i = 0; i < 60 && overlay.Count == 0; i++) engine.Frames(1);
        // The loop ends on the first frame with a journal entry, so these checks see the gap
        // between overlay on and overlay off, while nothing is loaded yet.
        Assert.True(View.ActiveSelf);
        Assert.Equal(["overlay True"], overlay);
        Assert.Empty(host.Shown);
        engine.Frames(2);
        Assert.Equal(["overlay True", "overlay False"], overlay);
        Assert.Equal([Url], host.Shown);

        Manager.HidePopup(Page);
        // No frame is stepped between the hide and this show, so the page comes back before its
        // hide sequence has had a frame to play.
        Manager.ShowPopup(Page, null, true);
        engine.Frames(30);

        // The view had started already: the second run goes straight on, in the same call.
        Assert.Equal(["overlay True", "overlay False", "overlay True", "overlay False"], overlay);
        // The address appears twice because every show loads the page anew, even when the view is
        // already started.
        Assert.Equal([Url, Url], host.Shown);
    }

    [Fact]
    public void A_hide_turns_the_view_off_removes_the_panel_and_runs_the_hide_listeners_as_it_starts()
    {
        using var engine = TestEngine.Start();
        RecordingWebViewHost.Install(engine);
        using var scenes = CustomerServiceScene.Load(engine);
        Manager.ShowPopup(Page, null, true);
        engine.Frames(30);
        var page = CustomerServiceScene.Page;
        var heard = 0;
        page.onHideEvent += () => heard++;

        Ui.Tap(engine, CustomerServiceScene.Button("back"));

        Assert.False(View.ActiveSelf);
        Assert.False(Panel.ActiveSelf);
        Assert.Equal(1, heard);
        Assert.False(Manager.IsPopupActive);
        engine.Frames(30);
        // Counted again after the hide sequence has had time to end, since its end must not raise
        // the event a second time.
        Assert.Equal(1, heard);
        Assert.False(Panel.ActiveSelf);
    }

    [Fact]
    public void A_queued_page_reports_its_hide_once_so_the_popup_sequence_moves_on_by_one()
    {
        using var engine = TestEngine.Start();
        RecordingWebViewHost.Install(engine);
        using var scenes = CustomerServiceScene.Load(engine);
        // Three popups are needed to tell one step from two: one reported hide opens SETTINGS,
        // while a second report would go on to CUSTOMER_SERVICE.
        Manager.QueuePopup(Page).QueuePopup(Initial_EPopupKey.SETTINGS).QueuePopup(Initial_EPopupKey.CUSTOMER_SERVICE);
        Manager.ShowChainedPopups();
        engine.Frames(30);
        Assert.True(Panel.ActiveSelf);

        Manager.HidePopup(Page);
        // No frame is stepped before this check, so the next popup has to open within the hide
        // call itself.
        Assert.True(CustomerServiceScene.Find("OtherPanel").ActiveSelf);
        engine.Frames(30);

        // The end of the page's hide sequence must not move the sequence on a second time.
        Assert.False(CustomerServiceScene.Find("ChooserPanel").ActiveSelf);
        Manager.HidePopup(Initial_EPopupKey.SETTINGS);
        engine.Frames(30);
        // Shows that the chooser really was waiting in the queue, so the False above was not due
        // to a missing entry.
        Assert.True(CustomerServiceScene.Find("ChooserPanel").ActiveSelf);
    }

    [Fact]
    public void A_view_that_fails_to_start_ends_the_run_with_an_error_and_gives_the_input_back()
    {
        using var engine = TestEngine.Start();
        var host = RecordingWebViewHost.Install(engine, new RecordingWebViewHost { PrepareError = "no browser engine" });
        using var scenes = CustomerServiceScene.Load(engine);
        using var log = CaptureLogSink.Attach();
        var overlay = RecordOverlay();

        Manager.ShowPopup(Page, null, true);
        engine.Frames(30);

        // The pair is the same as in a good run: a failed start must also take the overlay off, or
        // it would go on covering the page.
        Assert.Equal(["overlay True", "overlay False"], overlay);
        Assert.Empty(host.Shown);
        Assert.Contains(log.Messages(LogLevel.Error), line => line.Contains("failed to start: no browser engine"));
        Assert.True(Panel.ActiveSelf);
    }

    /// <summary>
    /// The plain http case uses the same host as the accepted address, so it is the scheme that
    /// decides.
    /// </summary>
    [Theory]
    [InlineData("javascript:alert(1)")]
    [InlineData("file:///etc/passwd")]
    [InlineData("http://support.example/")]
    [InlineData("")]
    public void A_page_address_that_is_not_https_is_never_loaded(string address)
    {
        using var engine = TestEngine.Start();
        var host = RecordingWebViewHost.Install(engine);
        using var scenes = CustomerServiceScene.Load(engine, pageUrl: address);
        using var log = CaptureLogSink.Attach();
        var overlay = RecordOverlay();

        Manager.ShowPopup(Page, null, true);
        engine.Frames(30);

        Assert.Empty(host.Shown);
        Assert.Contains(log.Messages(LogLevel.Error), line => line.Contains("The web view refuses the address"));
        Assert.Equal(["overlay True", "overlay False"], overlay);
    }

    [Fact]
    public void A_page_without_a_web_view_logs_the_failure_and_can_still_be_hidden()
    {
        using var engine = TestEngine.Start();
        // Only the page's reference to the view is left out; the WebView object itself is still in
        // the scene.
        using var scenes = CustomerServiceScene.Load(engine, webView: false);
        using var log = CaptureLogSink.Attach();
        var overlay = RecordOverlay();

        Manager.ShowPopup(Page, null, true);
        engine.Frames(30);

        Assert.Contains(log.Messages(LogLevel.Error), line => line.Contains("has no web view"));
        // Unlike a failed start, a missing view never puts the overlay on, so there is nothing to
        // take off.
        Assert.Empty(overlay);
        Assert.True(Manager.IsPopupActive);
        Manager.HidePopup(Page);
        Assert.False(Panel.ActiveSelf);
        Assert.False(Manager.IsPopupActive);
    }
}
