using System.IO.Compression;
using System.Security.Cryptography;

namespace Platform.Packages;

/// <summary>Builds a scene package: scenes in order, assets, the manifest with every entry's SHA-256, and its signature.</summary>
public sealed class ScenePackageWriter
{
    private static readonly DateTimeOffset EntryTime = new(2020, 1, 1, 0, 0, 0, TimeSpan.Zero);

    private readonly List<(string Path, byte[] Bytes)> files = [];
    private readonly List<string> scenes = [];
    private readonly HashSet<string> paths = new(StringComparer.Ordinal);

    /// <summary>Every *.scene.json under <paramref name="folder"/> as a scene (in ordinal order of their paths) and every other file as an asset.</summary>
    public static ScenePackageWriter FromFolder(string folder)
    {
        var root = Path.GetFullPath(folder);
        if (!Directory.Exists(root)) throw new DirectoryNotFoundException($"The scene folder '{folder}' does not exist.");
        var writer = new ScenePackageWriter();
        var relative = Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories)
            .Select(p => (Full: p, Path: Path.GetRelativePath(root, p).Replace(Path.DirectorySeparatorChar, '/')))
            .OrderBy(f => f.Path, StringComparer.Ordinal);
        foreach (var (full, path) in relative)
        {
            var bytes = File.ReadAllBytes(full);
            if (path.EndsWith(SceneNames.Extension, StringComparison.Ordinal)) writer.AddScene(path, bytes);
            else writer.AddFile(path, bytes);
        }
        if (writer.scenes.Count == 0) throw new ScenePackageException($"The scene folder '{folder}' holds no *{SceneNames.Extension} file.");
        return writer;
    }

    /// <summary>Adds a scene after the ones added before.</summary>
    public ScenePackageWriter AddScene(string path, byte[] bytes)
    {
        AddFile(path, bytes);
        scenes.Add(path);
        return this;
    }

    /// <summary>Adds an asset; its path must be a plain relative path ('/' between non-empty segments, no '..').</summary>
    public ScenePackageWriter AddFile(string path, byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        if (PackagePath.Check(path) is { } reason) throw new ScenePackageException($"The package cannot hold it: {reason}.");
        if (PackagePath.IsReserved(path)) throw new ScenePackageException($"The package cannot hold '{path}': the name is reserved.");
        if (!paths.Add(path)) throw new ScenePackageException($"The package already holds '{path}'.");
        files.Add((path, bytes));
        return this;
    }

    /// <summary>Writes the package; signs its manifest when <paramref name="key"/> is given (an unsigned package does not open).</summary>
    public void Write(Stream output, SigningKey? key)
    {
        var manifest = new PackageManifest(
            PackageManifest.CurrentFormat,
            scenes,
            files.Select(f => new PackageEntry(f.Path, f.Bytes.LongLength, Convert.ToHexStringLower(SHA256.HashData(f.Bytes)))).ToList());
        var manifestBytes = manifest.ToJson();
        using var archive = new ZipArchive(output, ZipArchiveMode.Create, leaveOpen: true);
        Add(archive, PackagePath.Manifest, manifestBytes);
        if (key is not null) Add(archive, PackagePath.ManifestSignature, key.Sign(manifestBytes));
        foreach (var (path, bytes) in files) Add(archive, path, bytes);
    }

    /// <summary>Writes the package file whole or not at all (through a temporary file).</summary>
    public void Write(string packageFile, SigningKey? key)
    {
        var full = Path.GetFullPath(packageFile);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        var temporary = AtomicFile.TempPathFor(full);
        try
        {
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                Write(stream, key);
            }
            File.Move(temporary, full, overwrite: true);
        }
        catch
        {
            AtomicFile.TryDelete(temporary);
            throw;
        }
    }

    /// <summary>Signs the manifest of the package in <paramref name="package"/> (readable, writable, seekable), replacing any signature.</summary>
    public static void Sign(Stream package, SigningKey key)
    {
        using var archive = new ZipArchive(package, ZipArchiveMode.Update, leaveOpen: true);
        var manifest = archive.GetEntry(PackagePath.Manifest) ?? throw new ScenePackageException($"The package has no {PackagePath.Manifest}.");
        byte[] manifestBytes;
        using (var stream = manifest.Open())
        using (var copy = new MemoryStream())
        {
            stream.CopyTo(copy);
            manifestBytes = copy.ToArray();
        }
        archive.GetEntry(PackagePath.ManifestSignature)?.Delete();
        Add(archive, PackagePath.ManifestSignature, key.Sign(manifestBytes));
    }

    private static void Add(ZipArchive archive, string path, byte[] bytes)
    {
        var entry = archive.CreateEntry(path, CompressionLevel.Optimal);
        entry.LastWriteTime = EntryTime;
        using var stream = entry.Open();
        stream.Write(bytes);
    }
}
