using Platform.Net;

namespace Platform.Web;

/// <summary>
/// An in-canvas web view. It starts when its object is first enabled (or when asked to), finishing on the main thread
/// in a later frame; once started it loads http(s) addresses through its engine's <see cref="IWebViewHost"/>.
/// </summary>
public sealed class WebView : Behaviour
{
    private WebViewInitialization? initialization;
    private IWebViewHost? host;

    /// <summary>True once the start has finished, with success or not.</summary>
    public bool IsInitialized => initialization is { IsDone: true };

    /// <summary>Why the start failed; null while it runs, after success and before it began.</summary>
    public string? InitializationError => initialization?.Error;

    /// <summary>The last address loaded; null before the first.</summary>
    public string? Url { get; private set; }

    /// <summary>The start of this view, begun by this call if it had not begun; yield it to wait for it.</summary>
    public WebViewInitialization WaitForInitialization() => initialization ??= BeginInitialization();

    /// <summary>Loads <paramref name="address"/>; throws for an address that is not http(s) or before a successful start.</summary>
    public void LoadUrl(string? address)
    {
        var uri = Uri.TryCreate(address, UriKind.Absolute, out var parsed) ? parsed : null;
        if (AddressRule.Check(uri, address ?? "") is { } refusal)
            throw new ArgumentException($"The web view refuses the address: {refusal}", nameof(address));
        if (initialization is not { IsDone: true })
            throw new InvalidOperationException("The web view cannot load a page before it has started.");
        if (initialization.Error is { } error)
            throw new InvalidOperationException($"The web view failed to start: {error}");
        Url = uri!.AbsoluteUri;
        host!.Show(uri);
    }

    protected override void OnEnable() => WaitForInitialization();

    private WebViewInitialization BeginInitialization()
    {
        var operation = new WebViewInitialization();
        var engine = SceneObject.Graph.Engine;
        host = engine.WebViewHost;
        var chosen = host;
        engine.MainThread.Post(() =>
        {
            string? error;
            try
            {
                error = chosen.Prepare();
            }
            catch (Exception ex)
            {
                error = ex.Message;
            }
            operation.Finish(error);
        });
        return operation;
    }
}
