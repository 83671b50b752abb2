/*
 * Boots a shell against a scripted content server and checks how the module stage ends when the
 * module, its signature or the publisher key is unusable. Each test prepares the server or the
 * settings before it creates the shell, then steps the shell until a log line or an error appears.
 * The outcome is read from the shell's log, the server's request list and the files in the data
 * folder. After an expected final error the tests step on for another 0.5, so that a late retry
 * would show up in the counts.
 */
using EndToEnd.Tests.Fixture;
using Platform;
using Platform.Packages;
using Platform.Tests;
using Platform.Tests.Modules;

namespace EndToEnd.Tests.Boot;

/// <summary>
/// What the module stage does with a module that arrives but is refused, with a failed signature request and with no
/// usable publisher key: only failed requests are tried again, and only a module that loaded is kept on disk.
/// </summary>
public sealed class ModuleTrustTests
{
    private const string Signature = ScriptedContentServer.ModulePath + ".sig";

    /// <summary>
    /// Pairs each kind, which the test's switch turns into server faults, with the start of the
    /// reason the log must give. The reasons tell three checks apart: signature length, signature
    /// match, and loading the bytes as a module.
    /// </summary>
    public static TheoryData<string, string> Refusals => new()
    {
        { "tampered", "its signature does not match the publisher key" },
        { "wrong key", "its signature does not match the publisher key" },
        { "garbage signature", "its signature does not match the publisher key" },
        { "truncated signature", "its signature is malformed (10 bytes, not 64)" },
        { "empty body", "its signature does not match the publisher key" },
        { "body cut without a length", "its signature does not match the publisher key" },
        { "signed bytes that are no module", "its bytes are not a loadable .NET module" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_refused_module_leaves_the_last_good_file_as_it_was_with_one_error_and_no_retry(string kind, string reason)
    {
        using var server = new ScriptedContentServer();
        using var otherKey = SigningKey.Generate();
        var good = server.Tree[ScriptedContentServer.ModulePath];
        // The first six kinds spoil either the module or its signature, so the pair no longer
        // matches. The garbage signature is 64 bytes long on purpose: it passes the length check
        // and fails at the match, whereas the one cut to 10 bytes is refused as malformed.
        switch (kind)
        {
            case "tampered": server.Script(ScriptedContentServer.ModulePath, new Fault { CorruptByteAt = good.Length / 2 }); break;
            case "wrong key": server.Script(Signature, new Fault { Body = otherKey.Sign(good) }); break;
            case "garbage signature": server.Script(Signature, new Fault { Body = Enumerable.Range(0, 64).Select(i => (byte)(i * 37)).ToArray() }); break;
            case "truncated signature": server.Script(Signature, new Fault { TruncateTo = 10 }); break;
            case "empty body": server.Script(ScriptedContentServer.ModulePath, new Fault { Body = [] }); break;
            // With the body ended by closing the connection, no length tells the client that two
            // thirds are missing. The request counts as successful, so the signature is what
            // catches the cut, and no download failure is logged.
            case "body cut without a length": server.Script(ScriptedContentServer.ModulePath, new Fault { CloseDelimited = true, CutAfterBytes = good.Length / 3 }); break;
            case "signed bytes that are no module":
                // Signed with the server's own key, so the signature matches and the refusal has
                // to come from loading the bytes.
                var junk = "MZ this is no module"u8.ToArray();
                server.Script(ScriptedContentServer.ModulePath, new Fault { Body = junk });
                server.Script(Signature, new Fault { Body = server.Key.Sign(junk) });
                break;
        }
        using var data = new TemporaryFolder("kestro-boot");
        var moduleFile = Path.Combine(data.Path, ShellUnderTest.ModuleFile);
        var lastGood = TestModules.WithText("GameDataJSONHandler", "GetGameDataJSON", "{}");
        // Written before the shell exists, so the refused download meets a module file that is
        // already there.
        File.WriteAllBytes(moduleFile, lastGood);
        using var shell = new ShellUnderTest(server, data.Path);

        shell.RunUntil(() => shell.LogLines.Errors.Count > 0);
        shell.RunFor(0.5);

        var error = Assert.Single(shell.LogLines.Errors);
        Assert.StartsWith($"Module '{ShellUnderTest.ModuleFile}' not loaded: {reason}", error);
        Assert.Equal(1, shell.LogLines.Count("DownloadAndLoadDll "));
        // One attempt in the log and one module request on the server together rule out a retry,
        // even one that was not logged.
        Assert.Single(server.Requests, r => r.Path == ScriptedContentServer.ModulePath);
        Assert.False(shell.LogLines.Has("Failed to download DLL: "));
        Assert.False(shell.LogLines.Has("Load DLL: "));
        Assert.False(shell.LogLines.Has("DownloadLauncherSceneBundle"));
        Assert.Equal(lastGood, File.ReadAllBytes(moduleFile));
        // The listing must hold the module file and nothing else, so a leftover temporary file
        // beside it would fail here too.
        Assert.Equal([ShellUnderTest.ModuleFile], Directory.GetFiles(data.Path).Select(Path.GetFileName));
    }

    [Fact]
    public void A_failed_signature_request_is_retried_and_the_next_attempt_loads()
    {
        using var server = new ScriptedContentServer();
        // Two 503 answers and then the real signature: attempts 1 and 2 log an error each, attempt
        // 3 loads. An attempt fetches module and signature anew, hence three requests for both
        // paths but two errors.
        server.Script(Signature, new Fault { FailuresBeforeSuccess = 2, FailureStatus = 503 });
        using var shell = new ShellUnderTest(server);

        shell.RunUntilLogged("DownloadLauncherSceneBundle");

        Assert.Equal(3, shell.LogLines.Count("DownloadAndLoadDll "));
        Assert.Equal(3, server.Requests.Count(r => r.Path == ScriptedContentServer.ModulePath));
        Assert.Equal(3, server.Requests.Count(r => r.Path == Signature));
        Assert.Equal(2, shell.LogLines.Errors.Count);
        Assert.All(shell.LogLines.Errors, e =>
            Assert.Equal($"Failed to download DLL: {shell.ModuleUrl}, Error: signature {ShellUnderTest.ModuleFile}.sig: HTTP 503 Service Unavailable", e));
        Assert.Equal(server.Tree[ScriptedContentServer.ModulePath], File.ReadAllBytes(Path.Combine(shell.DataDirectory, ShellUnderTest.ModuleFile)));
    }

    [Fact]
    public void A_signature_that_is_never_served_takes_five_attempts_and_nothing_is_written()
    {
        using var server = new ScriptedContentServer();
        server.Script(Signature, new Fault { Status = 404 });
        using var shell = new ShellUnderTest(server);

        // The 404 never clears, so the stage gives up by itself after the fifth failure. Stepping
        // on afterwards would reveal a sixth attempt.
        shell.RunUntil(() => shell.LogLines.Count("Failed to download DLL: ") == 5);
        shell.RunFor(0.5);

        Assert.Equal(5, shell.LogLines.Errors.Count);
        Assert.Equal(5, server.Requests.Count(r => r.Path == Signature));
        Assert.False(shell.LogLines.Has("Load DLL: "));
        Assert.False(File.Exists(Path.Combine(shell.DataDirectory, ShellUnderTest.ModuleFile)));
    }

    /// <summary>
    /// Both keys must stop the stage before its first request, each with its own reason, and the
    /// error must appear once instead of once per attempt.
    /// </summary>
    [Theory]
    [InlineData("", "no publisher key is configured (ContentDelivery:PublisherKey)")]
    [InlineData("bm90IGEga2V5", "the setting ContentDelivery:PublisherKey is malformed")]
    public void Without_a_usable_publisher_key_nothing_is_requested(string key, string reason)
    {
        using var server = new ScriptedContentServer();
        using var shell = new ShellUnderTest(server, settings: [new(SettingKeys.PublisherKey, key)]);

        shell.RunUntil(() => shell.LogLines.Errors.Count > 0);
        shell.RunFor(0.5);

        var error = Assert.Single(shell.LogLines.Errors);
        Assert.StartsWith("The code module is not downloaded: " + reason, error);
        Assert.False(shell.LogLines.Has("DownloadAndLoadDll "));
        Assert.Empty(server.Requests);
    }
}
