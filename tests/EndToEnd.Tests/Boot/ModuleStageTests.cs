/*
 * Drives the first part of the start-up road in process: fetch the code module and its signature,
 * check and load it, take over the configuration text it returns, then name the package to fetch.
 * A ScriptedContentServer serves the sample tree, and faults set with Script change single
 * answers; they are set before ShellUnderTest is created, so that the first request already meets
 * them. RunUntil, RunUntilLogged and RunFor move the road on, after which the tests read the log,
 * the server's requests and the data folder. A replaced module needs a new signature from the
 * server's key, or it would fail for that reason alone.
 */
using System.Reflection;
using System.Reflection.Emit;
using Desktop.ContentDelivery;
using EndToEnd.Tests.Fixture;
using Platform.Tests.Modules;

namespace EndToEnd.Tests.Boot;

/// <summary>The start-up road up to the loaded code module, against the real module on the loopback server.</summary>
public sealed class ModuleStageTests
{
    /// <summary>
    /// The signature lies beside the module under the same path with ".sig" added.
    /// </summary>
    private const string Signature = ScriptedContentServer.ModulePath + ".sig";

    [Fact]
    public void A_cold_start_runs_the_stages_at_their_times_and_loads_the_module()
    {
        using var server = new ScriptedContentServer();
        using var shell = new ShellUnderTest(server);
        var record = shell.Manager.LauncherData;
        // Both texts are null until a module has supplied its configuration.
        Assert.Null(shell.Manager.GetVersionText());
        Assert.Null(shell.Manager.GetMinigameJsonFromDll());

        shell.RunUntilLogged("DownloadLauncherSceneBundle");

        // The text is compared character by character, so its spacing counts, as does the mix of
        // "false" as a string and false as a boolean.
        var json = """{"launcherData": {"forceUpdate": "false", "needUpgrade": false, "bundleName": "velmarin-", "buildVersion": "3", "bundleVersion": "12", "dllVersion": "7"}}""";
        Assert.Equal(
            [
                "Kestro Version: 1.0.5",
                "PreloaderManager Start",
                $"DownloadAndLoadDll {ShellUnderTest.ModuleFile} at {shell.ModuleUrl}",
                "SetJSONFromDll" + json,
                "LauncherData updated successfully from DLL.",
                $"Load DLL: {ShellUnderTest.ModuleFile}",
            ],
            shell.LogLines.Messages.Take(6));
        Assert.Empty(shell.LogLines.Errors);

        // Waits of 0.1 s on game time: the language at 0.1 s, before any request; the first request at 0.2 s.
        var start = shell.LogLines.When("PreloaderManager Start").Time;
        // Holds the time at which the language was announced and the number of requests the server
        // had seen by then; Value throws if it was never announced.
        var (languageAt, requestsBefore) = shell.LanguageAnnounced!.Value;
        // A wait ends on the first frame at or after its time, so it may run over by one frame of
        // 1/60 s: 0.1 to about 0.1167 s. The 1e-6 absorbs rounding.
        Assert.InRange(languageAt - start, 0.1 - 1e-6, 0.1 + 1 / 60.0 + 1e-6);
        Assert.Equal(0, requestsBefore);
        // Two waits in a row may each run over by a frame, which gives 0.2 to about 0.2333 s.
        Assert.InRange(shell.LogLines.When("DownloadAndLoadDll ").Time - start, 0.2 - 1e-6, 0.2 + 2 / 60.0 + 1e-6);
        // The package stage waits 0.1 s after the module loaded.
        Assert.InRange(shell.LogLines.When("DownloadLauncherSceneBundle").Time - shell.LogLines.When("Load DLL: ").Time, 0.1 - 1e-6, 0.1 + 1 / 60.0 + 1e-6);

        // The stored module equals the served bytes, and the next check finds no temporary file
        // left from writing it.
        Assert.Equal(server.Tree[ScriptedContentServer.ModulePath], File.ReadAllBytes(Path.Combine(shell.DataDirectory, ShellUnderTest.ModuleFile)));
        Assert.Empty(Directory.GetFiles(shell.DataDirectory, "*.tmp"));
        // The record is updated in place, not replaced, so code that took the reference earlier
        // sees the new values.
        Assert.Same(record, shell.Manager.LauncherData);
        Assert.Equal(("false", false, "velmarin-", "3", "12", "7"), (record.forceUpdate, record.needUpgrade, record.bundleName, record.buildVersion, record.bundleVersion, record.dllVersion));
        // The text joins the program version 1.0.5, ".v", bundleVersion 12, a dot and dllVersion
        // 7. The single entry also shows that it was announced once.
        Assert.Equal(["1.0.5.v12.7"], shell.VersionTexts);
        Assert.Equal("1.0.5.v12.7", shell.Manager.GetVersionText());
        Assert.Equal(json, shell.Manager.GetMinigameJsonFromDll());
    }

