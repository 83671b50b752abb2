using Platform;
/// <summary>
/// The request-failed popup, shown by the downloaded game code under the key its scene gives it. Its refresh
/// puts the loading overlay on, asks the API state to refresh the failed requests and hides the popup.
/// </summary>
public class Initial_RefreshErrorPopup : Initial_APopupBase
{
    [SceneField] private Initial_CustomizedButton? refreshButton;

    protected override void Start()
    {
        base.Start();
        refreshButton!.onClickEvent += OnRefreshPressed;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (refreshButton != null) refreshButton.onClickEvent -= OnRefreshPressed;
    }

    private void OnRefreshPressed()
    {
        Initial_EventsManager.Instance.InvokeOnToggleLoadingOverlay(true);
        Initial_APIManager.Instance.RefreshErrorRequests();
        Initial_PopupsManager.Instance.HidePopup(popupKey);
    }
}
