using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Platform.Packages;

namespace Platform.Tests.Packages;

/// <summary>Package files for tests: a temporary folder, a signed sample and hand-made zips.</summary>
internal sealed class PackageFiles : IDisposable
{
    public const string MainScene = "Scenes/Main.scene.json";
    public const string SecondScene = "Scenes/Again.scene.json";

    public PackageFiles()
    {
        Folder = Directory.CreateTempSubdirectory("kestro-package").FullName;
        Key = SigningKey.Generate();
    }

    public string Folder { get; }

    public SigningKey Key { get; }

    public string PathOf(string name) => Path.Combine(Folder, name);

    public static byte[] Scene(string name) =>
        Encoding.UTF8.GetBytes($$"""{"name": "{{name}}", "objects": [{"id": "a", "name": "{{name}}Root"}]}""");

    /// <summary>Two scenes, listed with the main one first although it sorts last, and an asset.</summary>
    public ScenePackageWriter Sample() => new ScenePackageWriter()
        .AddScene(MainScene, Scene("Main"))
        .AddScene(SecondScene, Scene("Again"))
        .AddFile("Sprites/logo.bin", Enumerable.Range(0, 5000).Select(i => (byte)(i * 7)).ToArray());

    public string WriteSample(string name = "sample.bundle", SigningKey? key = null)
    {
        var path = PathOf(name);
        Sample().Write(path, key ?? Key);
        return path;
    }

    /// <summary>A zip of exactly these entries, with a manifest made of <paramref name="listed"/> signed by <paramref name="key"/>.</summary>
    public string WriteRaw(string name, IEnumerable<(string Path, byte[] Bytes)> entries, IEnumerable<(string Path, byte[] Bytes)> listed, SigningKey? key)
    {
        var manifest = JsonSerializer.SerializeToUtf8Bytes(new
        {
            format = 1,
            scenes = Array.Empty<string>(),
            entries = listed.Select(e => new { path = e.Path, size = e.Bytes.LongLength, sha256 = Convert.ToHexStringLower(SHA256.HashData(e.Bytes)) }),
        });
        var path = PathOf(name);
        using var archive = ZipFile.Open(path, ZipArchiveMode.Create);
        Put(archive, "manifest.json", manifest);
        if (key is not null) Put(archive, "manifest.sig", key.Sign(manifest));
        foreach (var (entryPath, bytes) in entries) Put(archive, entryPath, bytes);
        return path;
    }

    /// <summary>Rewrites a package with one entry's bytes replaced, keeping its manifest and signature.</summary>
    public static void ReplaceEntry(string package, string entryPath, byte[] bytes)
    {
        using var archive = ZipFile.Open(package, ZipArchiveMode.Update);
        archive.GetEntry(entryPath)!.Delete();
        Put(archive, entryPath, bytes);
    }

    public static void Put(ZipArchive archive, string path, byte[] bytes)
    {
        using var stream = archive.CreateEntry(path).Open();
        stream.Write(bytes);
    }

    public void Dispose()
    {
        Key.Dispose();
        Directory.Delete(Folder, recursive: true);
    }
}
