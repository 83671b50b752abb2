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
/// The server gets ready on worker threads while the program goes on: it takes its port as soon as the settings are
/// read, then, once started, makes or reads its key and signs and serves the tree. The settings it sets are there from
/// the start; reading one waits until the worker has its value. Requests wait in the port's queue until the tree is
/// served, and none can be sent before the port listens, as its address comes only with it.
/// </remarks>
internal sealed class EmbeddedContentDelivery : IDisposable
{
    /// <summary>The server's own signing key, kept in the data directory so a package cached by one run opens in the next.</summary>
    public const string KeyFileName = "content-server-key.pem";

    private readonly string treeRoot;
    private readonly bool probeToo;
    private readonly ArrivingSettings settings;
    private readonly Task<ContentServer>? listening;
    private readonly TaskCompletionSource serving = new(TaskCreationOptions.RunContinuationsAsynchronously);

    private EmbeddedContentDelivery(string treeRoot)
    {
        this.treeRoot = treeRoot;
        probeToo = Settings.Get(ShellSettingKeys.ConnectivityProbeUrl) is null;
        settings = new ArrivingSettings(probeToo
            ? [ShellSettingKeys.ContentDeliveryBaseUrl, SettingKeys.PublisherKey, ShellSettingKeys.ConnectivityProbeUrl, SettingKeys.LoopbackOnly]
            : [ShellSettingKeys.ContentDeliveryBaseUrl, SettingKeys.PublisherKey]);
        if (!Directory.Exists(treeRoot)) return;
        listening = Task.Run(Listen);
        listening.ContinueWith(failed => Fail(failed.Exception!.GetBaseException()), CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted, TaskScheduler.Default);
    }

    /// <summary>The server's address, ending with '/'; waits for its port.</summary>
    public string BaseUrl => Listening.GetAwaiter().GetResult().BaseUrl;

    /// <summary>The signed tree it serves; waits until it serves.</summary>
    public ContentTree Tree
    {
        get
        {
            serving.Task.GetAwaiter().GetResult();
            return Listening.Result.Tree;
        }
    }

    /// <summary>Done once the server answers requests; faulted with the reason it never will.</summary>
    public Task Serving => serving.Task;

    private Task<ContentServer> Listening => listening ?? throw new InvalidOperationException($"The sample content tree '{treeRoot}' is missing.");

    /// <summary>
    /// When no content-delivery base is configured, a server that takes its port at once, or null; nothing is logged
    /// and no setting changes before <see cref="Start"/>. Dispose it to stop it.
    /// </summary>
    public static EmbeddedContentDelivery? Prepare(string treeRoot) =>
        Settings.Get(ShellSettingKeys.ContentDeliveryBaseUrl) is null ? new EmbeddedContentDelivery(treeRoot) : null;

    /// <summary>
    /// Points the settings at the server and has it sign and serve the tree; false, with a warning, when the tree is
    /// missing. The address is logged once the port is taken, by the worker that goes on to sign the tree, so the caller
    /// waits for neither. With <paramref name="keyFolder"/> the signing key is made once and kept there (owner-only);
    /// without, it is fresh each start.
    /// </summary>
    public bool Start(string? keyFolder)
    {
        if (listening is null)
        {
            Log.Warning($"No {ShellSettingKeys.ContentDeliveryBaseUrl} is set and the sample content tree '{treeRoot}' is missing; no content server is started.");
            return false;
        }
        Settings.Use(settings.Over(Settings.Configuration));
        listening.ContinueWith(taken =>
        {
            Log.Info($"Content server listening on {taken.Result.BaseUrl}");
            Serve(keyFolder);
        }, CancellationToken.None, TaskContinuationOptions.OnlyOnRanToCompletion, TaskScheduler.Default);
        return true;
    }

    /// <summary>
    /// The server getting ready, or null when a base is configured or the tree is missing; dispose it to stop it.
    /// With <paramref name="keyFolder"/> the signing key is made once and kept there (owner-only); without, it is fresh each start.
    /// </summary>
    public static EmbeddedContentDelivery? StartIfNeeded(string treeRoot, string? keyFolder = null)
    {
        var delivery = Prepare(treeRoot);
        if (delivery is null || delivery.Start(keyFolder)) return delivery;
        delivery.Dispose();
        return null;
    }

    private ContentServer Listen()
    {
        var server = ContentServer.Listen();
        settings.Supply(ShellSettingKeys.ContentDeliveryBaseUrl, server.BaseUrl);
        if (probeToo)
        {
            settings.Supply(ShellSettingKeys.ConnectivityProbeUrl, server.BaseUrl);
            settings.Supply(SettingKeys.LoopbackOnly, "true");
        }
        return server;
    }

    private void Serve(string? keyFolder)
    {
        try
        {
            ContentTree tree;
            using (var key = KeyFor(keyFolder))
            {
                settings.Supply(SettingKeys.PublisherKey, key.PublicKey.Text);
                tree = ContentTree.Load(treeRoot).Signed(key);
            }
            Listening.Result.Serve(tree);
            serving.TrySetResult();
        }
        catch (Exception failure)
        {
            Fail(failure);
        }
    }

    private void Fail(Exception failure)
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
        if (listening is null) return;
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
