using System.Buffers;
using System.IO.Compression;
using System.Runtime.ExceptionServices;
using System.Security.Cryptography;
using Microsoft.Win32.SafeHandles;

namespace Platform.Packages;

/// <summary>
/// A scene package opened from its file: a zip with manifest.json, its signature manifest.sig, scenes and assets.
/// Opening checks the signature against the publisher key and every entry, inflated, against its size and SHA-256 in the
/// manifest (large packages on several threads). The package keeps that file open and reads its entries from it, never
/// unpacked to disk; a read checks the entry's size again but does not hash it a second time: what it reads is what the
/// open checked, because the file stays open and the cache only ever replaces a package by moving a new file into place,
/// which leaves the open file's bytes as they were.
/// </summary>
public sealed class ScenePackage : ISceneSource, IDisposable
{
    private const int MaxManifestBytes = 4 * 1024 * 1024;
    private const int CheckBufferBytes = 128 * 1024;

    // Below this much content the entries are checked one after another: more threads would cost more than they save.
    private const long ThreadedCheckBytes = 4 * 1024 * 1024;

    // Each checking thread holds its own read and inflate buffers; a few threads already reach the disk's or memory's pace.
    private const int MaxCheckThreads = 8;

    private readonly SafeFileHandle handle;
    private readonly ZipArchive archive;
    private readonly Dictionary<string, PackageEntry> entries;
    private readonly Lock gate = new();
    private bool disposed;

