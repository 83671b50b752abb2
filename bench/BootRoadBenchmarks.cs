using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Desktop.ContentDelivery;
using Platform;
using Platform.Packages;

namespace Bench;

/// <summary>
/// The start-up road against the loopback content server, in wall time, each beside its floor: the road's
/// own fixed waits plus the raw transfer of the files it fetches (the baseline; the Ratio column compares).
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 5)]
[GroupBenchmarksBy(BenchmarkDotNet.Configs.BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class BootRoadBenchmarks
{
    private const string ModulePath = "kestro/utilities/velmarin--3.dll.bytes";
    private const string PackagePath = "kestro/asset-bundle/main/velmarin--3-v12";

    private ContentServer server = null!;
    private SigningKey key = null!;
    private HttpClient client = null!;
    private string warmData = "";

    [GlobalSetup]
    public void Setup()
    {
        key = SigningKey.Generate();
        server = ContentServer.Start(ContentTree.Load(Path.Combine(AppContext.BaseDirectory, "cdn")).Signed(key));
        client = new HttpClient();
        warmData = Directory.CreateTempSubdirectory("kestro-bench-warm").FullName;
        RunProgram(warmData);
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

    [BenchmarkCategory("launcher"), Benchmark(Baseline = true, Description = "floor: waits 0.8 s + raw transfer of module and package")]
    public long LauncherFloor()
    {
        Thread.Sleep(800);
        return Fetch(ModulePath, ModulePath + ".sig", PackagePath);
    }

    [BenchmarkCategory("launcher"), Benchmark(Description = "process start to launcher scene active, cold cache")]
    public void LauncherCold() => RunProgram(Directory.CreateTempSubdirectory("kestro-bench-cold").FullName);

    [BenchmarkCategory("launcher"), Benchmark(Description = "process start to launcher scene active, warm cache")]
    public void LauncherWarm() => RunProgram(warmData);

    private long Fetch(params string[] paths) => paths.Sum(path => client.GetByteArrayAsync(server.BaseUrl + path).GetAwaiter().GetResult().LongLength);

    private void RunProgram(string data)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet") { RedirectStandardOutput = true };
        foreach (var arg in (string[])[Path.Combine(AppContext.BaseDirectory, "Desktop.dll"), "--headless", "--max-seconds", "30", "--data-dir", data,
                     "--cdn", server.BaseUrl, "--ContentDelivery:PublisherKey", key.PublicKey.Text])
        {
            start.ArgumentList.Add(arg);
        }
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        if (!output.Contains("Scene 'LauncherScene' is active.")) throw new InvalidOperationException("The launcher scene never became active:\n" + output);
    }
}
