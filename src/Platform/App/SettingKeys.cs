namespace Platform;

/// <summary>The settings the engine reads, by key.</summary>
public static class SettingKeys
{
    /// <summary>The package identifier.</summary>
    public const string Identifier = "App:Identifier";

    /// <summary>Seconds a web request may go without receiving data.</summary>
    public const string IdleTimeoutSeconds = "Net:IdleTimeoutSeconds";

    /// <summary>True when everything the program needs is served from this machine.</summary>
    public const string LoopbackOnly = "Net:LoopbackOnly";

    /// <summary>The publisher's public key, against which downloaded modules and packages are checked.</summary>
    public const string PublisherKey = "ContentDelivery:PublisherKey";
}
