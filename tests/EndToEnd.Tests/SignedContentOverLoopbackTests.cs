/*
 * Downloads the module, its signature and the package through the engine's own web requests, then
 * hands them to ModuleLoader and ScenePackage as separate steps. The tests pair each successful
 * load with a table of damaged or wrongly signed variants, which the scripted server produces. The
 * publisher key is a setting, so each test sets it after creating its server, whose key is new
 * each time. Downloads must succeed even for damaged content, so that a refusal is known to come
 * from the check and not from the transport.
 */
using System.Text.Json;
using EndToEnd.Tests.Fixture;
using Platform;
using Platform.Modules;
using Platform.Net;
using Platform.Packages;

namespace EndToEnd.Tests;

/// <summary>The real launcher module and package, downloaded from the loopback server and checked as the boot road will.</summary>
public sealed class SignedContentOverLoopbackTests
{
    private const string SignaturePath = ScriptedContentServer.ModulePath + ".sig";

    /// <summary>
    /// Sends the request and runs the engine until it is done, so the caller can go on in a
    /// straight line. Result and data are read before the request is disposed on return.
    /// </summary>
    private static byte[]? Download(Engine engine, string url, out WebRequestResult result)
    {
        using var request = WebRequest.Get(url).Send();
        engine.RunUntil(() => request.IsDone);
        result = request.Result;
        return request.Data;
    }

    /// <summary>
    /// The module must arrive, but a failed signature download is passed on as null, so that the
    /// loader itself decides what a missing signature means.
    /// </summary>
    private static ModuleLoadResult DownloadModule(Engine engine, ScriptedContentServer server)
    {
        var module = Download(engine, server.UrlOf(ScriptedContentServer.ModulePath), out var result);
        Assert.Equal(WebRequestResult.Success, result);
        var signature = Download(engine, server.UrlOf(SignaturePath), out var signatureResult);
        return ModuleLoader.Load("velmarin--3.dll.bytes", module!, signatureResult == WebRequestResult.Success ? signature : null);
    }

    [Fact]
    public void Signed_module_loads_and_answers_the_launcher_record()
    {
        using var engine = TestEngine.Start();
        using var server = new ScriptedContentServer();
        // Replaces the publisher key with the one that signed this server's tree; the key of
        // another server would make the load fail.
        Settings.Use([new(SettingKeys.PublisherKey, server.Key.PublicKey.Text)]);

        var loaded = DownloadModule(engine, server);

        Assert.True(loaded.Succeeded, loaded.Error);
        var json = loaded.Module!.CallStaticText("GameDataJSONHandler", "GetGameDataJSON");
        using var document = JsonDocument.Parse(json!);
        var record = document.RootElement.GetProperty("launcherData");
        // The two flags differ in type on purpose: forceUpdate is text, while needUpgrade is a
        // JSON boolean.
        Assert.Equal(JsonValueKind.String, record.GetProperty("forceUpdate").ValueKind);
        Assert.Equal(JsonValueKind.False, record.GetProperty("needUpgrade").ValueKind);
        Assert.Equal("velmarin-", record.GetProperty("bundleName").GetString());
        Assert.Equal("3", record.GetProperty("buildVersion").GetString());
        Assert.Equal("12", record.GetProperty("bundleVersion").GetString());
        Assert.Equal("7", record.GetProperty("dllVersion").GetString());
        // The tree the build laid out is named by the record the module answers.
        var names = $"{record.GetProperty("bundleName").GetString()}-{record.GetProperty("buildVersion").GetString()}";
        // The bundle name already ends in a hyphen, so "velmarin-" + "-" + "3" gives velmarin--3,
        // and the package adds -v12.
        Assert.Contains($"kestro/utilities/{names}.dll.bytes", server.Tree.Paths);
        Assert.Contains($"kestro/utilities/test/debug/{names}.dll.bytes", server.Tree.Paths);
        Assert.Contains($"kestro/asset-bundle/main/{names}-v{record.GetProperty("bundleVersion").GetString()}", server.Tree.Paths);
        Assert.Contains($"kestro/asset-bundle/test/debug/main/{names}-v{record.GetProperty("bundleVersion").GetString()}", server.Tree.Paths);
    }

    /// <summary>
    /// Each row pairs a situation, which the switch in the test turns into a fault or a setting,
    /// with a part of the expected error.
    /// </summary>
    public static TheoryData<string, string> ModuleRefusals => new()
    {
        { "flipped byte", "does not match the publisher key" },
        { "truncated", "does not match the publisher key" },
        { "missing signature", "is missing" },
        { "bad signature", "does not match the publisher key" },
        { "other key", "does not match the publisher key" },
        { "no key", "no publisher key is configured" },
    };

