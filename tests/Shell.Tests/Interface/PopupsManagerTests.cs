/*
 * Checks the popups manager: its jump key table, its registry by key, its list of open popups and
 * the queue that opens popups one after another. A test queues or shows popups on a PopupScene,
 * steps time with Settle, closes them through the manager or their buttons, and then reads the
 * popups' journals and IsPopupActive. Registration, being open and being queued are separate
 * states, and many tests change one while another holds. A closed popup leaves IsPopupActive at
 * once, but the queue moves on only when its hide completes, so tests run 5 frames of 0.25 s after
 * a hide before they look for the next popup.
 */
using Platform;

public sealed class PopupsManagerTests
{
    /// <summary>
    /// Four keys with a registered popup each in FourPopups. EMAIL is also the target of the jump
    /// key MESSAGE, which lets a test queue C by jump key.
    /// </summary>
    private const Initial_EPopupKey A = Initial_EPopupKey.ACTIVITY;
    private const Initial_EPopupKey B = Initial_EPopupKey.RECHARGE;
    private const Initial_EPopupKey C = Initial_EPopupKey.EMAIL;
    private const Initial_EPopupKey D = Initial_EPopupKey.SETTINGS;


    private static Initial_PopupsManager Manager => Initial_PopupsManager.Instance;

    private static TemporaryScenes FourPopups(Engine engine) =>
        PopupScene.Load(engine, new PopupSetup("ACTIVITY"), new PopupSetup("RECHARGE"), new PopupSetup("EMAIL"), new PopupSetup("SETTINGS"));

    /// <summary>
    /// 2.0 s of frames, past the 1.5 s that a show takes, so the popup is fully shown afterwards.
    /// </summary>
    private static void Settle(Engine engine) => engine.Frames(8, 0.25f);

    /// <summary>
    /// Reads the journal, which keeps its entries after a close: true means opened at some time,
    /// not open now. Shows below counts the openings where a repeat matters.
    /// </summary>
    private static bool Opened(Initial_EPopupKey key) => PopupScene.Popup(key).Journal.Contains("show start");

    private static int Shows(Initial_EPopupKey key) => PopupScene.Popup(key).Journal.Count(j => j == "show start");

    /// <summary>
    /// Matching is exact: other letter case, a leading space, or a popup key's own name such as
    /// VIP_LOUNGE give NULL, as do empty and null. NULL is a real key that a popup can be
    /// registered under, so the unknown rows load one there to prove that a failed lookup does not
    /// open it.
    /// </summary>
    [Theory]
    [InlineData("ACTIVITY", Initial_EPopupKey.ACTIVITY)]
    [InlineData("DAILY_BONUS", Initial_EPopupKey.DAILYBONUS_LOUNGE)]
    [InlineData("MESSAGE", Initial_EPopupKey.EMAIL)]
    [InlineData("BIND_PHONE", Initial_EPopupKey.LINK_PHONE)]
    [InlineData("FUND", Initial_EPopupKey.RESCUE_FUND)]
    [InlineData("RECHARGE_STEP_ACTIVITY", Initial_EPopupKey.WELCOME_BONUS)]
    [InlineData("RECHARGE", Initial_EPopupKey.RECHARGE)]
    [InlineData("INVITER", Initial_EPopupKey.REFERRAL_PARTNERS)]
    [InlineData("PINDUODUO", Initial_EPopupKey.AFFILIATE)]
    [InlineData("BIND_EMAIL", Initial_EPopupKey.LINK_EMAIL)]
    [InlineData("VIP", Initial_EPopupKey.VIP_LOUNGE)]
    [InlineData("EXTERNAL", Initial_EPopupKey.NULL)]
    [InlineData("vip", Initial_EPopupKey.NULL)]
    [InlineData("Recharge", Initial_EPopupKey.NULL)]
    [InlineData(" VIP", Initial_EPopupKey.NULL)]
    [InlineData("VIP_LOUNGE", Initial_EPopupKey.NULL)]
    [InlineData("", Initial_EPopupKey.NULL)]
    [InlineData(null, Initial_EPopupKey.NULL)]
    public void Jump_keys_map_exactly_and_open_and_close_their_popup_or_log_and_open_nothing(string? jumpKey, Initial_EPopupKey expected)
    {
        using var engine = TestEngine.Start();
        using var log = CaptureLogSink.Attach();
        // A popup under the mapped key; for NULL one under NULL, which a jump key must never open.
        using var scenes = PopupScene.Load(engine, new PopupSetup(expected.ToString()));
        var popup = PopupScene.Popup(expected);

        Assert.Equal(expected, Manager.GetPopupKeyByJumpKey(jumpKey));
        Manager.ShowPopup(jumpKey, null, false);
        Settle(engine);
        Manager.HidePopup(jumpKey);
        engine.Frames(5, 0.25f);

        if (expected == Initial_EPopupKey.NULL)
        {
            Assert.Empty(popup.Journal);
            // A null jump key adds nothing to the string, so its expected line simply ends after
            // the word "key" and a space.
            Assert.Equal(
                [">>> Popup Exception: unhandled show popup jump key " + jumpKey, ">>> Popup Exception: unhandled hide popup jump key " + jumpKey],
                log.Messages(LogLevel.Info));
        }
        else
        {
            Assert.Equal(["show start", "show complete", "hide start", "hide complete"], popup.Journal);
            // No info line for a known key: the two lines above belong to failed lookups alone.
            Assert.Empty(log.Messages(LogLevel.Info));
        }
        Assert.False(Manager.IsPopupActive);
    }

