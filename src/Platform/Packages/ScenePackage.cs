using System.IO.Compression;
using System.Security.Cryptography;

namespace Platform.Packages;

/// <summary>
/// A scene package opened from its file: a zip with manifest.json, its signature manifest.sig, scenes and assets.
/// Opening checks the signature against the publisher key and every entry against its manifest hash; entries are read
/// from the zip (never unpacked to disk) and checked again as they are read. Read entries on the main thread.
/// </summary>
public sealed class ScenePackage : ISceneSource, IDisposable
{
    private const int MaxManifestBytes = 4 * 1024 * 1024;

    private readonly ZipArchive archive;
    private readonly Dictionary<string, PackageEntry> entries;
    private readonly Lock gate = new();
    private bool disposed;

    private ScenePackage(string file, ZipArchive archive, PackageManifest manifest)
    {
        FilePath = file;
        this.archive = archive;
        ScenePaths = manifest.Scenes.ToList();
        entries = manifest.Entries.ToDictionary(e => e.Path, StringComparer.Ordinal);
    }

    /// <summary>The package file.</summary>
    public string FilePath { get; }

    /// <summary>Scene paths in manifest order; the first is the package's main scene.</summary>
    public IReadOnlyList<string> ScenePaths { get; }

    /// <summary>Every entry path but the manifest and its signature.</summary>
    public IReadOnlyCollection<string> EntryPaths => entries.Keys;

    /// <summary>Opens and checks a package against the publisher key of the setting ContentDelivery:PublisherKey.</summary>
    public static ScenePackage Open(string file)
    {
        PublisherKey? key;
        try
        {
            key = PublisherKey.FromSettings();
        }
        catch (FormatException ex)
        {
            throw new ScenePackageException($"'{file}' is not opened: the setting {SettingKeys.PublisherKey} is malformed: {ex.Message}", ex);
        }
        using (key) return Open(file, key);
    }

    /// <summary>Opens and checks a package; throws <see cref="ScenePackageException"/> saying why it does not open.</summary>
    public static ScenePackage Open(string file, PublisherKey? key)
    {
        ArgumentNullException.ThrowIfNull(file);
        if (key is null)
            throw new ScenePackageException($"'{file}' is not opened: no publisher key is configured ({SettingKeys.PublisherKey}).");
        FileStream stream;
        try
        {
            stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new ScenePackageException($"'{file}' cannot be read: {ex.Message}", ex);
        }
        ZipArchive? archive = null;
        try
        {
            archive = new ZipArchive(stream, ZipArchiveMode.Read, leaveOpen: false);
            var manifest = Verify(file, archive, key);
            return new ScenePackage(file, archive, manifest);
        }
        catch (InvalidDataException ex)
        {
            Close(archive, stream);
            throw new ScenePackageException($"'{file}' is not a zip archive, or it is truncated: {ex.Message}", ex);
        }
        catch (IOException ex)
        {
            Close(archive, stream);
            throw new ScenePackageException($"'{file}' cannot be read: {ex.Message}", ex);
        }
        catch
        {
            Close(archive, stream);
            throw;
        }
    }

    /// <summary>Opens a package with the configured key, or logs why it does not open (error level) and returns null.</summary>
    public static ScenePackage? TryOpen(string file)
    {
        try
        {
            return Open(file);
        }
        catch (ScenePackageException ex)
        {
            Log.Error(ex.Message);
            return null;
        }
    }

    /// <summary>True when the manifest lists <paramref name="path"/>.</summary>
    public bool Contains(string path) => entries.ContainsKey(path);

