using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Desktop.ContentDelivery;
using Platform;
using Platform.Packages;

namespace Bench;

/// <summary>
/// The start-up road in process up to the loaded module, against the loopback content server, beside its floor: the road's
/// own fixed waits plus the raw transfer of the files it fetches (the baseline; the Ratio column compares). The whole
/// program's start, process start included, is measured by the start-up benchmark of the targets run.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 5)]
[GroupBenchmarksBy(BenchmarkDotNet.Configs.BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class BootRoadBenchmarks
{
    private const string ModulePath = "kestro/utilities/velmarin--3.dll.bytes";

    private ContentServer server = null!;
    private SigningKey key = null!;
    private HttpClient client = null!;

    [GlobalSetup]
    public void Setup()
    {
        key = SigningKey.Generate();
        server = ContentServer.Start(ContentTree.Load(Path.Combine(AppContext.BaseDirectory, "cdn")).Signed(key));
        client = new HttpClient();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        server.Dispose();
        key.Dispose();
        client.Dispose();
    }

    [BenchmarkCategory("module"), Benchmark(Baseline = true, Description = "floor: waits 0.2 s + raw module transfer")]
    public long ModuleFloor()
    {
        Thread.Sleep(200);
        return Fetch(ModulePath, ModulePath + ".sig");
    }

    [BenchmarkCategory("module"), Benchmark(Description = "first frame to module loaded, in process")]
    public string ModuleLoaded()
    {
        using var engine = TestEngine.Start(Directory.CreateTempSubdirectory("kestro-bench").FullName);
        Settings.Use([new(ShellSettingKeys.ContentDeliveryBaseUrl, server.BaseUrl), new(SettingKeys.PublisherKey, key.PublicKey.Text)]);
        SceneManager.AddSource(new DirectorySceneSource(Path.Combine(AppContext.BaseDirectory, "Content")));
        SceneManager.LoadScene("PreloaderScene");
        new HeadlessHost(engine).Run(stop: () => Initial_PreloaderManager.Instance.GetVersionText() is not null, maxSeconds: 30);
        return Initial_PreloaderManager.Instance.GetVersionText() ?? throw new InvalidOperationException("The module never loaded.");
    }

    private long Fetch(params string[] paths) => paths.Sum(path => client.GetByteArrayAsync(server.BaseUrl + path).GetAwaiter().GetResult().LongLength);
}
