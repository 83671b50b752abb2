namespace Platform.Web;

/// <summary>The engine's default web-view host: it shows nothing and logs the address it would show.</summary>
public sealed class LoggingWebViewHost : IWebViewHost
{
    public string? Prepare() => null;

    public void Show(Uri address) => Log.Info($"Web view: no host shows pages here; {address.AbsoluteUri} is not shown.");
}