    /// <summary>The entry's bytes, checked against the manifest; throws <see cref="FileNotFoundException"/> for a path the package lacks.</summary>
    public Stream OpenRead(string path)
    {
        if (!entries.TryGetValue(path, out var expected)) throw new FileNotFoundException($"'{path}' is not in the package '{FilePath}'.", path);
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            var copy = new MemoryStream((int)expected.Size);
            Check(FilePath, archive.GetEntry(path), expected, copy);
            copy.Position = 0;
            return copy;
        }
    }

    /// <summary>Closes the package file.</summary>
    public void Dispose()
    {
        lock (gate)
        {
            if (disposed) return;
            disposed = true;
            archive.Dispose();
        }
    }

    public override string ToString() => FilePath;

    private static PackageManifest Verify(string file, ZipArchive archive, PublisherKey key)
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var entry in archive.Entries)
        {
            if (PackagePath.Check(entry.FullName) is { } reason) throw new ScenePackageException($"'{file}' is refused: {reason}.");
            if (!names.Add(entry.FullName)) throw new ScenePackageException($"'{file}' is refused: it holds '{entry.FullName}' twice.");
        }
        var manifestEntry = archive.GetEntry(PackagePath.Manifest)
            ?? throw new ScenePackageException($"'{file}' is not a scene package: it has no {PackagePath.Manifest}.");
        var signatureEntry = archive.GetEntry(PackagePath.ManifestSignature)
            ?? throw new ScenePackageException($"'{file}' is not signed: it has no {PackagePath.ManifestSignature}.");
        var manifestBytes = ReadLimited(file, manifestEntry, MaxManifestBytes);
        var signature = ReadLimited(file, signatureEntry, 1024);
        if (!key.Verify(manifestBytes, signature))
            throw new ScenePackageException($"'{file}' is refused: its manifest signature does not match the publisher key.");

        var manifest = PackageManifest.Parse(manifestBytes, file);
        var listed = manifest.Entries.Select(e => e.Path).ToHashSet(StringComparer.Ordinal);
        foreach (var name in names)
        {
            if (!PackagePath.IsReserved(name) && !listed.Contains(name))
                throw new ScenePackageException($"'{file}' is refused: it holds '{name}', which its manifest does not list.");
        }
        foreach (var expected in manifest.Entries)
        {
            if (!names.Contains(expected.Path))
                throw new ScenePackageException($"'{file}' is refused: it lacks '{expected.Path}', which its manifest lists.");
            Check(file, archive.GetEntry(expected.Path), expected, null);
        }
        return manifest;
    }

    // Streams the entry through SHA-256 (into copy, when given) and compares size and hash with the manifest.
    private static void Check(string file, ZipArchiveEntry? entry, PackageEntry expected, Stream? copy)
    {
        var tampered = $"'{file}' is refused: '{expected.Path}' does not match its manifest (tampered or corrupted).";
        if (entry is null || entry.Length != expected.Size || expected.Size > Array.MaxLength) throw new ScenePackageException(tampered);
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        var buffer = new byte[64 * 1024];
        long total = 0;
        try
        {
            using var stream = entry.Open();
            int count;
            while ((count = stream.Read(buffer)) > 0)
            {
                total += count;
                if (total > expected.Size) throw new ScenePackageException(tampered);
                hash.AppendData(buffer, 0, count);
                copy?.Write(buffer, 0, count);
            }
        }
        catch (InvalidDataException ex)
        {
            throw new ScenePackageException(tampered, ex);
        }
        if (total != expected.Size || !string.Equals(Convert.ToHexStringLower(hash.GetHashAndReset()), expected.Sha256, StringComparison.OrdinalIgnoreCase))
            throw new ScenePackageException(tampered);
    }

    private static byte[] ReadLimited(string file, ZipArchiveEntry entry, int limit)
    {
        if (entry.Length > limit) throw new ScenePackageException($"'{file}' is refused: {entry.FullName} is larger than {limit} bytes.");
        using var stream = entry.Open();
        using var copy = new MemoryStream();
        var buffer = new byte[16 * 1024];
        int count;
        while ((count = stream.Read(buffer)) > 0)
        {
            copy.Write(buffer, 0, count);
            if (copy.Length > limit) throw new ScenePackageException($"'{file}' is refused: {entry.FullName} is larger than {limit} bytes.");
        }
        return copy.ToArray();
    }

    private static void Close(ZipArchive? archive, FileStream stream)
    {
        archive?.Dispose();
        stream.Dispose();
    }
}
