using Platform;
using Platform.UI;

/// <summary>
/// The no-connection popup (<c>WHOOPS_ERROR</c>), shown and hidden by the connectivity watchdog: exit, retry,
/// customer service in its no-connection form, and a plain close. It always opens at once, never queued.
/// </summary>
public class Initial_WhoopsErrorPopup : Initial_APopupBase
{
    [SceneField] private Initial_CustomizedButton? m_ExitButton;
    [SceneField] private Initial_CustomizedButton? m_RetryButton;
    [SceneField] private Initial_CustomizedButton? m_CSButton;
    [SceneField] private Button? m_CloseButton;

    public override bool AlwaysForceOpen() => true;

    /// <summary>Sets the popup's own object inactive, without the popup manager or the hide hooks.</summary>
    public void OnCloseButton() => SceneObject.SetActive(false);

    protected override void Start()
    {
        m_ExitButton!.onClickEvent += OnExitButtonPress;
        m_RetryButton!.onClickEvent += OnRetryButtonPress;
        m_CSButton!.onClickEvent += OnCSButtonPress;
        m_CloseButton!.OnClick.AddListener(OnCloseButton);
        base.Start();
    }

    protected override void OnDestroy()
    {
        if (m_ExitButton != null) m_ExitButton.onClickEvent -= OnExitButtonPress;
        if (m_RetryButton != null) m_RetryButton.onClickEvent -= OnRetryButtonPress;
        if (m_CSButton != null) m_CSButton.onClickEvent -= OnCSButtonPress;
        if (m_CloseButton != null) m_CloseButton.OnClick.RemoveListener(OnCloseButton);
        base.OnDestroy();
    }

    protected override void OnShowStart(Initial_Payload payload)
    {
        m_CSButton!.SceneObject.SetActive(true);
        Initial_EventsManager.Instance.InvokeOnEnableCsButtons(false);
    }

    protected override void OnHideStart()
    {
        m_CSButton!.SceneObject.SetActive(false);
        Initial_EventsManager.Instance.InvokeOnEnableCsButtons(true);
    }

    private void OnExitButtonPress() => Initial_MainManager.Instance.ExitApp();

    private void OnRetryButtonPress()
    {
        Initial_InternetCheckerManager.Instance.CheckInternetManually();
        Initial_EventsManager.Instance.InvokeOnEnableCsButtons(true);
    }

    private void OnCSButtonPress()
    {
        var payload = new Initial_Payload().AddParam(Initial_EPayloadKey.CustomerServiceNoInternet, true);
        Initial_PopupsManager.Instance.ShowPopup(Initial_EPopupKey.CUSTOMER_SERVICE, payload, true);
    }
}
