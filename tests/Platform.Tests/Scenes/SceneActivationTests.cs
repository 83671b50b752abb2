/*
 * Checks that a failed load changes nothing the user can see: the scene loaded before stays
 * active, alive and updating. Each broken scene is built by HalfBuilt, which puts one faulty
 * component behind several good ones. A background load reports the failure through its Error and
 * the log, while a direct load throws SceneLoadException.
 */
namespace Platform.Tests.Scenes;

/// <summary>A scene replaces the loaded ones whole or not at all.</summary>
public sealed class SceneActivationTests
{
    private const string Old = """
        { "objects": [ { "name": "Old", "components": [ { "type": "RecordingBehaviour" } ],
                         "children": [ { "name": "OldChild", "components": [ { "type": "RecordingBehaviour" } ] } ] } ] }
        """;

    // The failing piece comes last, after objects and components of the new scene already exist.
    public static TheoryData<string, string> Breakages => new()
    {
        { """{ "type": "NoSuchComponent" }""", "unknown component type 'NoSuchComponent'" },
        { """{ "type": "FieldKinds", "fields": { "nope": 1 } }""", "unknown field 'nope' on FieldKinds" },
        { """{ "type": "FieldKinds", "fields": { "mood": "Angry" } }""", "'Angry' is not a member of Mood" },
        { """{ "type": "FieldKinds", "fields": { "table": { "asset": "Data/none.json" } } }""", "asset 'Data/none.json'" },
        { """{ "type": "FieldKinds", "fields": { "other": { "ref": "missing" } } }""", "no object with the id 'missing'" },
    };

    [Theory]
    [MemberData(nameof(Breakages))]
    public void A_background_load_that_fails_keeps_the_loaded_scene_active_and_whole_and_leaves_nothing_behind(string broken, string reason)
    {
        var (engine, source) = MemorySceneSource.StartEngine();
        using var _ = engine;
        source.Add("Old.scene.json", Old);
        source.Add("Half.scene.json", HalfBuilt(broken));
        using var capture = CaptureLogSink.Attach();
        var old = SceneManager.LoadScene("Old");
        // Collects the root and its child before the load, so the same instances can be checked
        // afterwards.
        var oldObjects = old.GetRootObjects().SelectMany(o => o.Children.Prepend(o)).ToList();
        engine.Step(1 / 60f);
        Journal.Clear();

        var load = SceneManager.LoadSceneInBackground("Half");
        engine.RunUntil(() => load.IsDone);
        // One more frame after the failure gives leftovers of the new scene a chance to show up in
        // the journal.
        engine.Step(1 / 60f);

        Assert.True(load.IsDone);
        Assert.Null(load.Scene);
        Assert.Contains(reason, load.Error);
        var error = Assert.Single(capture.Messages(LogLevel.Error));
        // The message names the requested scene first and then the file, so the reason can be
        // traced to its source.
        Assert.StartsWith("Scene load failed: 'Half': Half.scene.json: ", error);
        Assert.Contains(reason, error);

        Assert.Same(old, SceneManager.ActiveScene);
        Assert.True(old.IsLoaded);
        // The half-built scene must not be listed beside the old one either.
        Assert.Equal([old], SceneManager.LoadedScenes);
        Assert.Null(SceneManager.GetSceneByName("Half"));
        Assert.All(oldObjects, o => Assert.True(o.IsAlive && o.ActiveInHierarchy, o.Name));
        Assert.Single(old.GetRootObjects().Single().Children);
        // The old scene ran on untouched; nothing of the new one was ever created.
        Assert.Equal(["Old.Update", "OldChild.Update"], Journal.Lines.Distinct());
    }

    [Fact]
    public void A_load_that_fails_at_once_keeps_the_loaded_scene_too()
    {
        var (engine, source) = MemorySceneSource.StartEngine();
        using var _ = engine;
        source.Add("Old.scene.json", Old);
        source.Add("Half.scene.json", HalfBuilt("""{ "type": "NoSuchComponent" }"""));
        var old = SceneManager.LoadScene("Old");
        Journal.Clear();

        // The caller gets the failure as an exception here, since there is no load object to carry
        // it.
        Assert.Throws<SceneLoadException>(() => SceneManager.LoadScene("Half"));
        engine.Step(1 / 60f);

        Assert.Same(old, SceneManager.ActiveScene);
        Assert.Equal([old], SceneManager.LoadedScenes);
        Assert.True(old.GetRootObjects().Single().IsAlive);
        // All object names in the broken scene begin with "Half", so the prefix catches any step
        // they received, and the suffix catches destruction of the old objects.
        Assert.DoesNotContain(Journal.Lines, l => l.StartsWith("Half", StringComparison.Ordinal) || l.EndsWith(".OnDestroy", StringComparison.Ordinal));
    }

    /// <summary>
    /// The broken component is the last one of the last object, so everything before it is valid.
    /// The doubled dollar sign lets single braces stand as JSON, and only double braces insert the
    /// argument.
    /// </summary>
    private static string HalfBuilt(string brokenComponent) => $$"""
        { "objects": [
            { "name": "HalfFirst", "components": [ { "type": "RecordingBehaviour" } ],
              "children": [ { "name": "HalfChild", "components": [ { "type": "RecordingBehaviour" } ] } ] },
            { "id": "self", "name": "HalfLast", "components": [ { "type": "RecordingBehaviour" }, {{brokenComponent}} ] }
        ] }
        """;
}
