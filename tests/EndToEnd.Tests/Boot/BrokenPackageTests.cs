/*
 * Serves packages whose contents cannot provide a launcher scene and checks that the first scene
 * stays in charge. Package builds the bytes in memory and a ScriptedContentServer offers them
 * under the usual package path. ShellUnderTest then runs the road inside the test process, where
 * scenes, objects and progress can be inspected, while ShellProgram runs the real program, of
 * which only the output lines are seen. Both failures are covered: a scene that cannot be built
 * and a package without any scene.
 */
using System.Text;
using EndToEnd.Tests.Fixture;
using Platform;
using Platform.Packages;
using Platform.Tests;

namespace EndToEnd.Tests.Boot;

/// <summary>Validly signed packages whose launcher scene cannot take over: the title screen stays, whole.</summary>
public sealed class BrokenPackageTests
{
    /// <summary>
    /// The first object is sound and only the second names an unknown component, so a loader that
    /// kept what it had built before the failure would leave LauncherRoot behind.
    /// </summary>
    private const string BrokenScene = """
        { "name": "BrokenLauncher", "objects": [
            { "name": "LauncherRoot", "children": [ { "name": "Panel" } ] },
            { "name": "Broken", "components": [ { "type": "NoSuchLauncherComponent" } ] }
        ] }
        """;

    /// <summary>The package written apart from the sample, unsigned: the server signs it with its own key.</summary>
    internal static byte[] Package(Action<ScenePackageWriter> fill)
    {
        var writer = new ScenePackageWriter();
        fill(writer);
        using var bytes = new MemoryStream();
        writer.Write(bytes, key: null);
        return bytes.ToArray();
    }

    [Fact]
    public void A_first_scene_naming_an_unknown_component_keeps_the_title_screen_and_its_objects_active()
    {
        var package = Package(w => w.AddScene("Scenes/BrokenLauncher.scene.json", Encoding.UTF8.GetBytes(BrokenScene)));
        using var server = new ScriptedContentServer(new Dictionary<string, byte[]> { [ScriptedContentServer.PackagePath] = package });
        using var shell = new ShellUnderTest(server);
        var preloader = SceneManager.ActiveScene!;
        var firstSceneObjects = preloader.GetRootObjects().SelectMany(Descendants).ToList();
        // Only objects active at this moment are noted, since others may be inactive from the
        // start. ToList fixes both lists before the road runs; a lazy query would be evaluated
        // again later and compare the scene with itself.
        var activeBefore = firstSceneObjects.Where(o => o.ActiveInHierarchy).ToList();

        shell.RunUntil(() => shell.LogLines.Has("Scene load failed: "));
        // Half a second more gives a late takeover or a second error time to show.
        shell.RunFor(0.5);

        var error = Assert.Single(shell.LogLines.Errors);
        // The indices count from zero: objects[1] is the second object, "Broken", and
        // components[0] its only component.
        Assert.StartsWith("Scene load failed: 'BrokenLauncher': Scenes/BrokenLauncher.scene.json: objects[1](Broken).components[0].type: ", error);
        Assert.EndsWith("unknown component type 'NoSuchLauncherComponent'", error);
        Assert.Same(preloader, SceneManager.ActiveScene);
        Assert.Equal("PreloaderScene", SceneManager.ActiveScene!.Name);
        Assert.Equal([preloader], SceneManager.LoadedScenes);
        Assert.Null(SceneManager.GetSceneByName("BrokenLauncher"));
        Assert.All(firstSceneObjects, o => Assert.True(o.IsAlive, $"{o.Name} was destroyed"));
        Assert.All(activeBefore, o => Assert.True(o.ActiveInHierarchy, $"{o.Name} was deactivated"));
        // The checks above cover the old objects; the equal count also rules out new ones added to
        // the first scene.
        Assert.Equal(firstSceneObjects.Count, preloader.GetRootObjects().SelectMany(Descendants).Count());
        // A failed load still ends: it reports done, and only the missing Scene tells it from a
        // successful one.
        Assert.True(shell.Manager.asyncLoad!.IsDone);
        Assert.Null(shell.Manager.asyncLoad.Scene);
    }

    [Fact]
    public void The_program_never_reports_the_broken_launcher_scene_as_active()
    {
        var package = Package(w => w.AddScene("Scenes/BrokenLauncher.scene.json", Encoding.UTF8.GetBytes(BrokenScene)));
        using var server = new ScriptedContentServer(new Dictionary<string, byte[]> { [ScriptedContentServer.PackagePath] = package });
        using var data = new TemporaryFolder("kestro-e2e");

        // The program ends by itself after three seconds; the 60 seconds below matter only if it
        // hangs.
        using var program = ShellProgram.StartHeadless(server, data.Path, maxSeconds: 3);
        program.WaitForExit(TimeSpan.FromSeconds(60));

        Assert.Single(program.Lines, l => l.Contains("ERROR Scene load failed: 'BrokenLauncher': "));
        Assert.DoesNotContain(program.Lines, l => l.Contains(" is active."));
        Assert.Contains(program.Lines, l => l.EndsWith("INFO Shell stopped."));
    }

    [Fact]
    public void A_package_that_lists_no_scene_stops_the_road_with_one_error_naming_it()
    {
        var package = Package(w => w.AddFile("Data/readme.txt", "no scenes here"u8.ToArray()));
        using var server = new ScriptedContentServer(new Dictionary<string, byte[]> { [ScriptedContentServer.PackagePath] = package });
        using var shell = new ShellUnderTest(server);

        shell.RunUntil(() => shell.LogLines.Errors.Count > 0);
        // The road gets time to go on wrongly before the log and the progress are read.
        shell.RunFor(0.7);

        Assert.Equal([$"The scene package '{ShellUnderTest.PackageName}.bundle' lists no scene."], shell.LogLines.Errors);
        // The last progress announced is still 69, so nothing moved it on after the error.
        Assert.Equal(69f, shell.Progress[^1].Value);
        Assert.False(shell.LogLines.Has("LoadScenePackRoutine "));
        // No load was ever begun, unlike with the unknown component, where asyncLoad exists and
        // ends without a scene.
        Assert.Null(shell.Manager.asyncLoad);
        Assert.Equal("PreloaderScene", SceneManager.ActiveScene!.Name);
    }

    /// <summary>
    /// Walks depth first, each parent before its children. The walk is lazy, so each enumeration
    /// sees the tree as it is at that time.
    /// </summary>
    private static IEnumerable<SceneObject> Descendants(SceneObject root) => root.Children.SelectMany(Descendants).Prepend(root);
}
