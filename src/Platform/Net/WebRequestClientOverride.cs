namespace Platform.Net;

/// <summary>The running engine's stand-in HTTP client for web requests (tests); a new engine starts without one.</summary>
internal sealed class WebRequestClientOverride
{
    public HttpClient? Client { get; set; }
}
