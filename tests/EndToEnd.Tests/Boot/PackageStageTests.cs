using EndToEnd.Tests.Fixture;
using Platform;

namespace EndToEnd.Tests.Boot;

/// <summary>The start-up road from the loaded module to the active launcher scene.</summary>
public sealed class PackageStageTests
{
    private static string CacheFile(ShellUnderTest shell) => Path.Combine(shell.DataDirectory, "Launcher", ShellUnderTest.PackageName + ".bundle");

    [Fact]
    public void A_cold_start_downloads_with_climbing_progress_caches_the_package_and_activates_its_first_scene()
    {
        using var server = new ScriptedContentServer();
        var size = server.Tree[ScriptedContentServer.PackagePath].Length;
        server.Script(ScriptedContentServer.PackagePath, new Fault { PieceSize = Math.Max(1, size / 8), PieceInterval = TimeSpan.FromMilliseconds(40) });
        using var shell = new ShellUnderTest(server);
        var keptHub = Initial_EventsManager.Instance;
        var scratch = new SceneObject("Scratch");
        new SceneObject("ScratchChild", scratch);
        var firstSceneObjects = SceneManager.ActiveScene!.GetRootObjects().SelectMany(Descendants).Where(o => !o.IsKeptAcrossSceneLoads).ToList();
        Assert.Equal(2, firstSceneObjects.Count);

        shell.RunUntil(() => SceneManager.ActiveScene?.Name == "LauncherScene");

        var start = shell.LogLines.When("DownloadLauncherSceneBundle").Frame;
        var beforeLauncher = shell.Progress.Where(p => p.Frame < shell.LogLines.When("Launcher screen").Frame).ToList();
        Assert.Equal(10f, beforeLauncher[0].Value);
        Assert.Equal(start, beforeLauncher[0].Frame);
        Assert.Equal(69f, beforeLauncher[^1].Value);
        var download = beforeLauncher.Skip(1).SkipLast(1).ToList();
        Assert.True(download.Count >= 4, $"only {download.Count} download reports");
        Assert.All(download, p => Assert.InRange(p.Value, 10f, 69f));
        Assert.Equal(download.Select(p => p.Value).Order(), download.Select(p => p.Value));
        Assert.Equal(download.Count, download.Select(p => p.Frame).Distinct().Count());
        Assert.Contains(download, p => p.Value > 10f && p.Value < 69f);

        Assert.Equal(server.Tree[ScriptedContentServer.PackagePath], File.ReadAllBytes(CacheFile(shell)));
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(CacheFile(shell))!, "*.tmp"));
        Assert.Equal(["DownloadLauncherSceneBundle", $"url:{server.UrlOf(ScriptedContentServer.PackagePath)}", "LoadScenePackRoutine ", "Show Launcher Scene "],
            shell.LogLines.Messages.Where(m => m is "DownloadLauncherSceneBundle" or "LoadScenePackRoutine " or "Show Launcher Scene " || m.StartsWith("url:")));
        var waited = shell.LogLines.When("Show Launcher Scene ").Time - shell.LogLines.When("LoadScenePackRoutine ").Time;
        Assert.InRange(waited, 0.5 - 1e-6, 0.5 + 3 / 60.0);

        Assert.All(firstSceneObjects, o => Assert.False(o.IsAlive, $"{o.Name} outlived the first scene"));
        Assert.Same(keptHub, Initial_EventsManager.Instance);
        Assert.True(keptHub.IsAlive);
        Assert.True(shell.Manager.IsAlive);
        Assert.True(Initial_LanguageManager.Instance.IsAlive);
        Assert.NotNull(shell.Manager.Bundle);
        Assert.True(shell.Manager.asyncLoad!.IsDone);
        Assert.Empty(shell.LogLines.Errors);
    }

    [Fact]
    public void A_warm_start_takes_the_package_from_the_cache_with_no_request_and_reports_10_and_69_in_one_frame()
    {
        using var server = new ScriptedContentServer();
        using var data = new TemporaryFolder("kestro-boot");
        using (var cold = new ShellUnderTest(server, data.Path))
        {
            cold.RunUntil(() => SceneManager.ActiveScene?.Name == "LauncherScene");
        }
        var requestsBefore = server.Requests.Count;

        using var warm = new ShellUnderTest(server, data.Path);
        warm.RunUntil(() => SceneManager.ActiveScene?.Name == "LauncherScene");

        Assert.DoesNotContain(server.Requests.Skip(requestsBefore), r => r.Path.Contains("asset-bundle"));
        Assert.False(warm.LogLines.Has("url:"));
        var shellReports = warm.Progress.Where(p => p.Frame < warm.LogLines.When("Launcher screen").Frame).ToList();
        Assert.Equal([10f, 69f], shellReports.Select(p => p.Value));
        Assert.Equal(shellReports[0].Frame, shellReports[1].Frame);
    }

    public static TheoryData<string, Fault, string> Failures => new()
    {
        { "missing", new Fault { Status = 404 }, "Downloading Failed: " },
        { "cut", new Fault { CutAfterBytes = 100 }, "Downloading Failed: " },
        { "corrupted", new Fault { CorruptByteAt = 300 }, "Failed to load ScenePack after saving to disk." },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failed_package_stops_the_road_and_the_next_start_recovers(string kind, Fault fault, string expected)
    {
        using var server = new ScriptedContentServer();
        server.Script(ScriptedContentServer.PackagePath, fault);
        using var data = new TemporaryFolder("kestro-boot");
        using (var failing = new ShellUnderTest(server, data.Path))
        {
            failing.RunUntil(() => failing.LogLines.Errors.Any(e => e.StartsWith(expected)));
            failing.RunFor(0.7);
            Assert.Equal("PreloaderScene", SceneManager.ActiveScene!.Name);
            Assert.False(failing.LogLines.Has("LoadScenePackRoutine "), kind);
            Assert.False(File.Exists(CacheFile(failing)), $"{kind}: a package that does not open stays out of the cache");
        }

        server.Script(ScriptedContentServer.PackagePath, new Fault());
        using var next = new ShellUnderTest(server, data.Path);
        next.RunUntil(() => SceneManager.ActiveScene?.Name == "LauncherScene");
        Assert.True(File.Exists(CacheFile(next)));
    }

    [Fact]
    public void A_cached_package_that_does_not_open_is_fetched_again_once()
    {
        using var server = new ScriptedContentServer();
        using var data = new TemporaryFolder("kestro-boot");
        Directory.CreateDirectory(Path.Combine(data.Path, "Launcher"));
        File.WriteAllBytes(Path.Combine(data.Path, "Launcher", ShellUnderTest.PackageName + ".bundle"), [1, 2, 3]);
        using var shell = new ShellUnderTest(server, data.Path);

        shell.RunUntil(() => SceneManager.ActiveScene?.Name == "LauncherScene");

        Assert.Contains("Failed to load ScenePack from disk.", shell.LogLines.Errors);
        Assert.Single(server.Requests, r => r.Path == ScriptedContentServer.PackagePath);
        Assert.Equal(server.Tree[ScriptedContentServer.PackagePath], File.ReadAllBytes(CacheFile(shell)));
    }

    private static IEnumerable<SceneObject> Descendants(SceneObject root) => root.Children.SelectMany(Descendants).Prepend(root);
}
