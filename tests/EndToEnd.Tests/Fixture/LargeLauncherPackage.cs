/*
 * Copies the sample package entry by entry into a new package writer, adds generated assets and
 * returns the archive as bytes. The old manifest and its signature stay behind, because the
 * content has changed and the result is written without a key.
 */
using System.IO.Compression;
using Platform.Packages;

namespace EndToEnd.Tests.Fixture;

/// <summary>The sample launcher package (its scenes and the files they name) with assets added, unsigned (the server signs it): large enough to be checked on several threads.</summary>
internal static class LargeLauncherPackage
{
    public const int AssetCount = 5;
    /// <summary>
    /// In bytes: five assets of 1,572,864 add 7,864,320 to the package.
    /// </summary>
    public const int AssetSize = 1536 * 1024;

    public static byte[] Build()
    {
        var writer = new ScenePackageWriter();
        using (var sample = new ZipArchive(File.OpenRead(Path.Combine(ScriptedContentServer.SampleTreeRoot, ScriptedContentServer.PackagePath)), ZipArchiveMode.Read))
        {
            foreach (var entry in sample.Entries)
            {
                if (entry.FullName.EndsWith(".scene.json", StringComparison.Ordinal)) writer.AddScene(entry.FullName, Read(entry));
                else if (entry.FullName is not (PackagePath.Manifest or PackagePath.ManifestSignature)) writer.AddFile(entry.FullName, Read(entry));
            }
        }
        for (var i = 0; i < AssetCount; i++)
        {
            var asset = new byte[AssetSize];
            // The index is the seed, so the assets differ from one another, repeat from build to
            // build and hardly compress.
            new Random(i).NextBytes(asset);
            writer.AddFile($"Assets/a{i}.bin", asset);
        }
        using var bytes = new MemoryStream();
        writer.Write(bytes, key: null);
        return bytes.ToArray();
    }

    public static byte[] Read(ZipArchiveEntry entry)
    {
        using var stream = entry.Open();
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    }
}
