using BenchmarkDotNet.Attributes;
using Platform.Packages;

namespace Bench;

/// <summary>Opening a 50 MB scene package: signature check and SHA-256 of every entry, against hashing the file's bytes alone.</summary>
[MemoryDiagnoser]
public class PackageOpenBenchmark
{
    private string folder = "";
    private string package = "";
    private SigningKey key = null!;

    [GlobalSetup]
    public void Setup()
    {
        folder = Directory.CreateTempSubdirectory("kestro-bench").FullName;
        package = Path.Combine(folder, "large.bundle");
        key = SigningKey.Generate();
        PackageSamples.Large().Write(package, key);
    }

    [Benchmark(Baseline = true)]
    public byte[] HashFileBytes()
    {
        using var stream = File.OpenRead(package);
        return System.Security.Cryptography.SHA256.HashData(stream);
    }

    [Benchmark]
    public int OpenAndVerify()
    {
        using var opened = ScenePackage.Open(package, key.PublicKey);
        return opened.ScenePaths.Count;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        key.Dispose();
        Directory.Delete(folder, recursive: true);
    }
}
