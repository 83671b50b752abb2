using System.Text;
using System.Text.Json;
using BenchmarkDotNet.Attributes;
using Platform;

namespace Bench;

/// <summary>
/// Building and activating a parsed scene of 10,000 objects (a canvas, 99 panels of 100 items; each item with its
/// rectangle, an image and a component of eight fields, one a reference), as a background load's activation does.
/// </summary>
[MemoryDiagnoser]
public class SceneBuildBenchmark
{
    public const int ObjectCount = 10_000;
    private const string ScenePath = "Big.scene.json";
    private const string EmptyPath = "Empty.scene.json";

    private Engine engine = null!;
    private MemorySceneSource source = null!;
    private JsonDocument document = null!;

    [GlobalSetup]
    public void Setup()
    {
        engine = TestEngine.Start();
        var scene = SceneJson();
        source = new MemorySceneSource()
            .Add(ScenePath, scene)
            .Add(EmptyPath, """{"name": "Empty", "objects": []}"""u8.ToArray());
        SceneManager.AddSource(source);
        document = JsonDocument.Parse(scene, SceneReader.JsonOptions);
        var built = Build();
        var count = built.GetRootObjects().Sum(CountObjects);
        if (count != ObjectCount) throw new InvalidOperationException($"The scene has {count} objects, not {ObjectCount}.");
    }

    // The previous build's objects go before each measured build, so that it replaces an empty scene, and each build
    // starts on a collected heap: what it pays for collections is its own, not the previous build's leftovers.
    [IterationSetup]
    public void Clear()
    {
        SceneManager.LoadScene(EmptyPath);
        engine.Step(1f / 60f);
        GC.Collect();
        GC.WaitForPendingFinalizers();
    }

    [Benchmark(Description = "build and activate 10,000 objects")]
    public Scene Build() => SceneLoadQueue.Build(engine, "Big", ScenePath, source, document.RootElement);

    [GlobalCleanup]
    public void Cleanup()
    {
        document.Dispose();
        engine.Dispose();
    }

    private static int CountObjects(SceneObject root) => 1 + root.Children.Sum(CountObjects);

    private static byte[] SceneJson()
    {
        var json = new StringBuilder();
        json.Append("""{"name": "Big", "objects": [{"id": "canvas", "name": "Canvas", "components": [{"type": "Platform.UI.Canvas"}], "children": [""");
        var item = 0;
        for (var panel = 0; panel < 99; panel++)
        {
            if (panel > 0) json.Append(',');
            json.Append($$$"""{"id": "panel{{{panel}}}", "name": "Panel{{{panel}}}", "rect": {"anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0]}, "components": [{"type": "CanvasGroup", "fields": {"alpha": 0.9}}], "children": [""");
            for (var i = 0; i < 100; i++, item++)
            {
                if (i > 0) json.Append(',');
                var target = item == 0 ? "null" : $$"""{"ref": "item{{item - 1}}", "component": "Platform.UI.Image"}""";
                json.Append($$$"""
                    {"id": "item{{{item}}}", "name": "Item{{{item}}}", "active": {{{(i % 10 == 9 ? "false" : "true")}}},
                     "rect": {"anchorMin": [0, 0.5], "anchorMax": [1, 0.5], "anchoredPosition": [0, {{{-i * 20}}}], "sizeDelta": [-40, 18]},
                     "components": [
                       {"type": "Platform.UI.Image", "fields": {"color": "#204060FF", "raycastTarget": false}},
                       {"type": "Bench.SceneBuildProbe", "fields": {"count": {{{item}}}, "speed": 1.5, "label": "item {{{item}}}", "kind": "Incompressible",
                        "offset": [2, 3], "tint": "#FFCC00FF", "target": {{{target}}}, "enabled": true}}]}
                    """);
            }
            json.Append("]}");
        }
        json.Append("]}]}");
        return Encoding.UTF8.GetBytes(json.ToString());
    }
}
