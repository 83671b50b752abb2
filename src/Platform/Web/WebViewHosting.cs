namespace Platform.Web;

/// <summary>The engine's choice of <see cref="IWebViewHost"/>; reach it with <c>Engine.Current.GetService&lt;WebViewHosting&gt;()</c>.</summary>
public sealed class WebViewHosting
{
    /// <summary>The host that new web views start with; one that only logs unless the program installs its own.</summary>
    public IWebViewHost Host { get; set; } = new LoggingWebViewHost();
}