    [Fact]
    public void The_popup_keys_carry_their_contract_names_and_numbers_and_the_table_holds_twelve_jump_keys()
    {
        // The downloaded game code and server data name popups by these numbers: the whole table, by number.
        (string Name, int Value)[] contract =
        [
            ("NULL", -1), ("DOWNLOADABLE_APP", 0), ("LINK_PHONE", 1), ("REQUEST_OTP", 2), ("RESCUE_FUND", 3),
            ("FIRST_PURCHASE", 4), ("ACTIVITY", 5), ("VIP_LOUNGE", 6), ("VIP_LOUNGE_NEXTLEVELINFO", 7),
            ("DAILYBONUS_LOUNGE", 8), ("PERSONAL_CENTER", 9), ("CHANGE_AVATAR", 10), ("SETTINGS", 11), ("LUCKY_WHEEL", 12),
            ("LINK_EMAIL", 13), ("CUSTOMER_SERVICE", 14), ("CUSTOMER_PAGE", 15), ("REFERRAL_PARTNERS", 16), ("EMAIL", 17),
            ("WITHDRAW", 18), ("EMAIL_MESSAGE", 19), ("AFFILIATE", 20), ("EMAIL_DELETE", 21), ("LOGIN_OPTIONS", 22),
            ("RECHARGE", 23), ("RECHARGE_HISTORY", 24), ("RESCUE_FUND_LIST", 25), ("WHOOPS_ERROR", 26),
            ("NEW_UPDATE_MESSAGE", 27), ("ANNOUNCEMENT", 28), ("WELCOME_BONUS", 29), ("WELCOME_BONUS_PAYMENT", 30),
            ("PHONE_AND_EMAIL_LOGIN", 31), ("PASSWORD", 32), ("SHAREQR", 33), ("SMALL_NOTIFICATION", 34),
            ("BIND_SUCCESS", 35), ("OTHER_ANNOUNCEMENT", 36), ("REFRESH_ERROR", 37)
        ];
        // Sorted by signed value because Enum.GetValues orders by unsigned magnitude, which would
        // put NULL, -1, at the end. Comparing whole sequences of names and numbers also catches an
        // added, missing or renumbered key.
        Assert.Equal(contract, Enum.GetValues<Initial_EPopupKey>().OrderBy(static k => (int)k).Select(static k => (k.ToString(), (int)k)));
        Assert.Equal(12, Initial_PopupJumpKeys.Table.Count);
    }