    [Theory]
    [MemberData(nameof(ModuleRefusals))]
    public void Tampered_or_untrusted_modules_are_not_loaded(string situation, string reason)
    {
        using var engine = TestEngine.Start();
        using var server = new ScriptedContentServer();
        using var other = SigningKey.Generate();
        // For "other key" the content stays intact and properly signed; only the configured key
        // belongs to someone else.
        Settings.Use([new(SettingKeys.PublisherKey, (situation == "other key" ? other : server.Key).PublicKey.Text)]);
        using var log = CaptureLogSink.Attach();
        switch (situation)
        {
            // The offset must lie within the module, and the truncated length below must not
            // exceed the module's. The server declares the shortened length, so the client sees a
            // complete download.
            case "flipped byte": server.Script(ScriptedContentServer.ModulePath, new Fault { CorruptByteAt = 1500 }); break;
            case "truncated": server.Script(ScriptedContentServer.ModulePath, new Fault { TruncateTo = 2048 }); break;
            // The 404 makes DownloadModule pass null as the signature.
            case "missing signature": server.Script(SignaturePath, new Fault { Status = 404 }); break;
            case "bad signature": server.Script(SignaturePath, new Fault { CorruptByteAt = 10 }); break;
            // An empty list replaces the key set above, which leaves the loader with nothing to
            // check against.
            case "no key": Settings.Use([]); break;
        }

        var loaded = DownloadModule(engine, server);

        Assert.False(loaded.Succeeded);
        Assert.Contains(reason, loaded.Error);
        // The reason must reach the log as well as the result, so that a refusal can be traced
        // after the run.
        Assert.Contains(log.Messages(LogLevel.Error), m => m.Contains(reason));
    }

    [Fact]
    public void Downloaded_package_opens_and_its_launcher_scene_runs_the_modules_component()
    {
        using var engine = TestEngine.Start();
        using var server = new ScriptedContentServer();
        Settings.Use([new(SettingKeys.PublisherKey, server.Key.PublicKey.Text)]);
        using var log = CaptureLogSink.Attach();
        // The module is loaded before the scene, since the scene runs a component that comes from
        // it.
        Assert.True(DownloadModule(engine, server).Succeeded);
        var file = SaveDownload(engine, server);

        using var package = ScenePackage.Open(file);
        Assert.Equal(["LauncherScene.scene.json"], package.ScenePaths);
        // The package has to be registered as a source before one of its scene paths can be
        // loaded.
        SceneManager.AddSource(package);
        var load = SceneManager.LoadSceneInBackground(package.ScenePaths[0]);
        engine.RunUntil(() => load.IsDone);
        // Two more frames after loading let the scene's components run before the log is checked
        // for their message.
        engine.Frames(2);

        Assert.True(load.Error is null, load.Error);
        Assert.Equal("LauncherScene", SceneManager.ActiveScene!.Name);
        Assert.Contains("Launcher screen 'Velmarin' shown.", log.Messages(LogLevel.Info));
        // The scene manager is static, so the source is taken out before the package is disposed
        // at the end of the test.
        SceneManager.RemoveSource(package);
    }

    /// <summary>
    /// The corrupted row expects only the general "is refused", while the others name their cause.
    /// </summary>
    public static TheoryData<string, string> PackageRefusals => new()
    {
        { "truncated", "is not a zip archive, or it is truncated" },
        { "corrupted", "is refused" },
        { "empty", "is not a zip archive, or it is truncated" },
        { "foreign key", "manifest signature does not match the publisher key" },
    };

    [Theory]
    [MemberData(nameof(PackageRefusals))]
    public void Damaged_or_foreign_packages_do_not_open(string situation, string reason)
    {
        using var engine = TestEngine.Start();
        using var server = new ScriptedContentServer();
        using var other = SigningKey.Generate();
        Settings.Use([new(SettingKeys.PublisherKey, server.Key.PublicKey.Text)]);
        // The untouched bytes give offsets that fit whatever size the sample package has: a half
        // for the cut, a third for the flipped byte.
        var original = server.Tree[ScriptedContentServer.PackagePath];
        server.Script(ScriptedContentServer.PackagePath, situation switch
        {
            "truncated" => new Fault { TruncateTo = original.Length / 2 },
            "corrupted" => new Fault { CorruptByteAt = original.Length / 3 },
            "empty" => new Fault { Body = [] },
            _ => new Fault { Body = ForeignSigned(original, other) },
        });

        var file = SaveDownload(engine, server);

        // The download is already saved by now, so the exception can only come from opening the
        // package.
        var failure = Assert.Throws<ScenePackageException>(() => ScenePackage.Open(file));
        Assert.Contains(reason, failure.Message);
    }

    /// <summary>
    /// Signs a copy of the package again with another key, leaving the content as it was, so that
    /// only the signer is wrong. The stream starts empty and is written to, because one built over
    /// the array could not grow.
    /// </summary>
    private static byte[] ForeignSigned(byte[] package, SigningKey key)
    {
        using var copy = new MemoryStream();
        copy.Write(package);
        // Writing has left the position at the end, so it is set back before the package is
        // signed.
        copy.Position = 0;
        ScenePackageWriter.Sign(copy, key);
        return copy.ToArray();
    }

    /// <summary>
    /// Puts the downloaded package on disk, since ScenePackage.Open is given a path. It also stores
    /// damaged packages unchanged, as it checks only that the transfer succeeded.
    /// </summary>
    private static string SaveDownload(Engine engine, ScriptedContentServer server)
    {
        var bytes = Download(engine, server.UrlOf(ScriptedContentServer.PackagePath), out var result);
        Assert.Equal(WebRequestResult.Success, result);
        var file = Path.Combine(Application.PersistentDataPath, "Launcher", "velmarin--3-v12.bundle");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        AtomicFile.WriteAllBytes(file, bytes);
        return file;
    }
}
