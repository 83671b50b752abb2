/*
 * Checks that an asset is read once per path and that all who ask for it get the same instance.
 * StartWithShelves registers a loader that notes the path and thread of every read, and the scene
 * tests judge by those notes. The remaining tests register their own loaders to make a read fail
 * or to hold it open while a second caller arrives.
 */
using System.Collections.Concurrent;

namespace Platform.Tests.Scenes;

/// <summary>The assets a scene names are read once, by path, and shared, whichever thread reads them first.</summary>
public sealed class SceneAssetReadingTests
{
    /// <summary>
    /// Six fields name four files: a.json appears twice in one component, and d.json is shared by a
    /// nested record in A and a plain field in B.
    /// </summary>
    private const string Shelves = """
        { "objects": [
          { "name": "A", "components": [ { "type": "AssetHolder", "fields": {
              "one": { "asset": "Data/a.json" },
              "many": [ { "asset": "Data/a.json" }, { "asset": "Data/b.json" } ],
              "list": [ { "asset": "Data/c.json" } ],
              "shelf": { "table": { "asset": "Data/d.json" } } } } ] },
          { "name": "B", "components": [ { "type": "AssetHolder", "fields": { "one": { "asset": "Data/d.json" } } } ] }
        ] }
        """;

    [Fact]
    public void Every_asset_a_scene_names_is_read_once_and_shared_by_every_field_naming_it()
    {
        var (engine, source) = StartWithShelves(out var reads);
        using var _ = engine;

        var scene = SceneManager.LoadScene("Shelves");

        var a = scene.GetRootObjects().First(o => o.Name == "A").GetComponent<AssetHolder>()!;
        var b = scene.GetRootObjects().First(o => o.Name == "B").GetComponent<AssetHolder>()!;
        Assert.Equal(["Data/a.json", "Data/b.json", "Data/c.json", "Data/d.json"], reads.Select(r => r.Path).Order());
        // Each file holds only its own letter, so the first row tells which file a field received.
        Assert.Equal(["a", "a", "b", "c", "d", "d"], new[] { a.one, a.many![0], a.many[1], a.list[0], a.shelf!.table, b.one }.Select(t => t!.rows[0]));
        Assert.Same(a.one, a.many[0]);
        Assert.Same(a.shelf.table, b.one);
        // A direct load after the scene load returns the instance the scene already uses.
        Assert.Same(a.one, Assets.Load<Table>(source, "Data/a.json"));
    }

    [Fact]
    public void A_scene_loaded_in_the_background_has_its_assets_read_off_the_main_thread_before_it_activates()
    {
        var (engine, _) = StartWithShelves(out var reads);
        using var __ = engine;

        var load = SceneManager.LoadSceneInBackground("Shelves");
        engine.RunUntil(() => load.IsDone);

        Assert.NotNull(load.Scene);
        Assert.Equal(4, reads.Count);
        // The test thread drives the engine's frames, so no read may carry its thread number.
        Assert.DoesNotContain(reads, r => r.Thread == Environment.CurrentManagedThreadId);
    }

    [Fact]
    public void A_read_that_fails_is_not_kept_and_the_next_one_reads_again()
    {
        var engine = TestEngine.Start();
        using var _ = engine;
        var source = new MemorySceneSource().Add("Data/flaky.json", "{}");
        var attempts = 0;
        // The first call throws and later calls succeed, so a remembered failure would show up as
        // a second exception.
        Assets.RegisterLoader((stream, path) => ++attempts == 1 ? throw new InvalidDataException("not yet") : new Table { rows = ["read"] });

        Assert.Throws<InvalidDataException>(() => Assets.Load<Table>(source, "Data/flaky.json"));
        var table = Assets.Load<Table>(source, "Data/flaky.json");

        Assert.Equal(["read"], table.rows);
        Assert.Same(table, Assets.Load<Table>(source, "Data/flaky.json"));
        // Three loads make two attempts: the failure, the successful retry, and a third answered
        // without reading.
        Assert.Equal(2, attempts);
    }

    [Fact]
    public async Task A_caller_that_asks_while_another_thread_reads_the_asset_waits_for_that_read()
    {
        var engine = TestEngine.Start();
        using var _ = engine;
        var source = new MemorySceneSource().Add("Data/slow.json", "{}");
        using var entered = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        var reads = 0;
        Assets.RegisterLoader((stream, path) =>
        {
            Interlocked.Increment(ref reads);
            entered.Set();
            // The loader stays here until the test releases it. The time limit keeps a failing
            // test from hanging forever.
            release.Wait(TimeSpan.FromSeconds(10));
            return new Table();
        });

        var first = Task.Run(() => Assets.Load<Table>(source, "Data/slow.json"));
        // The second request must begin only once the first is inside the loader, otherwise the
        // two might not overlap.
        entered.Wait(TimeSpan.FromSeconds(10));
        var second = Task.Run(() => Assets.Load<Table>(source, "Data/slow.json"));
        // Long enough for the second caller to be waiting; the read is held until then.
        await Task.Delay(50);
        Assert.False(second.IsCompleted);
        release.Set();

        // Both callers receive one instance from a single read, so the second waited for the first
        // and did not start its own.
        Assert.Same(await first, await second);
        Assert.Equal(1, reads);
    }

    private static (Engine Engine, MemorySceneSource Source) StartWithShelves(out ConcurrentBag<(string Path, int Thread)> reads)
    {
        var (engine, source) = MemorySceneSource.StartEngine();
        source.Add("Shelves.scene.json", Shelves);
        foreach (var name in "abcd") source.Add($"Data/{name}.json", name.ToString());
        // Reads can arrive from several threads, hence the concurrent bag. The loader captures
        // this local because a lambda cannot capture an out parameter.
        var seen = new ConcurrentBag<(string Path, int Thread)>();
        Assets.RegisterLoader((stream, path) =>
        {
            seen.Add((path, Environment.CurrentManagedThreadId));
            return new Table { rows = [new StreamReader(stream).ReadToEnd()] };
        });
        reads = seen;
        return (engine, source);
    }
}