    /// <summary>
    /// NULL works as an ordinary key for a direct show and hide, but the queue ignores it, so
    /// starting the sequence after queuing NULL alone opens nothing.
    /// </summary>
    [Fact]
    public void A_popup_left_at_NULL_opens_and_closes_by_NULL_but_is_never_queued()
    {
        using var engine = TestEngine.Start();
        using var scenes = PopupScene.Load(engine, new PopupSetup("NULL"));

        Manager.QueuePopup(Initial_EPopupKey.NULL).ShowChainedPopups();
        Assert.False(Manager.IsPopupActive);

        Manager.ShowPopup(Initial_EPopupKey.NULL);
        Assert.True(Manager.IsPopupActive);
        Manager.HidePopup(Initial_EPopupKey.NULL);
        Assert.False(Manager.IsPopupActive);
    }

    /// <summary>
    /// Queue adds at the back and Stack at the front: A, B and C queued, then D stacked, open as D,
    /// A, B, C. NULL, the unregistered LUCKY_WHEEL and the unknown jump key must neither open nor
    /// block the others.
    /// </summary>
    [Fact]
    public void Queued_and_stacked_popups_open_one_after_another_as_each_closes()
    {
        using var engine = TestEngine.Start();
        using var scenes = FourPopups(engine);
        var payload = new Initial_Payload();

        var chained = Manager.QueuePopup(A, payload).QueuePopup(B).QueuePopup("MESSAGE").StackPopup(D)
            .QueuePopup(Initial_EPopupKey.NULL).QueuePopup(Initial_EPopupKey.LUCKY_WHEEL).QueuePopup("UNKNOWN");
        Assert.Same(Manager, chained);
        // Queuing writes Queued = true into the caller's own payload object; the default false
        // would show if it had not.
        Assert.True(payload.GetParam(Initial_EPayloadKey.Queued, false));
        Assert.False(Manager.IsPopupActive);

        Manager.ShowChainedPopups();
        var order = new List<Initial_EPopupKey>();
        for (var step = 0; step < 4; step++)
        {
            // Exactly one popup may be newly open per step. The first opens from ShowChainedPopups
            // itself, the later ones after the previous hide has completed.
            var open = new[] { A, B, C, D }.Where(k => Opened(k) && !order.Contains(k)).ToList();
            Assert.Single(open);
            order.Add(open[0]);
            Assert.True(Manager.IsPopupActive);
            Settle(engine);
            Manager.HidePopup(open[0]);
            engine.Frames(5, 0.25f);
        }
        Assert.Equal([D, A, B, C], order);
        Assert.False(Manager.IsPopupActive);
        // Sequence popups leave the key of the last popup opened by key alone.
        Assert.Equal(Initial_EPopupKey.NULL, Manager.CurrentPopupKey);

        // Idle again: a show by key opens at once.
        Manager.ShowPopup(A);
        Assert.Equal(2, Shows(A));
    }

    /// <summary>
    /// Two ways past the queue: the force argument for C and the popup's own ForceOpen for D.
    /// Neither belongs to the sequence, so closing them must not bring up B while A, the sequence's
    /// popup, is still open.
    /// </summary>
    [Fact]
    public void Forced_and_always_forced_popups_open_beside_a_running_sequence_without_advancing_it()
    {
        using var engine = TestEngine.Start();
        using var scenes = FourPopups(engine);
        PopupScene.Popup(D).ForceOpen = true;
        Manager.QueuePopup(A).QueuePopup(B).ShowChainedPopups();
        Settle(engine);

        var forced = new Initial_Payload();
        Manager.ShowPopup(C, forced, force: true);
        Manager.ShowPopup(D);
        Assert.True(Opened(C) && Opened(D));
        Assert.True(forced.GetParam(Initial_EPayloadKey.Forced, false));
        // D was shown without a payload, yet ShownWith is not null: the manager supplied one and
        // marked it as forced.
        Assert.True(PopupScene.Popup(D).ShownWith!.GetParam(Initial_EPayloadKey.Forced, false));
        Assert.Equal(D, Manager.CurrentPopupKey);

        Settle(engine);
        Manager.HidePopup(C);
        Manager.HidePopup(D);
        engine.Frames(5, 0.25f);
        // C and D have finished hiding, but entries remain in the queue, so only the end of A's
        // hide moves it on.
        Assert.False(Opened(B));

        Manager.HidePopup(A);
        engine.Frames(5, 0.25f);
        Assert.True(Opened(B));
    }

