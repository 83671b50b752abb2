using Platform;
using Platform.Packages;

namespace Desktop.ContentDelivery;

/// <summary>
/// With no content-delivery base configured, serves the sample tree from this machine: signs it with a fresh key,
/// starts the content server and points the content-delivery base and the publisher key at it. When no probe address
/// is configured, the connectivity probe goes to the server too and reachability answers the local network, as
/// nothing the shell needs is off this machine; a configured probe address and reachability are left alone.
/// </summary>
internal static class EmbeddedContentDelivery
{

    /// <summary>The server's own signing key, kept in the data directory so a package cached by one run opens in the next.</summary>
    public const string KeyFileName = "content-server-key.pem";

    /// <summary>
    /// The running server, or null when a base is configured or the tree is missing; dispose it to stop it.
    /// With <paramref name="keyFolder"/> the signing key is made once and kept there (owner-only); without, it is fresh each start.
    /// </summary>
    public static ContentServer? StartIfNeeded(string treeRoot, string? keyFolder = null)
    {
        if (Settings.Get(ShellSettingKeys.ContentDeliveryBaseUrl) is not null) return null;
        if (!Directory.Exists(treeRoot))
        {
            Log.Warning($"No {ShellSettingKeys.ContentDeliveryBaseUrl} is set and the sample content tree '{treeRoot}' is missing; no content server is started.");
            return null;
        }
        ContentTree tree;
        string publicKey;
        using (var key = KeyFor(keyFolder))
        {
            tree = ContentTree.Load(treeRoot).Signed(key);
            publicKey = key.PublicKey.Text;
        }
        var server = ContentServer.Start(tree);
        Settings.Configuration[ShellSettingKeys.ContentDeliveryBaseUrl] = server.BaseUrl;
        Settings.Configuration[SettingKeys.PublisherKey] = publicKey;
        if (Settings.Get(ShellSettingKeys.ConnectivityProbeUrl) is null)
        {
            Settings.Configuration[ShellSettingKeys.ConnectivityProbeUrl] = server.BaseUrl;
            Settings.Configuration[SettingKeys.LoopbackOnly] = "true";
        }
        Log.Info($"Content server listening on {server.BaseUrl}");
        return server;
    }

    private static SigningKey KeyFor(string? keyFolder)
    {
        if (keyFolder is null) return SigningKey.Generate();
        var path = Path.Combine(keyFolder, KeyFileName);
        if (File.Exists(path))
        {
            try
            {
                return SigningKey.Load(path);
            }
            catch (FormatException ex)
            {
                Log.Warning($"{ex.Message} A new content-server key replaces it.");
            }
        }
        var key = SigningKey.Generate();
        key.Save(path);
        return key;
    }
}
