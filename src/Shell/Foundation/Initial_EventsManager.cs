/*
 * Carries notifications between parts of the shell that hold no reference to one another: a
 * listener adds itself to an event on the registered instance, and a raiser calls the matching
 * invoke method there. The call runs the handlers one after another on the raiser's own thread and
 * returns after the last, so a slow handler delays the raiser, and one that throws skips the rest
 * and passes its exception to the raiser. Nothing is queued or remembered, so a listener that
 * subscribes after a raise has missed it. The handler lists belong to the instance, so a hub that
 * registers later starts with empty ones.
 */
using System.Numerics;
using Platform.UI;

/// <summary>
/// The process-wide event hub shared with the downloaded game code. Each event's delegate is its
/// handler list: adding appends, removing drops the last equal entry, both lock-free from any thread;
/// a raise reads the list once and does nothing when nobody listens.
/// </summary>
public class Initial_EventsManager : Initial_ASingleton<Initial_EventsManager>
{
    public event Action? OnAPIInitialized;
    /// <summary>
    /// Raised by InvokeOnGameWithdrawal, whose spelling differs. Downloaded code shares this hub
    /// and binds to members by name, so correcting either spelling breaks code built against it.
    /// </summary>
    public event Action? OnGameWithdrwal;
    public event Action? OnGetBalanceByPlatform;
    public event Action? OnGetGameDataList;
    public event Action<bool>? OnStartActiveDialogBox;
    public event Action<bool>? OnDialogBoxEnable;
    public event Action? OnGetFundDetails;
    public event Action? OnAccountLogoutCompleted;
    public event Action<Initial_Language>? OnSetLanguage;
    public event Action<Initial_SelectLangData[]>? OnSelectLang;
    public event Action<string>? OnGameSelected;
    public event Action? OnBackToHomeSelected;
    public event Action<string>? OnGameLoaded;
    public event Action<string>? OnGameSceneUnLoaded;
    public event Action<string>? OnGameSceneReloaded;
    public event Action<string>? OnGameSceneLoadFailed;
    public event Action<bool>? OnDllDownloaded;
    public event Action<string, float>? OnDownloadProgressUpdate;
    /// <summary>
    /// Carries the page first and the id second; both are int, so a handler that swaps them still
    /// compiles.
    /// </summary>
    public event Action<int, int>? OnShowLibraryPage;
    public event Action<bool>? OnToggleLoadingOverlay;
    public event Action<bool, Vector2>? OnToggleRefreshOverlay;
    public event Action<int>? OnClickVipSelectable;
    public event Action<string>? OnClickMobileCountryCode;
    public event Action<Sprite>? OnAccountAvatarLoaded;
    public event Action<double, double>? OnAccountBalanceUpdated;
    public event Action<float>? OnStartupLoadingUpdate;
    public event Action? OnTitleScreenCompleted;
    public event Action<string>? OnLauncherDllDownloaded;
    public event Action<string>? OnCopyAdress;
    public event Action? OnClearCache;
    public event Action<bool>? OnToggleButtonInitialize;
    public event Action<int>? OnGetCustomerSupport;
    public event Action<bool>? OnEnableEmailNotification;
    /// <summary>
    /// Raised by InvokeOnEnableNoEmailDataIcon, so a search for the event's own name with the usual
    /// prefix finds no raiser.
    /// </summary>
    public event Action<bool>? OnEnableNoDataIcon;
    public event Action<bool>? OnEnableRedDot;
    public event Action<bool>? OnEnableCsButtons;
    public event Action? OnVersionUpdateSkipped;
    public event Action? OnDropItemSelected;
    public event Action? OnToastShow;
    public event Action? OnToastHide;
    public event Action? OnNoInternetPromptShow;
    public event Action? OnNoInternetPromptHide;
    public event Action<bool>? OnInternetConnected;
    public event Action<bool>? OnEnableOneButtonOnly;
    public event Action? OnLoginLuckyWheelComplete;
    public event Action? OnErrorRefresh;

    /// <summary>
    /// Only the declaring class can test an event for handlers, so outside code asks here. The
    /// answer holds for that moment only: a listener may come or go before the next raise.
    /// </summary>
    public bool HasOnStartupLoadingUpdateListener => OnStartupLoadingUpdate is not null;

    /// <summary>
    /// Empty because the base class requires an override and the hub has nothing to prepare: the
    /// base has already registered the instance, and the events start without handlers.
    /// </summary>
    protected override void OnAwake()
    {
    }

    public void InvokeOnAPIInitialized() => OnAPIInitialized?.Invoke();

    public void InvokeOnGameWithdrawal() => OnGameWithdrwal?.Invoke();

    public void InvokeOnGetBalanceByPlatform() => OnGetBalanceByPlatform?.Invoke();

    public void InvokeOnGetGameDataList() => OnGetGameDataList?.Invoke();

    public void InvokeOnStartActiveDialogBox(bool i_enable) => OnStartActiveDialogBox?.Invoke(i_enable);

    public void InvokeOnDialogBoxEnable(bool open) => OnDialogBoxEnable?.Invoke(open);

    public void InvokeOnGetFundDetails() => OnGetFundDetails?.Invoke();

    public void InvokeOnAccountLogoutCompleted() => OnAccountLogoutCompleted?.Invoke();

    public void InvokeOnSetLanguage(Initial_Language language) => OnSetLanguage?.Invoke(language);