    private ScenePackage(string file, SafeFileHandle handle, ZipArchive archive, PackageManifest manifest)
    {
        FilePath = file;
        this.handle = handle;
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
            throw MalformedKey(file, ex);
        }
        using (key) return Open(file, key);
    }

    /// <summary>Opens and checks a package; throws <see cref="ScenePackageException"/> saying why it does not open.</summary>
    public static ScenePackage Open(string file, PublisherKey? key)
    {
        ArgumentNullException.ThrowIfNull(file);
        if (key is null)
            throw new ScenePackageException($"'{file}' is not opened: no publisher key is configured ({SettingKeys.PublisherKey}).");
        SafeFileHandle handle;
        long length;
        try
        {
            handle = File.OpenHandle(file, FileMode.Open, FileAccess.Read, FileShare.Read);
            length = RandomAccess.GetLength(handle);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new ScenePackageException($"'{file}' cannot be read: {ex.Message}", ex);
        }
        ZipArchive? archive = null;
        try
        {
            archive = new ZipArchive(new PositionalFileStream(handle, length), ZipArchiveMode.Read, leaveOpen: false);
            var manifest = Verify(file, archive, key);
            CheckEntries(file, archive, handle, length, manifest.Entries);
            return new ScenePackage(file, handle, archive, manifest);
        }
        catch (InvalidDataException ex)
        {
            Close(archive, handle);
            throw new ScenePackageException($"'{file}' is not a zip archive, or it is truncated: {ex.Message}", ex);
        }
        catch (IOException ex)
        {
            Close(archive, handle);
            throw new ScenePackageException($"'{file}' cannot be read: {ex.Message}", ex);
        }
        catch
        {
            Close(archive, handle);
            throw;
        }
    }

    /// <summary>
    /// Opens and checks a package on a worker thread, against the publisher key of the setting ContentDelivery:PublisherKey
    /// as it stands now; the task fails with <see cref="ScenePackageException"/> when the package does not open.
    /// <paramref name="beforeOpening"/> runs first on the same worker (moving a downloaded file into place, say); what it
    /// throws fails the task as it is, and nothing is opened. Nothing is logged.
    /// </summary>
    public static Task<ScenePackage> OpenInBackground(string file, Action? beforeOpening = null)
    {
        ArgumentNullException.ThrowIfNull(file);
        PublisherKey? key = null;
        ScenePackageException? keyProblem = null;
        try
        {
            key = PublisherKey.FromSettings();
        }
        catch (FormatException ex)
        {
            keyProblem = MalformedKey(file, ex);
        }
        return Task.Run(() =>
        {
            using (key)
            {
                beforeOpening?.Invoke();
                if (keyProblem is not null) throw keyProblem;
                return Open(file, key);
            }
        });
    }

    private static ScenePackageException MalformedKey(string file, FormatException problem) =>
        new($"'{file}' is not opened: the setting {SettingKeys.PublisherKey} is malformed: {problem.Message}", problem);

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

    /// <summary>
    /// The entry's bytes, as checked when the package was opened (its size is checked again as it is read); throws
    /// <see cref="FileNotFoundException"/> for a path the package lacks.
    /// </summary>
    public Stream OpenRead(string path)
    {
        if (!entries.TryGetValue(path, out var expected)) throw new FileNotFoundException($"'{path}' is not in the package '{FilePath}'.", path);
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            var copy = new MemoryStream((int)expected.Size);
            Read(FilePath, archive.GetEntry(path), expected, copy, hash: false);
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
            handle.Dispose();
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
            if (archive.GetEntry(expected.Path)!.Length != expected.Size) throw Tampered(file, expected);
        }
        return manifest;
    }

    // Every entry inflated and hashed once. A large package is shared out among threads, largest entries first, each
    // thread reading the same open file through a zip directory of its own.
    private static void CheckEntries(string file, ZipArchive archive, SafeFileHandle handle, long length, IReadOnlyList<PackageEntry> expected)
    {
        var threads = Math.Min(Math.Min(Environment.ProcessorCount, MaxCheckThreads), expected.Count);
        if (threads <= 1 || expected.Sum(e => e.Size) < ThreadedCheckBytes)
        {
            foreach (var entry in expected) Read(file, archive.GetEntry(entry.Path), entry, null, hash: true);
            return;
        }
        var order = Enumerable.Range(0, expected.Count).OrderByDescending(i => expected[i].Size).ToArray();
        var next = -1;
        var failedAt = int.MaxValue;
        Exception? failure = null;
        var failureGate = new Lock();
        Parallel.For(0, threads, new ParallelOptions { MaxDegreeOfParallelism = threads }, _ =>
        {
            try
            {
                using var own = new ZipArchive(new PositionalFileStream(handle, length), ZipArchiveMode.Read, leaveOpen: false);
                int taken;
                while ((taken = Interlocked.Increment(ref next)) < order.Length && Volatile.Read(ref failure) is null)
                {
                    var index = order[taken];
                    try
                    {
                        Read(file, own.GetEntry(expected[index].Path), expected[index], null, hash: true);
                    }
                    catch (Exception ex)
                    {
                        Fail(index, ex);
                    }
                }
            }
            catch (Exception ex)
            {
                Fail(-1, ex);
            }
        });
        // The threads stop taking entries at the first failure; of the failures found, the one of the entry listed first.
        if (failure is not null) ExceptionDispatchInfo.Throw(failure);

        void Fail(int index, Exception ex)
        {
            lock (failureGate)
            {
                if (failure is not null && index >= failedAt) return;
                failedAt = index;
                failure = ex;
            }
        }
    }

    // Streams the entry (into copy, when given; through SHA-256, when hashing) and compares its size, and its hash, with the manifest.
    private static void Read(string file, ZipArchiveEntry? entry, PackageEntry expected, Stream? copy, bool hash)
    {
        if (entry is null || entry.Length != expected.Size || expected.Size > Array.MaxLength) throw Tampered(file, expected);
        using var sha256 = hash ? IncrementalHash.CreateHash(HashAlgorithmName.SHA256) : null;
        var buffer = ArrayPool<byte>.Shared.Rent(CheckBufferBytes);
        long total = 0;
        try
        {
            using var stream = entry.Open();
            int count;
            while ((count = stream.Read(buffer, 0, CheckBufferBytes)) > 0)
            {
                total += count;
                if (total > expected.Size) throw Tampered(file, expected);
                sha256?.AppendData(buffer, 0, count);
                copy?.Write(buffer, 0, count);
            }
        }
        catch (InvalidDataException ex)
        {
            throw Tampered(file, expected, ex);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
        if (total != expected.Size) throw Tampered(file, expected);
        if (sha256 is not null && !string.Equals(Convert.ToHexStringLower(sha256.GetHashAndReset()), expected.Sha256, StringComparison.OrdinalIgnoreCase))
            throw Tampered(file, expected);
    }

    private static ScenePackageException Tampered(string file, PackageEntry expected, Exception? inner = null) =>
        new($"'{file}' is refused: '{expected.Path}' does not match its manifest (tampered or corrupted).", inner);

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

    private static void Close(ZipArchive? archive, SafeFileHandle handle)
    {
        archive?.Dispose();
        handle.Dispose();
    }
}
