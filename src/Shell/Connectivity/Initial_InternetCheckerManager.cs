using Nortak.Preloader;
using Platform;
using Platform.Net;

/// <summary>
/// The connectivity watchdog: every <c>checkInterval</c> seconds of game time it asks whether the network is
/// reachable and, while probing is on, sends a HEAD request to the probe address (the setting
/// <see cref="ShellSettingKeys.ConnectivityProbeUrl"/>). A loss shows the no-connection popup and stops probing until the player retries;
/// a successful probe after a retry announces the restored connection.
/// </summary>
public class Initial_InternetCheckerManager : Initial_ASingleton<Initial_InternetCheckerManager>
{
    private const string PreloaderSceneName = "PreloaderScene";

    [SceneField] private SceneObject? loadingScreen;
    [SceneField] private SceneObject? whoopsPopup;
    [SceneField] private bool isInternetAvailable;
    [SceneField] private bool isCheckingInternet;
    [SceneField] private bool isRetryAttempt;
    [SceneField] private float checkInterval = 5.0f;
    [SceneField] private float timeSinceLastCheck;
    [SceneField] private bool isWaitingForRequest;
    [SceneField] private bool isGranularCheckPending;

    // The probe address comes from the settings, read afresh for each probe; it is never scene data.
    private string? testUrl;
    private WebRequest? outstandingProbe;
    private bool warnedNoProbeAddress;

    internal bool IsInternetAvailable => isInternetAvailable;

    internal bool IsCheckingInternet => isCheckingInternet;

    internal bool IsRetryAttempt => isRetryAttempt;

    internal bool IsWaitingForRequest => isWaitingForRequest;

    protected override void OnAwake()
    {
    }

    /// <summary>The manual retry: hides the no-connection popup, shows the checking screen and turns probing back on.</summary>
    public void CheckInternetManually()
    {
        isCheckingInternet = true;
        isRetryAttempt = true;
        Initial_PopupsManager.Instance.HidePopup(Initial_EPopupKey.WHOOPS_ERROR);
        loadingScreen!.SetActive(true);
    }

    protected override void Start()
    {
        isCheckingInternet = true;
        isRetryAttempt = false;
        loadingScreen!.SetActive(false);
        StartGranularInternetCheck();
    }

    protected override void Update()
    {
        if (!isWaitingForRequest)
        {
            timeSinceLastCheck += Time.DeltaTime;
            if (timeSinceLastCheck >= checkInterval)
            {
                timeSinceLastCheck = 0f;
                if (Reachability.Current == NetworkReachability.NotReachable) HandleInternetLost();
                else if (isCheckingInternet) isGranularCheckPending = true;
            }
        }
        if (isGranularCheckPending && !isWaitingForRequest) StartGranularInternetCheck();
    }

    protected override void OnDestroy()
    {
        // A probe still out must not report to a watchdog that is gone.
        if (outstandingProbe is null) return;
        outstandingProbe.Completed -= OnProbeCompleted;
        outstandingProbe.Dispose();
        outstandingProbe = null;
    }

    private void StartGranularInternetCheck()
    {
        isWaitingForRequest = true;
        isGranularCheckPending = false;
        testUrl = Settings.Get(ShellSettingKeys.ConnectivityProbeUrl);
        if (testUrl is null)
        {
            // Without an address there is nothing to probe: reachability alone decides, and a reachable
            // network counts as a connection rather than every build without the setting reporting none.
            if (!warnedNoProbeAddress) Log.Warning($"No {ShellSettingKeys.ConnectivityProbeUrl} is set; the connection check relies on network reachability alone.");
            warnedNoProbeAddress = true;
            CompleteProbe(WebRequestResult.Success);
            return;
        }
        outstandingProbe = WebRequest.Head(testUrl);
        outstandingProbe.Completed += OnProbeCompleted;
        outstandingProbe.Send();
    }

    private void OnProbeCompleted(AsyncOperation operation)
    {
        var request = (WebRequest)operation;
        var result = request.Result;
        outstandingProbe = null;
        request.Dispose();
        CompleteProbe(result);
    }

    private void CompleteProbe(WebRequestResult result)
    {
        // Cleared also when the outcome handling fails on a missing reference, so the watchdog keeps ticking.
        try
        {
            if (result == WebRequestResult.Success) HandleInternetRestored();
            else HandleInternetLost();
        }
        finally
        {
            isWaitingForRequest = false;
        }
    }

    private void HandleInternetLost()
    {
        if (isInternetAvailable)
        {
            isInternetAvailable = false;
            Initial_EventsManager.Instance.InvokeOnInternetConnected(false);
            Log.Info("No Internet connection (basic check)");
        }
        if (!whoopsPopup!.ActiveSelf)
        {
            Initial_PopupsManager.Instance.ShowPopup(Initial_EPopupKey.WHOOPS_ERROR, null, false);
            Initial_EventsManager.Instance.InvokeOnNoInternetPromptShow();
        }
        loadingScreen!.SetActive(false);
        isCheckingInternet = false;
        isRetryAttempt = false;
    }

    private void HandleInternetRestored()
    {
        if (isInternetAvailable || !isRetryAttempt) return;
        isInternetAvailable = true;
        Initial_EventsManager.Instance.InvokeOnInternetConnected(true);
        Log.Info("Internet connection restored");
        Initial_PopupsManager.Instance.HidePopup(Initial_EPopupKey.WHOOPS_ERROR);
        Initial_EventsManager.Instance.InvokeOnNoInternetPromptHide();
        loadingScreen!.SetActive(false);
        Initial_ToastUIHandler.Instance.Show("Success", true, 1, false, false, null);
        ReloadGameOnReconnectOnlyOnInitialScene();
    }

    private void ReloadGameOnReconnectOnlyOnInitialScene()
    {
        var active = SceneManager.ActiveScene;
        if (active is not null && active == SceneManager.GetSceneByName(PreloaderSceneName)) Initial_MainManager.Instance.RestartApp();
    }
}
