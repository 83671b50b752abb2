using System.Security.Cryptography;
using BenchmarkDotNet.Attributes;
using Platform.Packages;

namespace Bench;

/// <summary>
/// Opening a cached 100 MB scene package (signature, manifest and every entry's SHA-256), of compressible and of
/// incompressible content, against the platform's SHA-256 of the same uncompressed bytes; and one whole use of it:
/// opening it and reading every entry.
/// </summary>
[MemoryDiagnoser]
public class PackageOpenBenchmark
{
    private string folder = "";
    private string package = "";
    private SigningKey key = null!;
    private List<(string Path, byte[] Bytes)> assets = [];

    [Params(SampleContent.Compressible, SampleContent.Incompressible)]
    public SampleContent Content { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        folder = Directory.CreateTempSubdirectory("kestro-bench").FullName;
        package = Path.Combine(folder, "large.bundle");
        key = SigningKey.Generate();
        PackageSamples.Large(Content).Write(package, key);
        assets = PackageSamples.Assets(Content);
    }

    [Benchmark(Baseline = true, Description = "floor: SHA-256 of the uncompressed bytes")]
    public int HashContent()
    {
        var sum = 0;
        foreach (var (_, bytes) in assets) sum += SHA256.HashData(bytes)[0];
        return sum;
    }

    [Benchmark(Description = "open and verify")]
    public int OpenAndVerify()
    {
        using var opened = ScenePackage.Open(package, key.PublicKey);
        return opened.ScenePaths.Count;
    }

    [Benchmark(Description = "open, then read every entry")]
    public long OpenAndReadEveryEntry()
    {
        using var opened = ScenePackage.Open(package, key.PublicKey);
        long total = 0;
        foreach (var path in opened.EntryPaths)
        {
            using var stream = opened.OpenRead(path);
            total += stream.Length;
        }
        return total;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        key.Dispose();
        Directory.Delete(folder, recursive: true);
    }
}
