using Platform;
using Platform.Web;

/// <summary>A web-view host that records the addresses it is asked to show; its start can be made to fail.</summary>
internal sealed class RecordingWebViewHost : IWebViewHost
{
    public string? PrepareError { get; init; }

    public List<string> Shown { get; } = [];

    public static RecordingWebViewHost Install(Engine engine, RecordingWebViewHost? host = null)
    {
        host ??= new RecordingWebViewHost();
        engine.WebViewHost = host;
        return host;
    }

    public string? Prepare() => PrepareError;

    public void Show(Uri address) => Shown.Add(address.AbsoluteUri);
}
