using BenchmarkDotNet.Attributes;
using Desktop.ContentDelivery;
using Platform;
using Platform.Net;
using Platform.Packages;

namespace Bench;

/// <summary>Downloading a 50 MB package from the loopback content server through the engine's web request, against a raw copy of the same bytes.</summary>
[MemoryDiagnoser]
public class PackageDownloadBenchmark
{
    private const string PackagePath = "kestro/asset-bundle/main/large";
    private Engine engine = null!;
    private ContentServer server = null!;
    private byte[] bytes = [];

    [GlobalSetup]
    public void Setup()
    {
        using var package = new MemoryStream();
        using (var key = SigningKey.Generate()) PackageSamples.Large().Write(package, key);
        bytes = package.ToArray();
        engine = TestEngine.Start();
        server = ContentServer.Start(new ContentTree(new Dictionary<string, byte[]> { [PackagePath] = bytes }));
    }

    [Benchmark(Baseline = true)]
    public long RawCopy()
    {
        using var source = new MemoryStream(bytes, writable: false);
        using var target = new MemoryStream();
        source.CopyTo(target);
        return target.ToArray().LongLength;
    }

    [Benchmark]
    public long Download()
    {
        using var request = WebRequest.Get(server.BaseUrl + PackagePath).Send();
        while (!request.IsDone) engine.Step(1f / 60f);
        if (request.Result != WebRequestResult.Success) throw new InvalidOperationException(request.Error);
        return request.Data!.LongLength;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        server.Dispose();
        engine.Dispose();
    }
}