    /// <summary>
    /// Whether an unforced show waits depends on the queue, not just on the running sequence. With
    /// B waiting, C is put ahead of B and opens after A; with nothing waiting, D opens beside B at
    /// once.
    /// </summary>
    [Fact]
    public void An_unforced_show_while_the_sequence_runs_goes_to_its_front_and_opens_at_once_when_the_queue_is_empty()
    {
        using var engine = TestEngine.Start();
        using var scenes = FourPopups(engine);
        Manager.QueuePopup(A).QueuePopup(B).ShowChainedPopups();
        Settle(engine);

        var payload = new Initial_Payload();
        Manager.ShowPopup(C, payload);
        Assert.False(Opened(C));
        Assert.True(payload.GetParam(Initial_EPayloadKey.Queued, false));

        Manager.HidePopup(A);
        engine.Frames(5, 0.25f);
        Assert.True(Opened(C));
        Assert.False(Opened(B));
        Settle(engine);
        Manager.HidePopup(C);
        engine.Frames(5, 0.25f);
        Assert.True(Opened(B));

        // B is the last entry: the queue is empty while it is open, so D opens at once.
        Manager.ShowPopup(D);
        Assert.True(Opened(D));
    }

    /// <summary>
    /// Follows the flag that says a sequence is running. Starting on an empty queue must not set
    /// it, or the later call that should open A would do nothing; once it is set, a second call is
    /// ignored and a forced one opens B beside A.
    /// </summary>
    [Fact]
    public void ShowChainedPopups_starts_once_unless_forced_and_any_hide_completion_with_an_empty_queue_ends_the_sequence()
    {
        using var engine = TestEngine.Start();
        using var scenes = FourPopups(engine);

        Manager.ShowChainedPopups();
        Manager.QueuePopup(A).QueuePopup(B);
        Assert.False(Opened(A));
        Manager.ShowChainedPopups();
        Assert.True(Opened(A));
        Manager.ShowChainedPopups();
        Assert.False(Opened(B));
        Manager.ShowChainedPopups(force: true);
        Assert.True(Opened(B));

        // The queue is empty now; C's close (not from the sequence) ends it, so D opens at once.
        Manager.ShowPopup(C);
        Settle(engine);
        Manager.HidePopup(C);
        engine.Frames(5, 0.25f);
        Manager.QueuePopup(D);
        Manager.ShowPopup(C);
        // D is waiting in the queue, so with the sequence still running C would have been placed
        // in front of D and not opened. Its second opening proves that C's earlier close ended the
        // sequence, although A and B never closed.
        Assert.Equal(2, Shows(C));
    }

    /// <summary>
    /// Opened in the order A, B, C, so the walk starts at C. C's hide closes A from inside, and the
    /// walk must then still reach B without closing A twice or stepping outside the shortened list.
    /// </summary>
    [Fact]
    public void CloseAllPopups_closes_the_last_opened_first_drops_the_queue_and_survives_hides_that_close_others()
    {
        using var engine = TestEngine.Start();
        using var scenes = FourPopups(engine);
        var hides = new List<Initial_EPopupKey>();
        // Each popup records its key as its hide starts. The hook set for C here is replaced just
        // below; D's would reveal a queued popup that was opened and closed by mistake.
        foreach (var key in new[] { A, B, C, D }) PopupScene.Popup(key).OnHideStarting = () => hides.Add(key);
        // Closing C closes A as well, shrinking the list under the walk.
        PopupScene.Popup(C).OnHideStarting = () =>
        {
            hides.Add(C);
            Manager.HidePopup(A);
        };
        Manager.ShowPopup(A);
        Manager.ShowPopup(B);
        Manager.ShowPopup(C);
        Manager.QueuePopup(D);

        Manager.CloseAllPopups();

        Assert.Equal([C, A, B], hides);
        Assert.False(Manager.IsPopupActive);
        // Had the queue survived CloseAllPopups, this would open D.
        Manager.ShowChainedPopups();
        Assert.False(Opened(D));

        // With nothing open, the call has no effect and does not throw.
        Manager.CloseAllPopups();
        Assert.False(Manager.IsPopupActive);
    }

