/*
 * Checks how EmbeddedContentDelivery decides whether to start a local server and which settings it
 * then fills in, and how ContentServer behaves between listening and serving. Tests that read
 * settings start an engine first, set any configuration next, and only then call StartIfNeeded,
 * since its choice depends on what is already configured. A null result means that no server was
 * started. Startup failures surface later, through the settings and the Serving task.
 */
using System.Net.Sockets;
using System.Text;
using Desktop.ContentDelivery;
using EndToEnd.Tests.Fixture;
using Platform;
using Platform.Modules;
using Platform.Net;
using Platform.Packages;
using Platform.Tests;

namespace EndToEnd.Tests;

public sealed class EmbeddedContentDeliveryTests
{
    [Fact]
    public void Without_a_base_the_sample_tree_is_served_signed_and_the_settings_point_at_it()
    {
        // Disposal runs in reverse order, so the server stops while the log sink is still attached
        // and the engine still exists.
        using var engine = TestEngine.Start();
        using var log = CaptureLogSink.Attach();
        using var server = EmbeddedContentDelivery.StartIfNeeded(ScriptedContentServer.SampleTreeRoot);

        Assert.NotNull(server);
        Assert.Matches(@"^http://127\.0\.0\.1:\d+/$", server.BaseUrl);
        Assert.Equal(server.BaseUrl, Settings.Get(ShellSettingKeys.ContentDeliveryBaseUrl));
        Assert.Equal(server.BaseUrl, Settings.Get(ShellSettingKeys.ConnectivityProbeUrl));
        Assert.Equal("true", Settings.Get(SettingKeys.LoopbackOnly));

        using var probe = WebRequest.Head(Settings.Get(ShellSettingKeys.ConnectivityProbeUrl)!).Send();
        using var module = WebRequest.Get(server.BaseUrl + ScriptedContentServer.ModulePath).Send();
        using var signature = WebRequest.Get(server.BaseUrl + ScriptedContentServer.ModulePath + ".sig").Send();
        // The three requests are in flight together, and stepping frames lets them finish; their
        // results are read only after all are done.
        engine.RunUntil(() => probe.IsDone && module.IsDone && signature.IsDone);
        // Logged by the worker that took the port, before it signed the tree that answered.
        Assert.Contains($"Content server listening on {server.BaseUrl}", log.Messages(LogLevel.Info));
        Assert.Equal(WebRequestResult.Success, probe.Result);
        Assert.True(ModuleLoader.Load("velmarin--3.dll.bytes", module.Data!, signature.Data).Succeeded);

        var file = Path.Combine(Application.PersistentDataPath, "package.bundle");
        // WriteAllBytes does not create missing folders, so the folder has to exist before the
        // package is written. Open takes a path, hence the file.
        Directory.CreateDirectory(Application.PersistentDataPath);
        File.WriteAllBytes(file, server.Tree[ScriptedContentServer.PackagePath]);
        ScenePackage.Open(file).Dispose();
    }

    [Fact]
    public void A_configured_probe_address_and_reachability_are_kept()
    {
        using var engine = TestEngine.Start();
        // Only the probe address is configured. The base is still missing, so a server starts, but
        // it must not overwrite the probe.
        Settings.Use([new(ShellSettingKeys.ConnectivityProbeUrl, "http://127.0.0.1:9/probe")]);
        using var server = EmbeddedContentDelivery.StartIfNeeded(ScriptedContentServer.SampleTreeRoot);

        Assert.NotNull(server);
        Assert.Equal(server.BaseUrl, Settings.Get(ShellSettingKeys.ContentDeliveryBaseUrl));
        Assert.Equal("http://127.0.0.1:9/probe", Settings.Get(ShellSettingKeys.ConnectivityProbeUrl));
        // With neither address configured this setting becomes "true", as the first test shows; a
        // configured probe address leaves it unset.
        Assert.Null(Settings.Get(SettingKeys.LoopbackOnly));
    }

    [Fact]
    public void A_configured_base_is_left_alone()
    {
        using var engine = TestEngine.Start();
        Settings.Use([new(ShellSettingKeys.ContentDeliveryBaseUrl, "https://cdn.example/")]);
        Assert.Null(EmbeddedContentDelivery.StartIfNeeded(ScriptedContentServer.SampleTreeRoot));
        Assert.Equal("https://cdn.example/", Settings.Get(ShellSettingKeys.ContentDeliveryBaseUrl));
        // No server means no signing key of its own, so none may appear in the settings.
        Assert.Null(Settings.Get(SettingKeys.PublisherKey));
    }

