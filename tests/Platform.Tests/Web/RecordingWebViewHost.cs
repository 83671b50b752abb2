using Platform.Web;

namespace Platform.Tests.Web;

/// <summary>A web-view host that records what it is asked to show; its start can be made to fail.</summary>
internal sealed class RecordingWebViewHost : IWebViewHost
{
    public string? PrepareError { get; init; }

    public Exception? PrepareFailure { get; init; }

    public int Prepared { get; private set; }

    public int? PreparedOnThread { get; private set; }

    public List<Uri> Shown { get; } = [];

    public static RecordingWebViewHost Install(Engine engine, RecordingWebViewHost? host = null)
    {
        host ??= new RecordingWebViewHost();
        engine.WebViewHost = host;
        return host;
    }

    public string? Prepare()
    {
        Prepared++;
        PreparedOnThread = Environment.CurrentManagedThreadId;
        if (PrepareFailure is not null) throw PrepareFailure;
        return PrepareError;
    }

    public void Show(Uri address) => Shown.Add(address);
}
