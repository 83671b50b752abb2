using Platform;
using Platform.Packages;

namespace Desktop.ContentDelivery;

/// <summary>
/// With no content-delivery base configured, serves the sample tree from this machine: signs it with a fresh key,
/// starts the content server and points the content-delivery base, the publisher key and the connectivity probe at it.
/// </summary>
internal static class EmbeddedContentDelivery
{
    public const string BaseUrlSetting = "ContentDelivery:BaseUrl";
    public const string ProbeUrlSetting = "Connectivity:ProbeUrl";

    /// <summary>The running server, or null when a base is configured or the tree is missing; dispose it to stop it.</summary>
    public static ContentServer? StartIfNeeded(string treeRoot)
    {
        if (Settings.Get(BaseUrlSetting) is not null) return null;
        if (!Directory.Exists(treeRoot))
        {
            Log.Warning($"No {BaseUrlSetting} is set and the sample content tree '{treeRoot}' is missing; no content server is started.");
            return null;
        }
        ContentTree tree;
        string publicKey;
        using (var key = SigningKey.Generate())
        {
            tree = ContentTree.Load(treeRoot).Signed(key);
            publicKey = key.PublicKey.Text;
        }
        var server = ContentServer.Start(tree);
        Settings.Configuration[BaseUrlSetting] = server.BaseUrl;
        Settings.Configuration[PublisherKey.SettingKey] = publicKey;
        Settings.Configuration[ProbeUrlSetting] = server.BaseUrl;
        Log.Info($"Content server listening on {server.BaseUrl}");
        return server;
    }
}
