using Platform;
using Platform.Text;
using Platform.Tweens;
using Platform.UI;

/// <summary>
/// The title screen shown during start-up: follows the reported progress with a tween of its bar, shows the
/// version text and the message line's language, hides its customer-service button while the no-connection
/// popup shows its own, and opens the customer-service popup from that button.
/// </summary>
public class Initial_TitleScreenController : Behaviour
{
    private const int MessageRow = 425;
    private const float ShortestTweenDuration = 0.1f;

    [SceneField] private Initial_CustomizedButton? m_CustomerService = null;
    [SceneField] private CanvasGroup? screenGroup = null;
    [SceneField] private Initial_ProgressBar? progressBar = null;
    [SceneField] private TextLabel? progressMsgText = null;
    [SceneField] private TextLabel? versionText = null;
    [SceneField] private float fakeProgressSpeedMultiplier = 1f;
    private Tween? loadingTween;

    /// <summary>Shows the screen fully and interactive, with the bar back at 0.</summary>
    public void Show()
    {
        var group = Required(screenGroup, nameof(screenGroup));
        group.Alpha = 1f;
        group.Interactable = true;
        group.BlocksRaycasts = true;
        UpdateProgress(0);
    }

    /// <summary>Stops the bar where it is; the screen itself stays as it is.</summary>
    public void Hide() => loadingTween?.Kill();

    protected override void Awake()
    {
        // Scene data may set less than this, or NaN; the bar is never animated faster than this.
        if (!(fakeProgressSpeedMultiplier >= ShortestTweenDuration)) fakeProgressSpeedMultiplier = ShortestTweenDuration;
    }

    protected override void Start()
    {
        Required(progressMsgText, nameof(progressMsgText)).SceneObject.SetActive(false);
        Required(versionText, nameof(versionText)).Text = "";
        Required(progressBar, nameof(progressBar)).SetMaxProgress(100);

        var hub = Initial_EventsManager.Instance;
        hub.OnEnableCsButtons += OnWhoopsErrorPopUp;
        hub.OnStartupLoadingUpdate += OnStartupLoadingUpdate;
        hub.OnVersionUpdateSkipped += OnHideAfterUpdatePopUp;
        Required(m_CustomerService, nameof(m_CustomerService)).onClickEvent += ShowCustomerService;
        hub.OnSelectLang += OnLanguageChanged;
        hub.OnLauncherDllDownloaded += OnJSONFromDllDownloaded;
    }

    // A running progress tween is left alone: it is bound to the bar, which it stops reaching once destroyed.
    protected override void OnDestroy()
    {
        var hub = Initial_EventsManager.Instance;
        hub.OnEnableCsButtons -= OnWhoopsErrorPopUp;
        hub.OnVersionUpdateSkipped -= OnHideAfterUpdatePopUp;
        hub.OnStartupLoadingUpdate -= OnStartupLoadingUpdate;
        // The button usually goes down with the screen; a destroyed one still gives up the handler, or the
        // hub would keep calling this dead screen.
        if (m_CustomerService is not null) m_CustomerService.onClickEvent -= ShowCustomerService;
        hub.OnSelectLang -= OnLanguageChanged;
        hub.OnLauncherDllDownloaded -= OnJSONFromDllDownloaded;
    }

    private void OnWhoopsErrorPopUp(bool i_Enable) =>
        Required(m_CustomerService, nameof(m_CustomerService)).SceneObject.SetActive(i_Enable);

    private void OnStartupLoadingUpdate(float progress) => UpdateProgress(progress);

    private void OnHideAfterUpdatePopUp()
    {
        if (Required(progressBar, nameof(progressBar)).Progress >= 100f) loadingTween?.Kill();
    }

    private void ShowCustomerService() =>
        Initial_PopupsManager.Instance.ShowPopup(Initial_EPopupKey.CUSTOMER_SERVICE, null, true);

    private void OnLanguageChanged(Initial_SelectLangData[] obj) =>
        Required(progressMsgText, nameof(progressMsgText)).Text = Initial_LanguageManager.Instance.GetString(MessageRow);

    private void OnJSONFromDllDownloaded(string i_data) => Required(versionText, nameof(versionText)).Text = i_data;

    /// <summary>
    /// Tweens the bar from the value it shows to <paramref name="amount"/>; a report at or below that value
    /// leaves the bar and its running tween alone, and 0 puts the bar back at once.
    /// </summary>
    private void UpdateProgress(float amount)
    {
        var bar = Required(progressBar, nameof(progressBar));
        if (amount != 0 && bar.Progress >= amount) return;
        loadingTween?.Kill();
        if (amount == 0)
        {
            bar.UpdateProgress(0);
            return;
        }
        loadingTween = Tween.Float(bar.Progress, amount, fakeProgressSpeedMultiplier, bar.UpdateProgress).SetTarget(bar);
    }

    private static T Required<T>(T? reference, string field) where T : Component => SceneReference.Required(reference, "title screen", field);
}