    [Fact]
    public void The_module_and_its_signature_are_asked_for_together()
    {
        using var server = new ScriptedContentServer();
        // Only the module is delayed. If the signature were asked for after the module had
        // arrived, the module would come first in the answer order below.
        server.Script(ScriptedContentServer.ModulePath, new Fault { Delay = TimeSpan.FromMilliseconds(400) });
        using var shell = new ShellUnderTest(server);

        shell.RunUntilLogged("Load DLL: ");

        // The signature is answered while the module is still held back: it was not waiting for the module.
        Assert.Equal([Signature, ScriptedContentServer.ModulePath],
            server.Requests.Where(r => r.Path.StartsWith("kestro/utilities/", StringComparison.Ordinal)).OrderBy(r => r.AnswerOrder).Select(r => r.Path));
        Assert.Empty(shell.LogLines.Errors);
    }

    [Fact]
    public void Two_failed_downloads_then_success_take_three_attempts_and_the_road_goes_on()
    {
        using var server = new ScriptedContentServer();
        // The first two requests get 503 and the third gets the module, hence three attempts but
        // two errors.
        server.Script(ScriptedContentServer.ModulePath, new Fault { FailuresBeforeSuccess = 2, FailureStatus = 503 });
        using var shell = new ShellUnderTest(server);

        shell.RunUntilLogged("DownloadLauncherSceneBundle");

        Assert.Equal(3, shell.LogLines.Count("DownloadAndLoadDll "));
        var failures = shell.LogLines.Errors.Where(e => e.StartsWith("Failed to download DLL: ")).ToList();
        Assert.Equal(2, failures.Count);
        Assert.All(failures, f => Assert.StartsWith($"Failed to download DLL: {shell.ModuleUrl}, Error: ", f));
        // The path is compared whole, so requests for the signature are not counted.
        Assert.Equal(3, server.Requests.Count(r => r.Path == ScriptedContentServer.ModulePath));
    }

    [Fact]
    public void Five_failures_stop_the_road_with_nothing_loaded()
    {
        using var server = new ScriptedContentServer();
        server.Script(ScriptedContentServer.ModulePath, new Fault { Status = 500 });
        using var shell = new ShellUnderTest(server);

        shell.RunUntil(() => shell.LogLines.Count("Failed to download DLL: ") == 5);
        // After the fifth failure the road gets another half second, in which a sixth attempt
        // would raise the counts below.
        shell.RunFor(0.5);

        Assert.Equal(5, shell.LogLines.Count("DownloadAndLoadDll "));
        Assert.Equal(5, server.Requests.Count(r => r.Path == ScriptedContentServer.ModulePath));
        Assert.False(shell.LogLines.Has("SetJSONFromDll"));
        Assert.False(shell.LogLines.Has("Load DLL: "));
        Assert.False(shell.LogLines.Has("DownloadLauncherSceneBundle"));
        // A failed download leaves no file under the module's name that a later start could find.
        Assert.False(File.Exists(Path.Combine(shell.DataDirectory, ShellUnderTest.ModuleFile)));
        Assert.Empty(shell.VersionTexts);
    }