    [Fact]
    public void With_a_key_folder_the_server_signs_with_the_same_owner_only_key_in_every_run()
    {
        using var engine = TestEngine.Start();
        using var folder = new TemporaryFolder("kestro-key");
        string firstKey;
        // The first server is disposed at the end of this block, so the second run can get the
        // same key only from the folder.
        using (EmbeddedContentDelivery.StartIfNeeded(ScriptedContentServer.SampleTreeRoot, folder.Path))
        {
            firstKey = Settings.Get(SettingKeys.PublisherKey)!;
        }
        // The second run must begin without the first one's base address; otherwise StartIfNeeded
        // would return null and no key would be loaded from the folder.
        Settings.Use([]);
        using (EmbeddedContentDelivery.StartIfNeeded(ScriptedContentServer.SampleTreeRoot, folder.Path))
        {
            Assert.Equal(firstKey, Settings.Get(SettingKeys.PublisherKey));
        }
        var keyFile = Path.Combine(folder.Path, EmbeddedContentDelivery.KeyFileName);
        // Read and write for the owner and nothing for anyone else, mode 600. Windows is left out
        // because GetUnixFileMode is not supported there.
        if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(keyFile));
    }

    [Fact]
    public void A_connection_made_before_the_server_serves_is_taken_and_answered_once_it_does()
    {
        using var server = ContentServer.Listen();
        var tree = ContentTree.Load(ScriptedContentServer.SampleTreeRoot);
        var port = new Uri(server.BaseUrl).Port;
        using var client = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);

        // The port listens before anything is served: connecting is never refused.
        client.Connect(new System.Net.IPEndPoint(System.Net.IPAddress.Loopback, port));
        // The request is sent before Serve is called, so it has to wait in the connection.
        // Connection: close lets CopyTo below reach an end.
        client.Send(Encoding.ASCII.GetBytes($"GET /{ScriptedContentServer.ModulePath} HTTP/1.1\r\nHost: 127.0.0.1\r\nConnection: close\r\n\r\n"));
        server.Serve(tree);

        using var answer = new MemoryStream();
        using (var stream = new NetworkStream(client)) stream.CopyTo(answer);
        var text = answer.ToArray();
        // Adding 4 skips the empty line, so headerEnd is where the body starts. If no empty line
        // came, -1 + 4 gives 3, and the three characters left fail the status check.
        var headerEnd = text.AsSpan().IndexOf("\r\n\r\n"u8) + 4;
        Assert.StartsWith("HTTP/1.1 200 OK", Encoding.ASCII.GetString(text, 0, headerEnd));
        Assert.Equal(tree[ScriptedContentServer.ModulePath], text[headerEnd..]);
    }

    [Fact]
    public void The_settings_point_at_the_server_at_once_and_a_server_that_cannot_get_ready_says_why_to_whoever_reads_them()
    {
        using var engine = TestEngine.Start();
        using var folder = new TemporaryFolder("kestro-key");
        // Where the key should be kept there is a folder, so the server can neither read nor keep a key.
        Directory.CreateDirectory(Path.Combine(folder.Path, EmbeddedContentDelivery.KeyFileName));

        using var server = EmbeddedContentDelivery.StartIfNeeded(ScriptedContentServer.SampleTreeRoot, folder.Path);

        Assert.NotNull(server);
        Assert.Equal(server.BaseUrl, Settings.Get(ShellSettingKeys.ContentDeliveryBaseUrl));
        Assert.Equal(server.BaseUrl, Settings.Get(ShellSettingKeys.ConnectivityProbeUrl));
        // StartIfNeeded itself returned normally; the failure comes out only when the key is read.
        var failure = Assert.ThrowsAny<Exception>(() => Settings.Get(SettingKeys.PublisherKey));
        // Waiting here also guarantees that the task has finished, so its Exception is set for the
        // next check.
        Assert.ThrowsAny<Exception>(() => server.Serving.GetAwaiter().GetResult());
        // The task wraps its failure in an AggregateException. GetBaseException unwraps it,
        // showing that the settings reader got the very same exception object.
        Assert.Same(failure, server.Serving.Exception!.GetBaseException());
        Assert.Contains(EmbeddedContentDelivery.KeyFileName, failure.Message);
    }
}
