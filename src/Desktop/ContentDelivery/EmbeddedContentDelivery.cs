using Platform;
using Platform.Packages;

namespace Desktop.ContentDelivery;

/// <summary>
/// With no content-delivery base configured, serves the sample tree from this machine: points the content-delivery base
/// and the publisher key at a server of its own, which signs the tree with its key and answers from it. When no probe
/// address is configured, the connectivity probe goes to the server too and reachability answers the local network,
/// as nothing the shell needs is off this machine; a configured probe address and reachability are left alone.
/// </summary>
/// <remarks>
/// The server gets ready on a worker thread while the program goes on: it takes its port, makes or reads its key, then
/// signs and serves the tree. The settings it sets are there from the start; reading one waits until the worker has
/// its value. Requests wait in the port's queue until the tree is served, and none can be sent before the port
/// listens, as its address comes only with it.
/// </remarks>
internal sealed class EmbeddedContentDelivery : IDisposable
{
    /// <summary>The server's own signing key, kept in the data directory so a package cached by one run opens in the next.</summary>
    public const string KeyFileName = "content-server-key.pem";

    private readonly Task<ContentServer> listening;
    private readonly TaskCompletionSource serving = new(TaskCreationOptions.RunContinuationsAsynchronously);

    private EmbeddedContentDelivery(string treeRoot, string? keyFolder, ArrivingSettings settings, bool probeToo)
    {
        listening = Task.Run(() => Listen(settings, probeToo));
        listening.ContinueWith(_ => Serve(treeRoot, keyFolder, settings), CancellationToken.None, TaskContinuationOptions.OnlyOnRanToCompletion, TaskScheduler.Default);
        listening.ContinueWith(failed => Fail(failed.Exception!.GetBaseException(), settings), CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted, TaskScheduler.Default);
    }

    /// <summary>The server's address, ending with '/'; waits for its port.</summary>
    public string BaseUrl => listening.GetAwaiter().GetResult().BaseUrl;

    /// <summary>The signed tree it serves; waits until it serves.</summary>
    public ContentTree Tree
    {
        get
        {
            serving.Task.GetAwaiter().GetResult();
            return listening.Result.Tree;
        }
    }

    /// <summary>Done once the server answers requests; faulted with the reason it never will.</summary>
    public Task Serving => serving.Task;

    /// <summary>
    /// The server getting ready, or null when a base is configured or the tree is missing; dispose it to stop it.
    /// With <paramref name="keyFolder"/> the signing key is made once and kept there (owner-only); without, it is fresh each start.
    /// </summary>
    public static EmbeddedContentDelivery? StartIfNeeded(string treeRoot, string? keyFolder = null)
    {
        if (Settings.Get(ShellSettingKeys.ContentDeliveryBaseUrl) is not null) return null;
        if (!Directory.Exists(treeRoot))
        {
            Log.Warning($"No {ShellSettingKeys.ContentDeliveryBaseUrl} is set and the sample content tree '{treeRoot}' is missing; no content server is started.");
            return null;
        }
        var probeToo = Settings.Get(ShellSettingKeys.ConnectivityProbeUrl) is null;
        var settings = new ArrivingSettings(probeToo
            ? [ShellSettingKeys.ContentDeliveryBaseUrl, SettingKeys.PublisherKey, ShellSettingKeys.ConnectivityProbeUrl, SettingKeys.LoopbackOnly]
            : [ShellSettingKeys.ContentDeliveryBaseUrl, SettingKeys.PublisherKey]);
        Settings.Use(settings.Over(Settings.Configuration));
        return new EmbeddedContentDelivery(treeRoot, keyFolder, settings, probeToo);
    }

    private static ContentServer Listen(ArrivingSettings settings, bool probeToo)
    {
        var server = ContentServer.Listen();
        settings.Supply(ShellSettingKeys.ContentDeliveryBaseUrl, server.BaseUrl);
        if (probeToo)
        {
            settings.Supply(ShellSettingKeys.ConnectivityProbeUrl, server.BaseUrl);
            settings.Supply(SettingKeys.LoopbackOnly, "true");
        }
        Log.Info($"Content server listening on {server.BaseUrl}");
        return server;
    }

    private void Serve(string treeRoot, string? keyFolder, ArrivingSettings settings)
    {
        try
        {
            ContentTree tree;
            using (var key = KeyFor(keyFolder))
            {
                settings.Supply(SettingKeys.PublisherKey, key.PublicKey.Text);
                tree = ContentTree.Load(treeRoot).Signed(key);
            }
            listening.Result.Serve(tree);
            serving.TrySetResult();
        }
        catch (Exception failure)
        {
            Fail(failure, settings);
        }
    }

    private void Fail(Exception failure, ArrivingSettings settings)
    {
        settings.Fail(failure);
        serving.TrySetException(failure);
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

    public void Dispose()
    {
        // A server still getting ready is stopped once it has its port; one that never got it has nothing to stop.
        try
        {
            listening.GetAwaiter().GetResult().Dispose();
        }
        catch (Exception) when (listening.IsFaulted)
        {
        }
    }
}