    /// <summary>
    /// OnShowStarting throws before the panel is activated, so the show is undone: the popup does
    /// not count as open and its panel stays inactive. The next show works because no trace of the
    /// failed one is left.
    /// </summary>
    [Fact]
    public void A_show_that_fails_before_the_popup_appears_is_logged_and_leaves_nothing_open()
    {
        using var engine = TestEngine.Start();
        using var log = CaptureLogSink.Attach();
        using var scenes = FourPopups(engine);
        var popup = PopupScene.Popup(A);
        popup.OnShowStarting = () => throw new InvalidOperationException("no data");

        Manager.ShowPopup(A);

        var error = Assert.Single(log.Messages(LogLevel.Error));
        Assert.StartsWith(">>> Popup ACTIVITY caught an exception System.InvalidOperationException: no data", error);
        // A method name from the stack trace shows that the whole exception is logged, not just
        // its message.
        Assert.Contains("TestPopup.OnShowStart", error);
        Assert.False(Manager.IsPopupActive);
        Assert.False(popup.Panel.ActiveSelf);

        popup.OnShowStarting = null;
        Manager.ShowPopup(A);
        Assert.True(Manager.IsPopupActive);
    }

    /// <summary>
    /// The listener runs once the panel is on screen. Treating this failure like an early one would
    /// leave a visible popup that the manager no longer counts and could not close, so it stays
    /// open and completes its show.
    /// </summary>
    [Fact]
    public void A_show_listener_that_fails_after_the_popup_appeared_is_logged_and_the_popup_stays_open_to_be_closed()
    {
        using var engine = TestEngine.Start();
        using var log = CaptureLogSink.Attach();
        using var scenes = FourPopups(engine);
        var popup = PopupScene.Popup(A);
        popup.onShowEvent += () => throw new InvalidOperationException("listener");

        Manager.ShowPopup(A);

        Assert.Single(log.Messages(LogLevel.Error), m => m.StartsWith(">>> Popup ACTIVITY caught an exception System.InvalidOperationException: listener"));
        Assert.True(Manager.IsPopupActive);
        Settle(engine);
        Assert.True(popup.Shown);
        Manager.HidePopup(A);
        Assert.False(Manager.IsPopupActive);
    }

    /// <summary>
    /// No hide will ever complete for a popup that never appeared, so the sequence has to move on
    /// itself. B opens within the same ShowChainedPopups call, before any frame runs.
    /// </summary>
    [Fact]
    public void A_sequence_popup_that_fails_to_appear_gives_way_to_the_next_entry()
    {
        using var engine = TestEngine.Start();
        using var log = CaptureLogSink.Attach();
        using var scenes = FourPopups(engine);
        PopupScene.Popup(A).OnShowStarting = () => throw new InvalidOperationException("broken");

        Manager.QueuePopup(A).QueuePopup(B).ShowChainedPopups();

        Assert.Single(log.Messages(LogLevel.Error), m => m.StartsWith(">>> Popup ACTIVITY caught an exception"));
        Assert.True(Opened(B));
        Settle(engine);
        Manager.HidePopup(B);
        Assert.False(Manager.IsPopupActive);
    }

    [Fact]
    public void An_open_popup_that_is_destroyed_no_longer_counts_as_open()
    {
        using var engine = TestEngine.Start();
        using var scenes = FourPopups(engine);
        var popup = PopupScene.Popup(A);
        Manager.ShowPopup(A);

        popup.SceneObject.Destroy();
        // A frame passes between the destroy call and the check, so the destruction has taken
        // effect.
        engine.Frames(1);

        Assert.False(Manager.IsPopupActive);
        Manager.HidePopup(A);
        // Still NULL: the hide found nothing open under the key and did not record a close.
        Assert.Equal(Initial_EPopupKey.NULL, Manager.PreviousPopupKey);
    }

