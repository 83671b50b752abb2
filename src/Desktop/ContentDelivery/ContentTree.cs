/*
 * Holds a whole directory tree in memory and can produce a signed copy of it. Load reads the files
 * under a root, Signed builds a second tree and leaves the first as it was, and lookups then need
 * no disk access. Paths are compared ordinally, so a request must match the case of the stored
 * path.
 */
using System.IO.Compression;
using Platform.Packages;

namespace Desktop.ContentDelivery;

/// <summary>The files of a content-delivery tree, held in memory by their paths ('/' separated, relative to the tree's root).</summary>
internal sealed class ContentTree
{
    private const string ModuleSuffix = ".dll.bytes";
    private readonly Dictionary<string, byte[]> files;

    /// <summary>
    /// Copies the dictionary, so entries the caller adds or removes later don't show here; the byte
    /// arrays themselves are shared.
    /// </summary>
    public ContentTree(IDictionary<string, byte[]> files) => this.files = new Dictionary<string, byte[]>(files, StringComparer.Ordinal);

    public IReadOnlyCollection<string> Paths => files.Keys;

    public static ContentTree Load(string root)
    {
        var full = Path.GetFullPath(root);
        // Reads every file at once. Where the separator is '\', "a\b.bin" becomes the key
        // "a/b.bin", the form lookups use.
        return new ContentTree(Directory.EnumerateFiles(full, "*", SearchOption.AllDirectories)
            .ToDictionary(p => Path.GetRelativePath(full, p).Replace(Path.DirectorySeparatorChar, '/'), File.ReadAllBytes));
    }

    /// <summary>
    /// On false, bytes is null despite its non-nullable type.
    /// </summary>
    public bool TryGet(string path, out byte[] bytes) => files.TryGetValue(path, out bytes!);

    public byte[] this[string path] => files[path];

    /// <summary>A copy with every module signed (a "&lt;module&gt;.sig" beside it) and every scene package's manifest signed.</summary>
    public ContentTree Signed(SigningKey key)
    {
        var signed = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        foreach (var (path, bytes) in files)
        {
            // Existing signature files are dropped: modules get new ones below, and one left
            // without its module would otherwise linger.
            if (path.EndsWith(SigningKey.SignatureExtension, StringComparison.Ordinal)) continue;
            if (path.EndsWith(ModuleSuffix, StringComparison.Ordinal))
            {
                signed[path] = bytes;
                signed[path + SigningKey.SignatureExtension] = key.Sign(bytes);
            }
            else
            {
                signed[path] = IsScenePackage(bytes) ? SignPackage(bytes, key) : bytes;
            }
        }
        return new ContentTree(signed);
    }

    private static bool IsScenePackage(byte[] bytes)
    {
        // Checking the four leading bytes first spares other files the cost of being opened as an
        // archive.
        if (bytes is not [(byte)'P', (byte)'K', 3, 4, ..]) return false;
        try
        {
            using var archive = new ZipArchive(new MemoryStream(bytes, writable: false), ZipArchiveMode.Read);
            return archive.GetEntry("manifest.json") is not null;
        }
        catch (InvalidDataException)
        {
            // Bytes that start like an archive but can't be read as one count as an ordinary file,
            // which Signed passes through unchanged.
            return false;
        }
    }

    private static byte[] SignPackage(byte[] bytes, SigningKey key)
    {
        // A stream filled by writing can grow while signing, which one wrapped around the array
        // could not, and the source tree's bytes stay untouched.
        using var package = new MemoryStream();
        package.Write(bytes);
        package.Position = 0;
        ScenePackageWriter.Sign(package, key);
        return package.ToArray();
    }
}
