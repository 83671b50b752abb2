/*
 * Compares the engine's web request with HttpClient on one body, once into memory and once into a
 * file. Setup starts an engine, a loopback server with a single entry, and a temporary folder,
 * which all four benchmarks share. Each benchmark returns the length it received, and the two
 * categories keep separate baselines.
 */
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Desktop.ContentDelivery;
using Platform;
using Platform.Net;

namespace Bench;

/// <summary>
/// Downloading 100 MB from the loopback content server through the engine's web request, into memory and into a file,
/// against a plain HttpClient GET of the same bytes from the same server, into memory and copied to a file.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class PackageDownloadBenchmark
{
    private const string PackagePath = "kestro/asset-bundle/main/large";
    private Engine engine = null!;
    private ContentServer server = null!;
    private HttpClient client = null!;
    private string url = "";
    private string folder = "";

    [GlobalSetup]
    public void Setup()
    {
        var bytes = new byte[PackageSamples.LargeSize];
        // The fixed seed gives the same bytes in every run.
        new Random(7).NextBytes(bytes);
        engine = TestEngine.Start();
        server = ContentServer.Start(new ContentTree(new Dictionary<string, byte[]> { [PackagePath] = bytes }));
        client = new HttpClient();
        // The two parts are joined as they are, so the base URL has to bring its own slash.
        url = server.BaseUrl + PackagePath;
        folder = Directory.CreateTempSubdirectory("kestro-bench-download").FullName;
    }

    [BenchmarkCategory("memory"), Benchmark(Baseline = true, Description = "peer: HttpClient GET")]
    public long HttpClientGet() => client.GetByteArrayAsync(url).GetAwaiter().GetResult().LongLength;

    [BenchmarkCategory("memory"), Benchmark(Description = "web request")]
    public long Download()
    {
        // The request is polled by stepping the engine without any sleep, so frame pacing adds no
        // waiting time. A failed request throws instead of passing as a fast download.
        using var request = WebRequest.Get(url).Send();
        while (!request.IsDone) engine.Step(1f / 60f);
        if (request.Result != WebRequestResult.Success) throw new InvalidOperationException(request.Error);
        return request.Data!.LongLength;
    }

    [BenchmarkCategory("file"), Benchmark(Baseline = true, Description = "peer: HttpClient GET copied to a file")]
    public long HttpClientGetToFile()
    {
        var path = Path.Combine(folder, "peer.bin");
        // Reading only the headers first keeps HttpClient from buffering the whole body, and a
        // buffer size of 0 turns off FileStream's own buffer. The block closes the file before its
        // length is read below.
        using (var response = client.GetAsync(url, HttpCompletionOption.ResponseHeadersRead).GetAwaiter().GetResult())
        using (var file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0))
        {
            response.EnsureSuccessStatusCode();
            response.Content.CopyTo(file, null, CancellationToken.None);
        }
        return new FileInfo(path).Length;
    }

    [BenchmarkCategory("file"), Benchmark(Description = "web request, body to a file")]
    public long DownloadToFile()
    {
        var path = Path.Combine(folder, "request.bin");
        // The path is the same on each call, so repeated runs leave a single file in the folder.
        using var request = WebRequest.Get(url).WriteBodyTo(path).Send();
        while (!request.IsDone) engine.Step(1f / 60f);
        if (request.Result != WebRequestResult.Success) throw new InvalidOperationException(request.Error);
        return new FileInfo(path).Length;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        client.Dispose();
        server.Dispose();
        engine.Dispose();
        Directory.Delete(folder, recursive: true);
    }
}
