using Platform;

/// <summary>
/// The API state that the downloaded game code reads and sets: token, debug token, channel code, attribution
/// identifier, the API layer's flags and addresses, and the application's version. The shell sends no requests.
/// </summary>
public class Initial_APIManager : Initial_ASingleton<Initial_APIManager>
{
    // With nothing configured the development address is this machine, so nothing leaves it.
    private const string DefaultDevelopmentHost = "127.0.0.1";

    // Both tokens are secrets: they come from settings or from code, never from a scene file. A scene that still
    // carries one loads, without it.
    [NeverSceneData] private string? token = "";
    [NeverSceneData] private readonly string debugToken = Settings.Get(ShellSettingKeys.ApiDebugToken, "");

    // The address is built at every read; a bad setting is reported once for each value it takes.
    private readonly HashSet<string> refusedDevelopmentHosts = new(StringComparer.Ordinal);

    public readonly int DEFAULT_TIMEOUT_DURATION = 6;

    public string ActiveDomainURL { get; private set; } = "";

    public bool Initialized { get; private set; }

    public bool DNSInitialized { get; private set; }

    public string? LocalIp { get; private set; }

    public string? ChannelCode { get; private set; } = "guanwang";

    public string? AdjustId { get; private set; } = "null";

    public string DebugToken => debugToken;

    public string? Token => token;

    /// <summary>The application's version string, read afresh each time.</summary>
    public string Version => Application.Version;

    public string Dev => "3";

    /// <summary>"https://" and the development host from the settings, without a path or a closing slash.</summary>
    public string defaultDevelopmentUrl => DevelopmentUrl(Settings.Get(ShellSettingKeys.ApiDevelopmentHost));

    protected override void OnAwake()
    {
    }

    public void SetToken(string? token) => this.token = token;

    public void SetChannelCode(string? ChannelCode) => this.ChannelCode = ChannelCode;

    public void SetAdjustId(string? AdjustId) => this.AdjustId = AdjustId;

    /// <summary>Called by the request-failed popup's refresh; re-sending failed requests is the game code's work.</summary>
    public void RefreshErrorRequests()
    {
    }

    // A configured host that is more than a host (a path, a query, credentials, another scheme) is refused, so the
    // address always has the documented shape.
    private string DevelopmentUrl(string? host)
    {
        if (host is null) return "https://" + DefaultDevelopmentHost;
        if (Uri.TryCreate("https://" + host, UriKind.Absolute, out var uri)
            && uri.Scheme == Uri.UriSchemeHttps && uri.UserInfo.Length == 0 && uri.PathAndQuery == "/" && uri.Fragment.Length == 0
            && !host.Contains('/') && !host.Contains('?') && !host.Contains('#') && !host.Contains('@'))
            return uri.GetLeftPart(UriPartial.Authority);
        if (refusedDevelopmentHosts.Add(host))
            Log.Warning($"The setting {ShellSettingKeys.ApiDevelopmentHost} is not a plain host name; the development API address stays https://{DefaultDevelopmentHost}.");
        return "https://" + DefaultDevelopmentHost;
    }
}