    /// <summary>
    /// The registry says which popup a key opens next; the list of open popups says what is on
    /// screen. Losing the registration must change only the first, so the popup still blocks its
    /// key and can be closed by its button, by key or with all others.
    /// </summary>
    [Theory]
    [InlineData("unregistered", "close button")]
    [InlineData("unregistered", "key")]
    [InlineData("unregistered", "close all")]
    [InlineData("replaced", "close button")]
    [InlineData("replaced", "key")]
    [InlineData("replaced", "close all")]
    public void An_open_popup_that_loses_its_registration_stays_open_until_it_is_closed(string change, string closedBy)
    {
        using var engine = TestEngine.Start();
        var first = new PopupSetup("ACTIVITY");
        var second = new PopupSetup("ACTIVITY", Tag: "2");
        using var scenes = PopupScene.Load(engine, first, second);
        var popup = PopupScene.Popup(first);
        var replacement = PopupScene.Popup(second);
        // Both popups share one key, so this makes sure that the first is the registered one,
        // whichever was registered last during loading.
        Manager.RegisterPopup(popup);
        Manager.ShowPopup(A);
        Settle(engine);

        if (change == "replaced") Manager.RegisterPopup(replacement);
        else Manager.UnRegisterPopup(popup);

        // On screen, so open: the boot road waits, and its key cannot be opened a second time.
        Assert.True(Manager.IsPopupActive);
        // Refused because a popup of this key is open, even though the registry now holds the
        // replacement or nothing at all.
        Manager.ShowPopup(A);
        Assert.Empty(replacement.Journal);
        Assert.Equal(1, popup.Journal.Count(j => j == "show start"));

        switch (closedBy)
        {
            case "close button": Ui.Tap(engine, popup.Close!); break;
            case "key": Manager.HidePopup(A); break;
            case "close all": Manager.CloseAllPopups(); break;
        }

        Assert.Contains("hide start", popup.Journal);
        Assert.False(Manager.IsPopupActive);
        Assert.Equal(A, Manager.PreviousPopupKey);
        engine.Frames(5, 0.25f);
        Assert.False(popup.Panel.ActiveSelf);
        // Now the key opens whatever is registered under it.
        Manager.ShowPopup(A);
        Assert.Equal(change == "replaced", replacement.Journal.Contains("show start"));
        Assert.Equal(change == "replaced", Manager.IsPopupActive);
    }

    /// <summary>
    /// A sequence entry opens its popup even while another one is open under the same key, so two
    /// popups share key A here. A close button must therefore act on its own popup; closing by key
    /// could pick the other.
    /// </summary>
    [Fact]
    public void A_replacement_opened_by_the_sequence_beside_its_open_predecessor_is_closed_by_its_own_close_button()
    {
        using var engine = TestEngine.Start();
        // The panels are 600 high and end 900 apart, at 450 and -450, so they do not overlap.
        // Without overlays nothing of one popup covers the other's close button.
        var first = new PopupSetup("ACTIVITY", "\"showEndPosition\": [0, 450, 0]", Overlay: false);
        var second = new PopupSetup("ACTIVITY", "\"showEndPosition\": [0, -450, 0]", Overlay: false, Tag: "2");
        using var scenes = PopupScene.Load(engine, first, second);
        var popup = PopupScene.Popup(first);
        var replacement = PopupScene.Popup(second);
        Manager.RegisterPopup(popup);
        Manager.ShowPopup(A);
        Settle(engine);
        Manager.RegisterPopup(replacement);

        Manager.QueuePopup(A).ShowChainedPopups();
        Settle(engine);
        Assert.True(replacement.Shown);

        Ui.Tap(engine, replacement.Close!);
        Assert.Contains("hide start", replacement.Journal);
        Assert.DoesNotContain("hide start", popup.Journal);
        // The first popup is still open under the same key, so the close must have removed one
        // popup from the open ones and not the key.
        Assert.True(Manager.IsPopupActive);

        Ui.Tap(engine, popup.Close!);
        Assert.Contains("hide start", popup.Journal);
        Assert.False(Manager.IsPopupActive);
    }

    /// <summary>
    /// Unregistering compares the popup itself, not only its key. A replaced popup that leaves late
    /// would otherwise take the live replacement's entry with it.
    /// </summary>
    [Fact]
    public void Unregistering_a_replaced_popup_keeps_its_live_replacement()
    {
        using var engine = TestEngine.Start();
        using var scenes = FourPopups(engine);
        var first = PopupScene.Popup(A);
        var replacement = Replacement(A);
        Manager.RegisterPopup(replacement);

        Manager.UnRegisterPopup(first);
        Assert.Same(replacement, Manager.GetPopup(A));

        Manager.UnRegisterPopup(replacement);
        // For an unregistered key the two lookups differ: GetPopup returns null, while
        // GetPopUpPayloadData throws.
        Assert.Null(Manager.GetPopup(A));
        Assert.Throws<KeyNotFoundException>(() => Manager.GetPopUpPayloadData(A));
    }