    /// <summary>
    /// Each row pairs a kind, which BadModule turns into a module, with a part of the error it must
    /// cause. A kind without an arm of its own there gets the default module, as "bad signature"
    /// does on purpose.
    /// </summary>
    public static TheoryData<string, string> BadModules => new()
    {
        { "no entry type", "has no type 'GameDataJSONHandler'" },
        { "overloaded", "is overloaded" },
        { "instance method", "is an instance method" },
        { "throws", "entry failed" },
        { "null text", "JsonException" },
        { "not json", "JsonException" },
        { "path in a name", "bundleVersion \"../../x\" is not a plain file name" },
        { "control character in the module version", "dllVersion holds a control character" },
        { "bad signature", "does not match the publisher key" },
    };

    [Theory]
    [MemberData(nameof(BadModules))]
    public void A_bad_module_stops_the_road_with_its_error_and_loads_nothing_further(string kind, string expectedError)
    {
        using var server = new ScriptedContentServer();
        var module = BadModule(kind);
        server.Script(ScriptedContentServer.ModulePath, new Fault { Body = module });
        // The other kinds are signed correctly, so that their content causes the error. For "bad
        // signature" one more byte is signed than is served: the signature is well formed but
        // belongs to other bytes.
        var signature = server.Key.Sign(kind == "bad signature" ? [.. module, 0] : module);
        server.Script(Signature, new Fault { Body = signature });
        using var shell = new ShellUnderTest(server);

        shell.RunUntil(() => shell.LogLines.Errors.Count > 0);
        // Leaves time for a retry or a next stage to show itself before the checks.
        shell.RunFor(0.4);

        Assert.Contains(expectedError, Assert.Single(shell.LogLines.Errors));
        // One request only: a module that arrives but is unfit is not fetched again, unlike a
        // failed download.
        Assert.Single(server.Requests, r => r.Path == ScriptedContentServer.ModulePath);
        Assert.False(shell.LogLines.Has("Load DLL: "));
        Assert.False(shell.LogLines.Has("DownloadLauncherSceneBundle"));
        Assert.Empty(shell.VersionTexts);
        // The record keeps the value it had from the scene. This matters most for "path in a
        // name", whose module offers "../../x" in this very field.
        Assert.Equal("12", shell.Manager.LauncherData.bundleVersion);
        Assert.DoesNotContain(server.Requests, r => r.Path.Contains("asset-bundle"));
    }

    [Fact]
    public void A_configuration_without_a_launcher_record_keeps_the_scene_record_and_goes_on()
    {
        using var server = new ScriptedContentServer();
        // The text is valid JSON but has no launcherData. That is logged as an error, yet unlike
        // the bad modules it does not stop the road.
        var module = TestModules.WithText("GameDataJSONHandler", "GetGameDataJSON", """{"other": 1}""");
        server.Script(ScriptedContentServer.ModulePath, new Fault { Body = module });
        server.Script(Signature, new Fault { Body = server.Key.Sign(module) });
        using var shell = new ShellUnderTest(server);

        shell.RunUntilLogged("DownloadLauncherSceneBundle");

        Assert.Equal(["No LauncherData found in the provided JSON."], shell.LogLines.Errors);
        Assert.True(shell.LogLines.Has("Load DLL: "));
        Assert.Empty(shell.VersionTexts);
        // Without a record no version text is made, although the module's own text is kept and
        // returned below.
        Assert.Null(shell.Manager.GetVersionText());
        Assert.Equal("""{"other": 1}""", shell.Manager.GetMinigameJsonFromDll());
    }

    [Fact]
    public void The_debug_flag_switches_both_downloads_to_the_test_paths()
    {
        using var server = new ScriptedContentServer();
        using var shell = new ShellUnderTest(server, debug: true);

        shell.RunUntilLogged("url:");

        Assert.Contains(server.Requests, r => r.Path == "kestro/utilities/test/debug/" + ShellUnderTest.ModuleFile);
        // The slice [4..] cuts off "url:" and leaves the address. Single throws if the address was
        // logged more than once.
        Assert.Equal(server.UrlOf("kestro/asset-bundle/test/debug/main/" + ShellUnderTest.PackageName), shell.LogLines.Messages.Single(m => m.StartsWith("url:"))[4..]);
        Assert.DoesNotContain(server.Requests, r => r.Path == ScriptedContentServer.ModulePath);
    }

