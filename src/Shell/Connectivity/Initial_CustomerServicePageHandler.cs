using System.Collections;
using Platform;
using Platform.Web;

/// <summary>
/// The customer-service page: shows <c>m_URL</c> in its web view on every show, with the loading overlay on while
/// the view gets ready. Its hide removes the page at once, without a hide animation.
/// </summary>
public class Initial_CustomerServicePageHandler : Initial_APopupBase
{
    [SceneField] private string? m_URL;
    [SceneField] private WebView? m_WebView;

    // The hide was reported complete as it started; the end of its sequence must not report it again, or a
    // popup sequence would move on twice.
    private bool hideReportedAtStart;

    protected override void Start() => base.Start();

    protected override void OnDestroy() => base.OnDestroy();

    /// <summary>Starts loading <paramref name="pUrl"/>: the view comes on, the overlay covers its start, then the page loads.</summary>
    public void ShowWebviewPage(string? pUrl) => StartRoutine(ShowPage(pUrl));

    protected override void OnShowComplete()
    {
        base.OnShowComplete();
        ShowWebviewPage(m_URL);
    }

    protected override void OnHideStart()
    {
        OnReturn();
        hideReportedAtStart = true;
        base.OnHideComplete();
    }

    protected override void OnHideComplete()
    {
        if (hideReportedAtStart)
        {
            hideReportedAtStart = false;
            return;
        }
        base.OnHideComplete();
    }

    // Without a view there is nothing to switch off, and the page must still go away.
    private void OnReturn()
    {
        if (m_WebView != null) m_WebView.SceneObject.SetActive(false);
    }

    private IEnumerator ShowPage(string? pUrl)
    {
        var view = View();
        view.SceneObject.SetActive(true);
        var hub = Initial_EventsManager.Instance;
        hub.InvokeOnToggleLoadingOverlay(true);
        var initialization = view.WaitForInitialization();
        if (!initialization.IsDone) yield return initialization;
        // A view that failed to start would otherwise leave the overlay blocking all input.
        if (initialization.Error is { } error)
        {
            hub.InvokeOnToggleLoadingOverlay(false);
            throw new InvalidOperationException($"The customer-service page's web view failed to start: {error}");
        }
        hub.InvokeOnToggleLoadingOverlay(false);
        view.LoadUrl(pUrl);
    }

    private WebView View() =>
        m_WebView == null ? throw new InvalidOperationException("The customer-service page has no web view.") : m_WebView;
}
