/*
 * Checks the customer-service chooser: what it does in its start step, which channels a show
 * offers, what brings hidden channels back, and what a tap on a channel sets off. The chooser
 * keeps its one-button or three-button form between shows, so several tests follow that state
 * through a series of shows and hides. A tap travels from the button to its support item, which
 * announces an index on the hub and then opens the page popup. RecordHub writes hub events into
 * one list, so their order can be compared.
 */
using Platform;
using Platform.Web;

public sealed class CustomerServiceTests
{
    private const Initial_EPopupKey Chooser = Initial_EPopupKey.CUSTOMER_SERVICE;
    private const Initial_EPopupKey Page = Initial_EPopupKey.CUSTOMER_PAGE;


    private static Initial_PopupsManager Manager => Initial_PopupsManager.Instance;

    /// <summary>
    /// With false the flag is present but off, which is a different input from a null payload; the
    /// tests use both.
    /// </summary>
    private static Initial_Payload NoInternet(bool value = true) =>
        new Initial_Payload().AddParam(Initial_EPayloadKey.CustomerServiceNoInternet, value);

    /// <summary>
    /// ActiveSelf is the object's own switch and does not follow its parent, so the channels can
    /// read True while the panel around them is off.
    /// </summary>
    private static (bool, bool) SecondAndThird() =>
        (CustomerServiceScene.Find("channel2").ActiveSelf, CustomerServiceScene.Find("channel3").ActiveSelf);

    // Hub traffic as text, in order.
    private static List<string> RecordHub()
    {
        var journal = new List<string>();
        var hub = Initial_EventsManager.Instance;
        hub.OnToggleLoadingOverlay += on => journal.Add($"overlay {on}");
        // The panel's state is read while the event is being raised, so the text itself records
        // whether the announcement came before the page opened.
        hub.OnGetCustomerSupport += index => journal.Add($"support {index} (page open: {Find("PagePanel").ActiveSelf})");
        return journal;
    }

    private static SceneObject Find(string name) => CustomerServiceScene.Find(name);

    [Fact]
    public void The_chooser_turns_the_loading_overlay_off_in_its_start_step_and_registers_under_its_key()
    {
        using var engine = TestEngine.Start();
        var hubSeen = new List<bool>();
        Screen.Set(1080, 1920);
        // The hub comes up in the creation step, before any start step, so a listener added then hears the chooser.
        SceneManager.SceneLoaded += OnLoaded;
        try
        {
            using var scenes = CustomerServiceScene.Load(engine);
            // The whole list is compared, so a second switch, or one to true, during the load
            // would fail as well.
            Assert.Equal([false], hubSeen);
            Assert.IsType<Initial_CustomerServiceHandler>(Manager.GetPopup(Chooser));
            Assert.IsType<Initial_CustomerServicePageHandler>(Manager.GetPopup(Page));
            // Only channels are counted: the panel holds a fourth button, the close button, which
            // is left out.
            Assert.Equal(3, CustomerServiceScene.Chooser.ButtonCount);
        }
        finally
        {
            // The event is static and outlives the test, so the handler is taken off even when a
            // check throws; otherwise it would run on scenes loaded by other tests.
            SceneManager.SceneLoaded -= OnLoaded;
        }

        void OnLoaded(Scene scene) => Initial_EventsManager.Instance.OnToggleLoadingOverlay += hubSeen.Add;
    }

    [Theory]
    [InlineData(false, true)]   // the title screen: no payload
    [InlineData(true, false)]   // the no-connection popup: the one-button form
    public void A_show_keeps_or_hides_the_second_and_third_channels_by_the_payload(bool noInternet, bool othersShown)
    {
        using var engine = TestEngine.Start();
        using var scenes = CustomerServiceScene.Load(engine);

        Manager.ShowPopup(Chooser, noInternet ? NoInternet() : null, true);

        Assert.True(Find("ChooserPanel").ActiveSelf);
        // Read with no frame stepped after the show, so the channels have to be switched within
        // the show call.
        Assert.Equal((othersShown, othersShown), SecondAndThird());
        Assert.True(Find("channel1").ActiveSelf);
        Assert.Equal(noInternet ? 1 : 3, CustomerServiceScene.Chooser.ButtonCount);
    }