    [Fact]
    public void A_later_configuration_from_the_downloaded_code_updates_the_record_but_not_the_module_text()
    {
        using var server = new ScriptedContentServer();
        using var shell = new ShellUnderTest(server);
        shell.RunUntilLogged("Load DLL: ");
        var moduleText = shell.Manager.GetMinigameJsonFromDll();

        // Empty versions are accepted and leave their places blank: "1.0.5" + ".v" + "" + "." + ""
        // gives "1.0.5.v.".
        shell.Manager.SetJSONFromDll("""{"launcherData": {"bundleName": "next-", "buildVersion": "4", "bundleVersion": "", "dllVersion": ""}}""");

        Assert.Equal("1.0.5.v.", shell.Manager.GetVersionText());
        Assert.Equal(["1.0.5.v12.7", "1.0.5.v."], shell.VersionTexts);
        // The package name is bundleName, "-", buildVersion, "-v" and bundleVersion. Here "next-"
        // and "4" with an empty version give "next--4-v"; the double dash comes from the one
        // bundleName already ends in.
        Assert.Equal("next--4-v", shell.Manager.GetLauncherBundleName());
        Assert.Equal(moduleText, shell.Manager.GetMinigameJsonFromDll());
        Assert.Throws<InvalidDataException>(() => shell.Manager.SetJSONFromDll("""{"launcherData": {"bundleName": "a/b"}}"""));
        // The slash is refused before the record changes, so the name from the previous call is
        // still there.
        Assert.Equal("next-", shell.Manager.LauncherData.bundleName);
    }

    [Fact]
    public void A_module_version_with_blanks_names_no_file_and_is_shown_as_it_is()
    {
        using var server = new ScriptedContentServer();
        // A blank in dllVersion is allowed because that field only goes into the version text,
        // whereas the line break in BadModules is refused.
        var module = TestModules.WithText("GameDataJSONHandler", "GetGameDataJSON",
            """{"launcherData": {"bundleName": "velmarin-", "buildVersion": "3", "bundleVersion": "12", "dllVersion": "7 beta"}}""");
        server.Script(ScriptedContentServer.ModulePath, new Fault { Body = module });
        server.Script(Signature, new Fault { Body = server.Key.Sign(module) });
        using var shell = new ShellUnderTest(server);

        shell.RunUntilLogged("url:");

        Assert.Equal(["1.0.5.v12.7 beta"], shell.VersionTexts);
        Assert.Equal("7 beta", shell.Manager.LauncherData.dllVersion);
        Assert.Empty(shell.LogLines.Errors);
    }

    [Fact]
    public void The_module_is_named_by_the_scene_record_and_the_package_by_the_module_record()
    {
        var samplePackage = ContentTree.Load(ScriptedContentServer.SampleTreeRoot)[ScriptedContentServer.PackagePath];
        // Offers the sample package under the name the replaced module's record leads to:
        // "other-", "-", "9", "-v" and "4".
        using var server = new ScriptedContentServer(new Dictionary<string, byte[]> { ["kestro/asset-bundle/main/other--9-v4"] = samplePackage });
        var module = TestModules.WithText("GameDataJSONHandler", "GetGameDataJSON",
            """{"launcherData": {"bundleName": "other-", "buildVersion": "9", "bundleVersion": "4", "dllVersion": "1"}}""");
        server.Script(ScriptedContentServer.ModulePath, new Fault { Body = module });
        server.Script(Signature, new Fault { Body = server.Key.Sign(module) });
        using var shell = new ShellUnderTest(server);

        shell.RunUntilLogged("LoadScenePackRoutine ");

        // The module and its signature are asked for together, so either may reach the server first.
        Assert.Equal([ScriptedContentServer.ModulePath, Signature], server.Requests.Take(2).Select(r => r.Path).Order());
        // After the module and its signature, the package is the only request, under the new name
        // and without a separate signature file.
        Assert.Equal(["kestro/asset-bundle/main/other--9-v4"], server.Requests.Skip(2).Select(r => r.Path));
        // The module keeps the file name it was asked for by, although its own record gives
        // dllVersion 1.
        Assert.True(File.Exists(Path.Combine(shell.DataDirectory, ShellUnderTest.ModuleFile)));
        Assert.True(File.Exists(Path.Combine(shell.DataDirectory, "Launcher", "other--9-v4.bundle")));
        Assert.Equal("other--9-v4", shell.Manager.GetLauncherBundleName());
    }

