using Platform;

/// <summary>
/// The registry and sequencer of popup windows: popups register under their key, callers open and close them
/// by key or by server jump key, ask whether one is open, and queue popups that open one after another, each
/// when the one before it has closed.
/// </summary>
public class Initial_PopupsManager : Initial_ASingleton<Initial_PopupsManager>
{
    /// <summary>One entry of the popup sequence.</summary>
    public class Initial_PopupQueueData
    {
        public Initial_EPopupKey key = Initial_EPopupKey.NULL;
        public Initial_Payload payload;

        public Initial_PopupQueueData(Initial_EPopupKey key, Initial_Payload payload)
        {
            this.key = key;
            this.payload = payload;
        }
    }

    // An open popup remembers the instance that was opened: a destroyed one stops counting as open, while one
    // whose registration went away or was replaced stays open, and closable, for as long as it is on screen.
    private readonly record struct OpenPopup(Initial_EPopupKey Key, Initial_APopupBase Popup);

    private readonly Dictionary<Initial_EPopupKey, Initial_APopupBase> popups = [];
    private readonly List<OpenPopup> activePopups = [];
    private readonly List<Initial_PopupQueueData> queuedPopups = [];
    private Initial_APopupBase? previousPopup;
    private Initial_APopupBase? currentPopup;
    private bool queueStarted;

    /// <summary>
    /// True while some popup is open: from the call that opens it until the call that starts its hide, or until
    /// it is destroyed.
    /// </summary>
    public bool IsPopupActive
    {
        get
        {
            DropStaleOpenPopups();
            return activePopups.Count > 0;
        }
    }

    /// <summary>The key of the popup last opened by key; <c>NULL</c> when there is none or it was destroyed.</summary>
    public Initial_EPopupKey CurrentPopupKey => currentPopup != null ? currentPopup.Key : Initial_EPopupKey.NULL;

    /// <summary>The key of the popup last closed through <see cref="HidePopup(Initial_EPopupKey)"/>; <c>NULL</c> when none.</summary>
    public Initial_EPopupKey PreviousPopupKey => previousPopup != null ? previousPopup.Key : Initial_EPopupKey.NULL;

    protected override void OnAwake()
    {
    }

    /// <summary>Registers <paramref name="popup"/> under its key, replacing an earlier registration.</summary>
    public void RegisterPopup(Initial_APopupBase popup) => popups[popup.Key] = popup;

    /// <summary>Removes <paramref name="popup"/>'s registration; a newer popup registered under the same key stays.</summary>
    public void UnRegisterPopup(Initial_APopupBase popup)
    {
        var key = popup.Key;
        if (popups.TryGetValue(key, out var registered) && (ReferenceEquals(registered, popup) || registered == null))
            popups.Remove(key);
    }

    /// <summary>
    /// Opens the popup registered under <paramref name="key"/> unless it is open already. While a popup sequence
    /// runs with entries left, an unforced show goes to the front of the sequence instead.
    /// </summary>
    public void ShowPopup(Initial_EPopupKey key, Initial_Payload? payload = null, bool force = false)
    {
        payload ??= new Initial_Payload();
        if (!popups.TryGetValue(key, out var popup)) return;
        if (popup == null)
        {
            LogDestroyed(key);
            return;
        }
        force |= popup.AlwaysForceOpen();
        if (IsOpen(key)) return;
        if (!force && queuedPopups.Count > 0 && queueStarted)
        {
            Queue(key, payload, stack: true);
            return;
        }
        payload.AddParam(Initial_EPayloadKey.Forced, force);
        currentPopup = popup;
        activePopups.Add(new OpenPopup(key, popup));
        Open(popup, payload, listedHere: true);
    }

    /// <summary>Opens the popup that <paramref name="jumpKey"/> names, as <see cref="ShowPopup(Initial_EPopupKey, Initial_Payload?, bool)"/>.</summary>
    public void ShowPopup(string? jumpKey, Initial_Payload? payload = null, bool force = false)
    {
        var key = GetPopupKeyByJumpKey(jumpKey);
        if (key == Initial_EPopupKey.NULL)
        {
            Log.Info(">>> Popup Exception: unhandled show popup jump key " + jumpKey);
            return;
        }
        ShowPopup(key, payload, force);
    }

    /// <summary>
    /// Starts the hide of the popup open under <paramref name="key"/> (the first one opened, should the key be open
    /// twice); it stops counting as open at once.
    /// </summary>
    public void HidePopup(Initial_EPopupKey key)
    {
        DropStaleOpenPopups();
        var index = activePopups.FindIndex(open => open.Key == key);
        if (index >= 0) Close(index);
    }

    public void HidePopup(string? jumpKey)
    {
        var key = GetPopupKeyByJumpKey(jumpKey);
        if (key == Initial_EPopupKey.NULL)
        {
            Log.Info(">>> Popup Exception: unhandled hide popup jump key " + jumpKey);
            return;
        }
        HidePopup(key);
    }

    /// <summary>Closes every open popup, the last opened first, and drops the popup sequence.</summary>
    public void CloseAllPopups()
    {
        DropStaleOpenPopups();
        // Hides may open or close popups of their own; the walk covers the popups open when it began.
        var open = activePopups.ToArray();
        for (var i = open.Length - 1; i >= 0; i--)
        {
            DropStaleOpenPopups();
            var index = activePopups.IndexOf(open[i]);
            if (index >= 0) Close(index);
        }
        activePopups.Clear();
        queuedPopups.Clear();
    }