    [Theory]
    [InlineData("close")]
    [InlineData("overlay")]
    public void The_popups_own_close_brings_the_channels_back_when_its_hide_completes(string how)
    {
        using var engine = TestEngine.Start();
        using var scenes = CustomerServiceScene.Load(engine);
        Manager.ShowPopup(Chooser, NoInternet(), true);
        engine.Frames(20);

        if (how == "close") Ui.Tap(engine, CustomerServiceScene.Button("close"));
        else
        {
            // A corner of the overlay, beside the panel.
            Ui.Pointer.Press(new System.Numerics.Vector2(40, 40));
            // The press gets a frame of its own, so that press and release reach the overlay as
            // two separate steps.
            engine.Frames(1);
            Ui.Release(engine, new System.Numerics.Vector2(40, 40));
        }

        Assert.False(Manager.IsPopupActive);
        // The close works in two stages. The count is back to 3 as soon as the hide begins, but
        // the two channel objects stay off until it completes, so the panel does not change while
        // it is still closing.
        Assert.Equal(3, CustomerServiceScene.Chooser.ButtonCount);
        Assert.Equal((false, false), SecondAndThird());
        engine.Frames(20);
        Assert.False(Find("ChooserPanel").ActiveSelf);
        Assert.Equal((true, true), SecondAndThird());
    }

    /// <summary>
    /// The form outlasts a hide by the manager. Traced: the flag set gives (false, false); a
    /// manager hide, a show with null and a show with the flag false all leave it so; a tap on
    /// close gives (true, true), and the next show keeps that.
    /// </summary>
    [Fact]
    public void A_hide_by_the_manager_keeps_the_one_button_form_for_later_shows_until_the_popups_own_close()
    {
        using var engine = TestEngine.Start();
        using var scenes = CustomerServiceScene.Load(engine);
        Manager.ShowPopup(Chooser, NoInternet(), true);
        engine.Frames(20);

        Manager.HidePopup(Chooser);
        engine.Frames(20);
        Assert.Equal((false, false), SecondAndThird());

        // A show without the flag keeps the form of the previous show, and so does one with it false.
        Manager.ShowPopup(Chooser, null, true);
        engine.Frames(20);
        Assert.Equal((false, false), SecondAndThird());
        Manager.HidePopup(Chooser);
        engine.Frames(20);
        Manager.ShowPopup(Chooser, NoInternet(false), true);
        engine.Frames(20);
        Assert.Equal((false, false), SecondAndThird());

        Ui.Tap(engine, CustomerServiceScene.Button("close"));
        engine.Frames(20);
        Assert.Equal((true, true), SecondAndThird());
        // The reset has to last: a show with no payload after the popup's own close starts from
        // the three-button form.
        Manager.ShowPopup(Chooser, null, true);
        Assert.Equal((true, true), SecondAndThird());
    }

    [Theory]
    [InlineData("channel1", 0)]
    [InlineData("channel2", 1)]
    [InlineData("channel3", 2)]
    public void A_support_item_announces_its_index_and_then_opens_the_page_forced(string button, int index)
    {
        using var engine = TestEngine.Start();
        // The tap opens the page, which starts its web view, so a host has to be installed here
        // although nothing is read from it.
        RecordingWebViewHost.Install(engine);
        using var scenes = CustomerServiceScene.Load(engine);
        var journal = RecordHub();
        Manager.ShowPopup(Chooser, null, true);
        engine.Frames(20);

        Ui.Tap(engine, CustomerServiceScene.Button(button));

        // Only the first entry is compared, because the page may add its own overlay entries after
        // it.
        Assert.Equal($"support {index} (page open: False)", journal[0]);
        Assert.True(Find("PagePanel").ActiveSelf);
        Assert.Equal(Page, Manager.CurrentPopupKey);
        // The default is false, so a payload without the flag fails here too.
        Assert.True(CustomerServiceScene.Page.GetPayload.GetParam(Initial_EPayloadKey.Forced, false));
        // The chooser stays open beneath the page.
        Assert.True(Find("ChooserPanel").ActiveSelf);
    }

    [Fact]
    public void A_second_click_while_the_page_is_open_is_announced_but_opens_nothing_more()
    {
        using var engine = TestEngine.Start();
        var host = RecordingWebViewHost.Install(engine);
        using var scenes = CustomerServiceScene.Load(engine);
        var journal = RecordHub();
        Manager.ShowPopup(Chooser, null, true);
        engine.Frames(20);
        Ui.Tap(engine, CustomerServiceScene.Button("channel1"));
        engine.Frames(20);

        // The page's panel has no graphic in this scene, so the chooser's buttons beneath it still take the press.
        Ui.Tap(engine, CustomerServiceScene.Button("channel2"));
        engine.Frames(20);

        // The first tap gives the announcement and one overlay pair. The second adds only its
        // announcement, made with the page already open, and causes no further overlay or load.
        Assert.Equal(["support 0 (page open: False)", "overlay True", "overlay False", "support 1 (page open: True)"], journal);
        Assert.Single(host.Shown);
        Assert.True(Find("PagePanel").ActiveSelf);
    }
}
