using System.IO.Compression;
using System.Text;
using Platform.Packages;

namespace Bench;

/// <summary>What the assets of a large sample package hold.</summary>
public enum SampleContent
{
    /// <summary>Text records, as data tables and scene-like JSON are: they deflate to about a fifth.</summary>
    Compressible,

    /// <summary>Random bytes, as compressed textures and audio are: deflate cannot shrink them.</summary>
    Incompressible,
}

/// <summary>Large scene packages for the benchmarks: one small scene and 100 MB of assets in 50 files of 2 MB.</summary>
internal static class PackageSamples
{
    public const int AssetCount = 50;
    public const int AssetSize = 2 * 1024 * 1024;
    public const long LargeSize = (long)AssetCount * AssetSize;

    /// <summary>The assets' bytes, the same for every call with the same content.</summary>
    public static List<(string Path, byte[] Bytes)> Assets(SampleContent content) =>
        Enumerable.Range(0, AssetCount).Select(i => ($"Assets/asset{i:00}.bin", Asset(content, seed: i))).ToList();

    /// <summary>A plain scene and the large assets.</summary>
    public static ScenePackageWriter Large(SampleContent content)
    {
        var writer = new ScenePackageWriter()
            .AddScene("LauncherScene.scene.json", Encoding.UTF8.GetBytes("""{"name": "LauncherScene", "objects": []}"""));
        foreach (var (path, bytes) in Assets(content)) writer.AddFile(path, bytes);
        return writer;
    }

    /// <summary>The sample launcher package (its scene and the files it names, from the built content tree) with the large assets added, signed.</summary>
    public static byte[] LargeLauncher(string unsignedLauncherPackage, SampleContent content, SigningKey key)
    {
        var writer = new ScenePackageWriter();
        using (var archive = ZipFile.OpenRead(unsignedLauncherPackage))
        {
            foreach (var entry in archive.Entries.Where(e => e.FullName is not (PackagePath.Manifest or PackagePath.ManifestSignature)))
            {
                using var stream = entry.Open();
                using var copy = new MemoryStream();
                stream.CopyTo(copy);
                if (entry.FullName.EndsWith(".scene.json", StringComparison.Ordinal)) writer.AddScene(entry.FullName, copy.ToArray());
                else writer.AddFile(entry.FullName, copy.ToArray());
            }
        }
        foreach (var (path, bytes) in Assets(content)) writer.AddFile(path, bytes);
        using var package = new MemoryStream();
        writer.Write(package, key);
        return package.ToArray();
    }

    private static byte[] Asset(SampleContent content, int seed)
    {
        var random = new Random(seed);
        var bytes = new byte[AssetSize];
        if (content == SampleContent.Incompressible)
        {
            random.NextBytes(bytes);
            return bytes;
        }
        var text = new StringBuilder(AssetSize + 256);
        for (var row = 0; text.Length < AssetSize; row++)
        {
            text.Append("{\"id\": ").Append(row).Append(", \"name\": \"item-").Append(random.Next(100_000))
                .Append("\", \"price\": ").Append(random.Next(1, 10_000)).Append('.').Append(random.Next(100))
                .Append(", \"tags\": [\"").Append(Tags[random.Next(Tags.Length)]).Append("\", \"").Append(Tags[random.Next(Tags.Length)])
                .Append("\"], \"visible\": ").Append(random.Next(2) == 0 ? "true" : "false").Append("},\n");
        }
        Encoding.UTF8.GetBytes(text.ToString(0, AssetSize), bytes);
        return bytes;
    }

    private static readonly string[] Tags = ["reward", "event", "daily", "vip", "shop", "bonus", "limited", "hero", "chest", "quest"];
}