    /// <summary>
    /// The sequence does not refuse an open key as a direct show does, so A logs a second show
    /// start. It must still be listed as open once; a second entry would keep IsPopupActive true
    /// after the close.
    /// </summary>
    [Fact]
    public void A_sequence_entry_for_an_open_popup_shows_it_again_but_one_close_ends_it()
    {
        using var engine = TestEngine.Start();
        using var scenes = FourPopups(engine);
        Manager.ShowPopup(A);
        Settle(engine);

        Manager.QueuePopup(A).ShowChainedPopups();
        Assert.Equal(2, Shows(A));
        Settle(engine);

        Manager.HidePopup(A);
        Assert.False(Manager.IsPopupActive);
    }

    /// <summary>
    /// Destroying the scene object leaves the key registered, so the failure appears only when the
    /// popup is to be shown. Direct shows and both orders of queuing must end in the same single
    /// error line.
    /// </summary>
    [Theory]
    [InlineData("show by key")]
    [InlineData("show by jump key")]
    [InlineData("queued, then destroyed")]
    [InlineData("destroyed, then queued")]
    public void A_destroyed_popup_still_registered_is_skipped_with_the_failed_show_line(string route)
    {
        using var engine = TestEngine.Start();
        using var log = CaptureLogSink.Attach();
        using var scenes = FourPopups(engine);
        // True only for the route that fills the queue before the destruction; the other queued
        // route fills it in the switch below.
        var queued = route.StartsWith("queued", StringComparison.Ordinal);
        if (queued) Manager.QueuePopup(A).QueuePopup(B);
        PopupScene.Popup(A).SceneObject.Destroy();
        engine.Frames(1);

        switch (route)
        {
            case "show by key": Manager.ShowPopup(A); break;
            case "show by jump key": Manager.ShowPopup("ACTIVITY"); break;
            case "destroyed, then queued": Manager.QueuePopup(A).QueuePopup(B).ShowChainedPopups(); break;
            default: Manager.ShowChainedPopups(); break;
        }

        var error = Assert.Single(log.Messages(LogLevel.Error));
        Assert.StartsWith(">>> Popup ACTIVITY caught an exception System.ObjectDisposedException: ", error);
        Assert.Contains("ACTIVITY has been destroyed", error);
        // A sequence goes on with its next entry; a show leaves nothing open.
        var sequence = route.Contains("queued", StringComparison.Ordinal);
        Assert.Equal(sequence, Opened(B));
        Assert.Equal(sequence, Manager.IsPopupActive);
    }

    /// <summary>
    /// Differs from the destroyed popup above: here the key has no popup at all when its turn
    /// comes, so the entry is passed over without an exception, and the log stays empty at all
    /// levels.
    /// </summary>
    [Fact]
    public void A_sequence_entry_whose_key_is_no_longer_registered_is_dropped_without_a_line_and_the_next_one_opens()
    {
        using var engine = TestEngine.Start();
        using var log = CaptureLogSink.Attach();
        using var scenes = FourPopups(engine);
        Manager.QueuePopup(A).QueuePopup(B);
        Manager.UnRegisterPopup(PopupScene.Popup(A));

        Manager.ShowChainedPopups();

        Assert.True(Opened(B));
        Assert.Empty(log.Entries);
    }

    /// <summary>A second popup under <paramref name="key"/>, as a scene with two popups of one key would have.</summary>
    private static TestPopup Replacement(Initial_EPopupKey key)
    {
        // Built outside the scene file, so it has no panel, overlay or buttons, and the caller
        // registers it. It serves registry checks, not shows.
        var popup = new SceneObject("Replacement").AddComponent<TestPopup>();
        // The key is a non-public field that a scene file would normally fill. The lookup names
        // the base type because GetField on a derived type does not return private fields of its
        // base.
        typeof(Initial_APopupBase).GetField("popupKey", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.SetValue(popup, key);
        return popup;
    }
}