    /// <summary>
    /// Builds a module with one defect per kind, the rest being sound so that no other check can
    /// fail first. In the raw strings a backslash and n stay two characters; only the JSON parser
    /// turns "7\nbeta" into a line break. The default arm has no defect of its own and serves "bad
    /// signature", where the signature is what fails.
    /// </summary>
    private static byte[] BadModule(string kind) => kind switch
    {
        "no entry type" => TestModules.WithText("OtherHandler", "GetGameDataJSON", "{}"),
        "overloaded" => TestModules.Build(module =>
        {
            // Abstract and sealed together are how .NET metadata marks a static class.
            var type = module.DefineType("GameDataJSONHandler", TypeAttributes.Public | TypeAttributes.Abstract | TypeAttributes.Sealed);
            TestModules.ReturnText(TestModules.StaticMethod(type, "GetGameDataJSON", typeof(string)), "{}");
            // The second method differs only by an int parameter, so the name alone no longer
            // picks one method.
            TestModules.ReturnText(TestModules.StaticMethod(type, "GetGameDataJSON", typeof(string), typeof(int)), "{}");
            type.CreateType();
        }),
        "instance method" => TestModules.Build(module =>
        {
            var type = module.DefineType("GameDataJSONHandler", TypeAttributes.Public);
            // With a public constructor the type could be instantiated, which leaves the missing
            // static as the reason for refusal.
            type.DefineDefaultConstructor(MethodAttributes.Public);
            TestModules.ReturnText(type.DefineMethod("GetGameDataJSON", MethodAttributes.Public, typeof(string), Type.EmptyTypes), "{}");
            type.CreateType();
        }),
        "throws" => TestModules.Build(module =>
        {
            var type = module.DefineType("GameDataJSONHandler", TypeAttributes.Public | TypeAttributes.Abstract | TypeAttributes.Sealed);
            // The body loads the message, constructs the exception and throws it. No return
            // instruction is needed, as the throw ends the method; the message must then turn up
            // in the logged error.
            var il = TestModules.StaticMethod(type, "GetGameDataJSON", typeof(string)).GetILGenerator();
            il.Emit(OpCodes.Ldstr, "entry failed");
            il.Emit(OpCodes.Newobj, typeof(InvalidOperationException).GetConstructor([typeof(string)])!);
            il.Emit(OpCodes.Throw);
            type.CreateType();
        }),
        "null text" => TestModules.WithText("GameDataJSONHandler", "GetGameDataJSON", null),
        "not json" => TestModules.WithText("GameDataJSONHandler", "GetGameDataJSON", "launcher: yes"),
        "path in a name" => TestModules.WithText("GameDataJSONHandler", "GetGameDataJSON",
            """{"launcherData": {"bundleName": "velmarin-", "buildVersion": "3", "bundleVersion": "../../x", "dllVersion": "7"}}"""),
        "control character in the module version" => TestModules.WithText("GameDataJSONHandler", "GetGameDataJSON",
            """{"launcherData": {"bundleName": "velmarin-", "buildVersion": "3", "bundleVersion": "12", "dllVersion": "7\nbeta"}}"""),
        _ => TestModules.WithText("GameDataJSONHandler", "GetGameDataJSON", """{"launcherData": {"bundleName": "velmarin-", "buildVersion": "3"}}"""),
    };
}
