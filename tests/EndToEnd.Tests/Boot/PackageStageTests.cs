/*
 * Follows the start-up from the loaded module through fetching or reopening the launcher package
 * to the active launcher scene, with cold, warm, interrupted, failed and poisoned caches. A test
 * scripts the server, creates a shell on a data folder and steps it until the scene or a log line
 * appears, then compares log order, progress reports, requests and the cache folder. Tests about a
 * second start share one data folder between two shells and dispose the first before creating the
 * next, because both use that folder and the static SceneManager.
 */
using System.IO.Compression;
using EndToEnd.Tests.Fixture;
using Platform;
using Platform.Tests;

namespace EndToEnd.Tests.Boot;

/// <summary>The start-up road from the loaded module to the active launcher scene.</summary>
public sealed class PackageStageTests
{
    /// <summary>
    /// Temporary download files appear in this same folder with a .tmp ending, so the tests also
    /// use the path's directory to look for leftovers.
    /// </summary>
    private static string CacheFile(ShellUnderTest shell) => Path.Combine(shell.DataDirectory, "Launcher", ShellUnderTest.PackageName + ".bundle");

    [Fact]
    public void A_cold_start_downloads_with_climbing_progress_caches_the_package_and_activates_its_first_scene()
    {
        using var server = new ScriptedContentServer();
        var size = server.Tree[ScriptedContentServer.PackagePath].Length;
        // Slows the download down so that progress can be seen climbing over several frames. A
        // size of 8003 gives pieces of 1000 bytes, nine in all; the lower bound of 1 keeps the
        // piece size from becoming zero for a package under 8 bytes.
        server.Script(ScriptedContentServer.PackagePath, new Fault { PieceSize = Math.Max(1, size / 8), PieceInterval = TimeSpan.FromMilliseconds(40) });
        using var shell = new ShellUnderTest(server);
        var keptHub = Initial_EventsManager.Instance;
        var scratch = new SceneObject("Scratch");
        new SceneObject("ScratchChild", scratch);
        // Collects what the scene change must destroy. The count of 2, Scratch and its child,
        // proves that the list is not empty and that everything else in the scene is marked as
        // kept, so the later check cannot pass on nothing.
        var firstSceneObjects = SceneManager.ActiveScene!.GetRootObjects().SelectMany(Descendants).Where(o => !o.IsKeptAcrossSceneLoads).ToList();
        Assert.Equal(2, firstSceneObjects.Count);

        shell.RunUntil(() => SceneManager.ActiveScene?.Name == "LauncherScene");

        var start = shell.LogLines.When("DownloadLauncherSceneBundle").Frame;
        // Reports from the frame of the launcher's own screen onwards are left out, which leaves
        // those of the package stage.
        var beforeLauncher = shell.Progress.Where(p => p.Frame < shell.LogLines.When("Launcher screen").Frame).ToList();
        Assert.Equal(10f, beforeLauncher[0].Value);
        Assert.Equal(start, beforeLauncher[0].Frame);
        Assert.Equal(69f, beforeLauncher[^1].Value);
        // The opening 10 and the closing 69 are set aside, leaving the reports made while bytes
        // arrive. They must not fall, must come at most once per frame, and at least one must lie
        // strictly between the two ends, so a jump from 10 straight to 69 fails.
        var download = beforeLauncher.Skip(1).SkipLast(1).ToList();
        Assert.True(download.Count >= 4, $"only {download.Count} download reports");
        Assert.All(download, p => Assert.InRange(p.Value, 10f, 69f));
        Assert.Equal(download.Select(p => p.Value).Order(), download.Select(p => p.Value));
        Assert.Equal(download.Count, download.Select(p => p.Frame).Distinct().Count());
        Assert.Contains(download, p => p.Value > 10f && p.Value < 69f);

        Assert.Equal(server.Tree[ScriptedContentServer.PackagePath], File.ReadAllBytes(CacheFile(shell)));
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(CacheFile(shell))!, "*.tmp"));
        // Comparing the filtered log with the full list checks the order and also that each of the
        // four messages came exactly once.
        Assert.Equal(["DownloadLauncherSceneBundle", $"url:{server.UrlOf(ScriptedContentServer.PackagePath)}", "LoadScenePackRoutine ", "Show Launcher Scene "],
            shell.LogLines.Messages.Where(m => m is "DownloadLauncherSceneBundle" or "LoadScenePackRoutine " or "Show Launcher Scene " || m.StartsWith("url:")));
        // The stage holds the loaded package for 0.5 before it shows the scene. The upper limit
        // allows three frames of 1/60 more, 0.55 in total, and the tiny slack below absorbs
        // floating-point rounding.
        var waited = shell.LogLines.When("Show Launcher Scene ").Time - shell.LogLines.When("LoadScenePackRoutine ").Time;
        Assert.InRange(waited, 0.5 - 1e-6, 0.5 + 3 / 60.0);

        Assert.All(firstSceneObjects, o => Assert.False(o.IsAlive, $"{o.Name} outlived the first scene"));
        // The same hub instance has to survive the scene change; a new one created in its place
        // would fail here.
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
        // Marks where the cold start's requests end. The warm start may still ask for other
        // things, so the check below looks just at package paths after this point.
        var requestsBefore = server.Requests.Count;

        using var warm = new ShellUnderTest(server, data.Path);
        warm.RunUntil(() => SceneManager.ActiveScene?.Name == "LauncherScene");

        Assert.DoesNotContain(server.Requests.Skip(requestsBefore), r => r.Path.Contains("asset-bundle"));
        Assert.False(warm.LogLines.Has("url:"));
        var shellReports = warm.Progress.Where(p => p.Frame < warm.LogLines.When("Launcher screen").Frame).ToList();
        Assert.Equal([10f, 69f], shellReports.Select(p => p.Value));
        Assert.Equal(shellReports[0].Frame, shellReports[1].Frame);
    }

    [Fact]
    public void A_download_begun_during_the_wait_and_stopped_with_the_road_leaves_nothing_in_the_cache()
    {
        using var server = new ScriptedContentServer();
        // Small pieces with pauses keep the download unfinished when the routines are stopped.
        server.Script(ScriptedContentServer.PackagePath, new Fault { PieceSize = 1024, PieceInterval = TimeSpan.FromMilliseconds(50) });
        using var shell = new ShellUnderTest(server);
        shell.RunUntilLogged("Load DLL: ");
        // The package is asked for while the stage still waits; its first pieces arrive.
        shell.RunUntil(() => server.Requests.Any(r => r.Path == ScriptedContentServer.PackagePath) && File.Exists(TemporaryIn(shell)));

        shell.Manager.StopAllRoutines();
        // Gives the cancelled download time to end and remove its temporary file before the folder
        // is inspected.
        shell.RunFor(0.2);

        // With no url line logged, the stop came before the stage itself reported the download,
        // which had nevertheless already begun.
        Assert.False(shell.LogLines.Has("url:"));
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(CacheFile(shell))!));
        Assert.Null(shell.Manager.Bundle);
    }

    /// <summary>
    /// Checks the folder first because listing a missing directory throws, and the cache folder may
    /// not exist yet when polling starts. A null result is fine for the caller, since File.Exists
    /// returns false for it.
    /// </summary>
    private static string? TemporaryIn(ShellUnderTest shell) =>
        Directory.Exists(Path.GetDirectoryName(CacheFile(shell)))
            ? Directory.GetFiles(Path.GetDirectoryName(CacheFile(shell))!, "*.tmp").FirstOrDefault()
            : null;

    /// <summary>
    /// The first two faults fail the download itself. The third delivers every byte with one
    /// changed, so the download succeeds and the failure shows up when the package is opened.
    /// </summary>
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
            // Longer than the 0.5 the stage waits before showing the scene, so a road that wrongly
            // went on would have time to leave PreloaderScene.
            failing.RunFor(0.7);
            Assert.Equal("PreloaderScene", SceneManager.ActiveScene!.Name);
            Assert.False(failing.LogLines.Has("LoadScenePackRoutine "), kind);
            Assert.False(File.Exists(CacheFile(failing)), $"{kind}: a package that does not open stays out of the cache");
        }

        // A fault with nothing set lets the server answer normally again, while the data folder
        // stays as the failed start left it.
        server.Script(ScriptedContentServer.PackagePath, new Fault());
        using var next = new ShellUnderTest(server, data.Path);
        next.RunUntil(() => SceneManager.ActiveScene?.Name == "LauncherScene");
        Assert.True(File.Exists(CacheFile(next)));
    }

    /// <summary>
    /// Each poison is placed in the cache before the shell starts. The first two fail as archives;
    /// the third is a readable archive whose changed entry disagrees with the manifest.
    /// </summary>
    [Theory]
    [InlineData("not a zip", "is not a zip archive, or it is truncated")]
    [InlineData("truncated", "is not a zip archive, or it is truncated")]
    [InlineData("an entry changed", "is refused: 'LauncherScene.scene.json' does not match its manifest (tampered or corrupted).")]
    public void A_cached_package_that_does_not_open_is_deleted_and_fetched_again_once(string poison, string reason)
    {
        using var server = new ScriptedContentServer();
        using var data = new TemporaryFolder("kestro-boot");
        var cached = Path.Combine(data.Path, "Launcher", ShellUnderTest.PackageName + ".bundle");
        Directory.CreateDirectory(Path.GetDirectoryName(cached)!);
        var good = server.Tree[ScriptedContentServer.PackagePath];
        // A zip archive keeps its directory at the end of the file, so losing the last 40 bytes
        // makes it unreadable although nearly all the content is there.
        File.WriteAllBytes(cached, poison switch
        {
            "not a zip" => [1, 2, 3],
            "truncated" => good[..(good.Length - 40)],
            _ => good,
        });
        // Validly signed and whole, one entry's bytes changed at the same size: only the entry's hash tells.
        if (poison == "an entry changed") ChangeEntry(cached, "LauncherScene.scene.json");
        using var shell = new ShellUnderTest(server, data.Path);

        shell.RunUntil(() => SceneManager.ActiveScene?.Name == "LauncherScene");

        // The first error names the cached file and the reason, the second reports the failed
        // load. A single request and good bytes in the cache then show that the package was
        // replaced by one fresh download.
        Assert.Equal(2, shell.LogLines.Errors.Count);
        Assert.StartsWith($"'{cached}' ", shell.LogLines.Errors[0]);
        Assert.Contains(reason, shell.LogLines.Errors[0]);
        Assert.Equal("Failed to load ScenePack from disk.", shell.LogLines.Errors[1]);
        Assert.Single(server.Requests, r => r.Path == ScriptedContentServer.PackagePath);
        Assert.Equal(good, File.ReadAllBytes(CacheFile(shell)));
    }

    [Fact]
    public void A_cold_start_with_a_large_package_logs_and_reports_as_any_and_takes_up_the_checked_package_in_a_later_frame()
    {
        var package = LargeLauncherPackage.Build();
        using var server = new ScriptedContentServer(new Dictionary<string, byte[]> { [ScriptedContentServer.PackagePath] = package });
        var size = server.Tree[ScriptedContentServer.PackagePath].Length;
        // Six pieces or slightly more, 30 ms apart, leave room for the three or more progress
        // reports demanded below.
        server.Script(ScriptedContentServer.PackagePath, new Fault { PieceSize = size / 6, PieceInterval = TimeSpan.FromMilliseconds(30) });
        using var shell = new ShellUnderTest(server);

        shell.RunUntil(() => SceneManager.ActiveScene?.Name == "LauncherScene");

        Assert.Equal(["DownloadLauncherSceneBundle", $"url:{server.UrlOf(ScriptedContentServer.PackagePath)}", "LoadScenePackRoutine ", "Show Launcher Scene "],
            shell.LogLines.Messages.Where(m => m is "DownloadLauncherSceneBundle" or "LoadScenePackRoutine " or "Show Launcher Scene " || m.StartsWith("url:")));
        Assert.Empty(shell.LogLines.Errors);
        var reports = shell.Progress.Where(p => p.Frame < shell.LogLines.When("Launcher screen").Frame).ToList();
        // Comparing frame and value together ties the opening 10 to the frame of the stage's first
        // log line and the closing 69 to the frame in which the package is taken up.
        Assert.Equal((shell.LogLines.When("DownloadLauncherSceneBundle").Frame, 10f), reports[0]);
        Assert.Equal((shell.LogLines.When("LoadScenePackRoutine ").Frame, 69f), reports[^1]);
        var download = reports.Skip(1).SkipLast(1).ToList();
        Assert.True(download.Count >= 3, $"only {download.Count} download reports");
        // 69 is excluded here: that value belongs to the moment the package is taken up, which
        // must come in a later frame than the last download report.
        Assert.All(download, p => Assert.True(p.Value is >= 10f and < 69f, $"{p.Value} reported during the download"));
        Assert.Equal(download.Select(p => p.Value).Order(), download.Select(p => p.Value));
        Assert.Equal(download.Count, download.Select(p => p.Frame).Distinct().Count());
        Assert.All(download, p => Assert.True(p.Frame < reports[^1].Frame));
        Assert.Equal(server.Tree[ScriptedContentServer.PackagePath], File.ReadAllBytes(CacheFile(shell)));
        Assert.Equal([CacheFile(shell)], Directory.GetFiles(Path.GetDirectoryName(CacheFile(shell))!));
    }

    [Fact]
    public void A_warm_start_with_a_large_package_still_reports_10_and_69_in_one_frame()
    {
        var package = LargeLauncherPackage.Build();
        using var server = new ScriptedContentServer(new Dictionary<string, byte[]> { [ScriptedContentServer.PackagePath] = package });
        using var data = new TemporaryFolder("kestro-boot");
        using (var cold = new ShellUnderTest(server, data.Path))
        {
            cold.RunUntil(() => SceneManager.ActiveScene?.Name == "LauncherScene");
        }

        using var warm = new ShellUnderTest(server, data.Path);
        warm.RunUntil(() => SceneManager.ActiveScene?.Name == "LauncherScene");

        var reports = warm.Progress.Where(p => p.Frame < warm.LogLines.When("Launcher screen").Frame).ToList();
        Assert.Equal([10f, 69f], reports.Select(p => p.Value));
        Assert.Equal(reports[0].Frame, reports[1].Frame);
        // Both reports share the frame of the stage's first log line, so even a large cached
        // package has to be taken up without a frame passing in between.
        Assert.Equal(warm.LogLines.When("DownloadLauncherSceneBundle").Frame, reports[0].Frame);
        Assert.False(warm.LogLines.Has("url:"));
        Assert.Empty(warm.LogLines.Errors);
    }

    /// <summary>
    /// Swaps one entry for a copy with a single bit flipped in its middle byte, for example 0x61
    /// becoming 0x41. The length stays the same and the manifest is not touched, so the entry no
    /// longer agrees with it.
    /// </summary>
    private static void ChangeEntry(string package, string entryPath)
    {
        using var archive = ZipFile.Open(package, ZipArchiveMode.Update);
        var entry = archive.GetEntry(entryPath)!;
        var bytes = LargeLauncherPackage.Read(entry);
        bytes[bytes.Length / 2] ^= 0x20;
        // The old entry must go first, since CreateEntry would otherwise add a second one under
        // the same name. On return the stream is disposed before the archive, and disposing the
        // archive writes the change to disk.
        entry.Delete();
        using var stream = archive.CreateEntry(entryPath).Open();
        stream.Write(bytes);
    }

    /// <summary>
    /// Yields the object itself, then each child's subtree in turn; an object without children
    /// yields just itself.
    /// </summary>
    private static IEnumerable<SceneObject> Descendants(SceneObject root) => root.Children.SelectMany(Descendants).Prepend(root);
}
