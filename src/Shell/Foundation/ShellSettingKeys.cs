/// <summary>The settings the shell reads, by key.</summary>
public static class ShellSettingKeys
{
    /// <summary>The content-delivery host the start-up road fetches the launcher from: scheme, host and a final slash.</summary>
    public const string ContentDeliveryBaseUrl = "ContentDelivery:BaseUrl";

    /// <summary>The address the connectivity watchdog probes; there is no built-in default.</summary>
    public const string ConnectivityProbeUrl = "Connectivity:ProbeUrl";

    /// <summary>The debug token of the API state; it is a secret: never logged, never scene data.</summary>
    public const string ApiDebugToken = "Api:DebugToken";

    /// <summary>The development API host: a host name with an optional port, nothing more.</summary>
    public const string ApiDevelopmentHost = "Api:DevelopmentHost";
}