    /// <summary>Appends a popup to the sequence; returns this manager so that calls chain.</summary>
    public Initial_PopupsManager QueuePopup(Initial_EPopupKey key, Initial_Payload? payload = null)
    {
        Queue(key, payload);
        return this;
    }

    public Initial_PopupsManager QueuePopup(string? jumpKey, Initial_Payload? payload = null) =>
        QueuePopup(GetPopupKeyByJumpKey(jumpKey), payload);

    /// <summary>Puts a popup at the front of the sequence; returns this manager so that calls chain.</summary>
    public Initial_PopupsManager StackPopup(Initial_EPopupKey key, Initial_Payload? payload = null)
    {
        Queue(key, payload, stack: true);
        return this;
    }

    public Initial_PopupsManager StackPopup(string? jumpKey, Initial_Payload? payload = null) =>
        StackPopup(GetPopupKeyByJumpKey(jumpKey), payload);

    /// <summary>Starts the popup sequence; while it runs, only <paramref name="force"/> opens the next entry at once.</summary>
    public void ShowChainedPopups(bool force = false)
    {
        if (queueStarted && !force) return;
        queueStarted = true;
        ShowNextSequencePopup();
    }

    /// <summary>Told by every popup when its hide has completed; a sequence popup's report opens the next entry.</summary>
    public void OnHideComplete(bool isInQueue)
    {
        if (queuedPopups.Count == 0) ClearSequencePopup();
        else if (isInQueue) ShowNextSequencePopup();
    }

    /// <summary>Ends the popup sequence, dropping its entries if it was running.</summary>
    public void ClearSequencePopup()
    {
        if (queueStarted) queuedPopups.Clear();
        queueStarted = false;
    }

    public Initial_APopupBase? GetPopup(Initial_EPopupKey popupKey) => popups.GetValueOrDefault(popupKey);

    /// <summary>The payload of the popup registered under <paramref name="i_Key"/>; throws when none is.</summary>
    public Initial_Payload GetPopUpPayloadData(Initial_EPopupKey i_Key) => popups[i_Key].GetPayload;

    public Initial_EPopupKey GetPopupKeyByJumpKey(string? jumpKey) => Initial_PopupJumpKeys.Find(jumpKey);

    /// <summary>
    /// The close of <paramref name="popup"/>'s own close button: that popup's hide when it is open, also when another
    /// popup has since been registered or opened under its key; otherwise <see cref="HidePopup(Initial_EPopupKey)"/>.
    /// </summary>
    internal void HideOwnPopup(Initial_APopupBase popup)
    {
        DropStaleOpenPopups();
        var index = activePopups.FindIndex(open => ReferenceEquals(open.Popup, popup));
        if (index >= 0) Close(index);
        else HidePopup(popup.Key);
    }

    private void Close(int index)
    {
        var popup = activePopups[index].Popup;
        previousPopup = popup;
        activePopups.RemoveAt(index);
        popup.Hide();
    }

    private void Queue(Initial_EPopupKey key, Initial_Payload? payload = null, bool stack = false)
    {
        // A destroyed popup that is still registered is queued and skipped, with its log line, when its turn comes.
        if (key == Initial_EPopupKey.NULL || !popups.ContainsKey(key)) return;
        payload ??= new Initial_Payload();
        payload.AddParam(Initial_EPayloadKey.Queued, true);
        var entry = new Initial_PopupQueueData(key, payload);
        if (stack) queuedPopups.Insert(0, entry);
        else queuedPopups.Add(entry);
    }

    private void ShowNextSequencePopup()
    {
        while (true)
        {
            if (queuedPopups.Count == 0)
            {
                ClearSequencePopup();
                return;
            }
            var entry = queuedPopups[0];
            queuedPopups.RemoveAt(0);
            if (!popups.TryGetValue(entry.key, out var popup)) continue;
            if (popup == null)
            {
                LogDestroyed(entry.key);
                continue;
            }
            // A popup that is open already is shown again but listed once, so that one close ends it.
            DropStaleOpenPopups();
            var listedHere = !activePopups.Exists(open => ReferenceEquals(open.Popup, popup));
            if (listedHere) activePopups.Add(new OpenPopup(entry.key, popup));
            // A popup that never reached the screen will never report a hide: go on with the next entry.
            if (Open(popup, entry.payload, listedHere)) return;
        }
    }

    /// <summary>
    /// Hands the payload over and shows the popup; false when the show failed before the popup appeared, which
    /// then no longer counts as open if this show listed it.
    /// </summary>
    private bool Open(Initial_APopupBase popup, Initial_Payload payload, bool listedHere)
    {
        var key = popup.Key;
        try
        {
            popup.SetPayload(payload);
            popup.ShowPopup();
            return true;
        }
        catch (Exception ex)
        {
            Log.Error($">>> Popup {key} caught an exception {ex}");
            if (popup.ShowReachedScreen) return true;
            if (listedHere) activePopups.RemoveAll(open => ReferenceEquals(open.Popup, popup));
            return false;
        }
    }

    private bool IsOpen(Initial_EPopupKey key)
    {
        DropStaleOpenPopups();
        return activePopups.Exists(open => open.Key == key);
    }

    // Showing a destroyed popup cannot put anything on screen; the show is skipped with the line of a failed show.
    private static void LogDestroyed(Initial_EPopupKey key) =>
        Log.Error($">>> Popup {key} caught an exception {new ObjectDisposedException(key.ToString(), $"The popup registered under {key} has been destroyed.")}");

    private void DropStaleOpenPopups() => activePopups.RemoveAll(static open => open.Popup == null);
}