    /// <summary>
    /// Hands the same array to each handler in turn, so an element changed by one is seen by the
    /// next.
    /// </summary>
    public void InvokeOnSelectLang(Initial_SelectLangData[] response) => OnSelectLang?.Invoke(response);

    public void InvokeOnGameSelected(string gameId) => OnGameSelected?.Invoke(gameId);

    public void InvokeOnBackToHomeSelected() => OnBackToHomeSelected?.Invoke();

    public void InvokeOnGameLoaded(string gameId) => OnGameLoaded?.Invoke(gameId);

    public void InvokeOnGameSceneUnLoaded(string gameId) => OnGameSceneUnLoaded?.Invoke(gameId);

    public void InvokeOnGameSceneReloaded(string gameId) => OnGameSceneReloaded?.Invoke(gameId);

    public void InvokeOnGameSceneLoadFailed(string gameId) => OnGameSceneLoadFailed?.Invoke(gameId);

    public void InvokeOnDllDownloaded(bool isDone) => OnDllDownloaded?.Invoke(isDone);

    /// <summary>
    /// Passes progress on unchecked: 1.5 reaches the handlers as 1.5, so any clamping is up to the
    /// raiser or the handler.
    /// </summary>
    public void InvokeOnDownloadProgressUpdate(string gameId, float progress) => OnDownloadProgressUpdate?.Invoke(gameId, progress);

    /// <summary>
    /// Callers that omit the id send -1: InvokeOnShowLibraryPage(2) delivers (2, -1). The default
    /// is compiled into the calling code, so separately built callers keep sending -1 after a
    /// change here until they are rebuilt.
    /// </summary>
    public void InvokeOnShowLibraryPage(int page, int id = -1) => OnShowLibraryPage?.Invoke(page, id);

    public void InvokeOnToggleLoadingOverlay(bool enable) => OnToggleLoadingOverlay?.Invoke(enable);

    public void InvokeOnToggleRefreshOverlay(bool enable, Vector2 pos) => OnToggleRefreshOverlay?.Invoke(enable, pos);

    public void InvokeOnClickVipSelectable(int index) => OnClickVipSelectable?.Invoke(index);

    public void InvokeOnClickMobileCountryCode(string code) => OnClickMobileCountryCode?.Invoke(code);

    public void InvokeOnAccountAvatarLoaded(Sprite sprite) => OnAccountAvatarLoaded?.Invoke(sprite);

    /// <summary>
    /// Both amounts are double, so swapped arguments compile; the balance goes first.
    /// </summary>
    public void InvokeOnAccountBalanceUpdated(double balance, double bonusMoney) => OnAccountBalanceUpdated?.Invoke(balance, bonusMoney);

    public void InvokeOnStartupLoadingUpdate(float progress) => OnStartupLoadingUpdate?.Invoke(progress);

    public void InvokeOnTitleScreenCompleted() => OnTitleScreenCompleted?.Invoke();

    public void InvokeOnLauncherDllDownloaded(string i_data) => OnLauncherDllDownloaded?.Invoke(i_data);

    public void InvokeOnCopyAdress(string _address) => OnCopyAdress?.Invoke(_address);

    public void InvokeOnClearCache() => OnClearCache?.Invoke();

    public void InvokeOnToggleButtonInitialize(bool enable) => OnToggleButtonInitialize?.Invoke(enable);

    public void InvokeOnGetCustomerSupport(int customerSupportId) => OnGetCustomerSupport?.Invoke(customerSupportId);

    public void InvokeOnEnableEmailNotification(bool i_Enable) => OnEnableEmailNotification?.Invoke(i_Enable);

    public void InvokeOnEnableNoEmailDataIcon(bool i_Enable) => OnEnableNoDataIcon?.Invoke(i_Enable);

    public void InvokeOnEnableRedDot(bool i_Enable) => OnEnableRedDot?.Invoke(i_Enable);

    /// <summary>
    /// The no-connection popup raises false as it starts to show and true as it starts to hide or
    /// when retry is pressed, so listeners must accept the same value twice in a row.
    /// </summary>
    public void InvokeOnEnableCsButtons(bool i_Enable) => OnEnableCsButtons?.Invoke(i_Enable);

    public void InvokeOnVersionUpdateSkipped() => OnVersionUpdateSkipped?.Invoke();

    public void InvokeOnDropItemSelected() => OnDropItemSelected?.Invoke();

    public void InvokeOnToastShow() => OnToastShow?.Invoke();

    public void InvokeOnToastHide() => OnToastHide?.Invoke();

    public void InvokeOnNoInternetPromptShow() => OnNoInternetPromptShow?.Invoke();

    public void InvokeOnNoInternetPromptHide() => OnNoInternetPromptHide?.Invoke();

    /// <summary>
    /// Independent of the two prompt events above: raising this one neither shows nor hides a
    /// prompt.
    /// </summary>
    public void InvokeOnInternetConnected(bool state) => OnInternetConnected?.Invoke(state);

    public void InvokeOnEnableOneButtonOnly(bool i_value) => OnEnableOneButtonOnly?.Invoke(i_value);

    public void InvokeOnLoginLuckyWheelComplete() => OnLoginLuckyWheelComplete?.Invoke();

    /// <summary>
    /// The request-failed popup's refresh button does not come through here; it calls the API
    /// manager directly.
    /// </summary>
    public void InvokeOnErrorRefresh() => OnErrorRefresh?.Invoke();
}
