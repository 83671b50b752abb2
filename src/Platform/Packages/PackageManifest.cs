/*
 * Turns a package manifest into JSON bytes and back through the serializer metadata generated in
 * PackageJson. Parse checks from the outside in: JSON syntax, missing parts, the format number,
 * each entry, then the scenes against the entry paths just gathered. The first broken rule throws,
 * so a caller gets a fully checked manifest or none. ToJson checks nothing.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Platform.Packages;

/// <summary>
/// manifest.json of a scene package: the format version, the scene paths in order (the first is the package's main scene)
/// and every other entry with its size and lower-case hex SHA-256.
/// </summary>
internal sealed record PackageManifest(
    [property: JsonPropertyName("format")] int Format,
    [property: JsonPropertyName("scenes")] IReadOnlyList<string> Scenes,
    [property: JsonPropertyName("entries")] IReadOnlyList<PackageEntry> Entries)
{
    /// <summary>
    /// Parse accepts this number alone, so raising it makes manifests written with the earlier one
    /// unreadable.
    /// </summary>
    public const int CurrentFormat = 1;

    public byte[] ToJson() => JsonSerializer.SerializeToUtf8Bytes(this, PackageJson.Default.PackageManifest);

    /// <summary>Reads and checks a manifest; throws <see cref="ScenePackageException"/> naming <paramref name="file"/>.</summary>
    public static PackageManifest Parse(byte[] json, string file)
    {
        PackageManifest? manifest;
        try
        {
            manifest = JsonSerializer.Deserialize(json, PackageJson.Default.PackageManifest);
        }
        catch (JsonException ex)
        {
            throw new ScenePackageException($"'{file}': its manifest is not valid: {ex.Message}", ex);
        }
        // The deserializer can leave these null despite their types, as for the text "null" or
        // "{}". A missing format becomes 0 and fails the next check.
        if (manifest is null || manifest.Scenes is null || manifest.Entries is null)
            throw new ScenePackageException($"'{file}': its manifest lacks the format, scenes or entries.");
        if (manifest.Format != CurrentFormat)
            throw new ScenePackageException($"'{file}': its manifest has format {manifest.Format}; this engine reads format {CurrentFormat}.");
        var paths = new HashSet<string>(StringComparer.Ordinal);
        foreach (var entry in manifest.Entries)
        {
            if (entry is null) throw new ScenePackageException($"'{file}': its manifest holds an empty entry.");
            if (PackagePath.Check(entry.Path) is { } reason) throw new ScenePackageException($"'{file}': its manifest is refused: {reason}.");
            if (PackagePath.IsReserved(entry.Path) || !paths.Add(entry.Path))
                throw new ScenePackageException($"'{file}': its manifest lists '{entry.Path}' more than once or as a reserved name.");
            // A SHA-256 is 32 bytes, hence 64 hex digits; a null hash fails the length pattern
            // before All runs. Size 0 is valid.
            if (entry.Size < 0 || entry.Sha256 is not { Length: 64 } || !entry.Sha256.All(Uri.IsHexDigit))
                throw new ScenePackageException($"'{file}': its manifest gives no valid size and SHA-256 for '{entry.Path}'.");
        }
        var scenes = new HashSet<string>(StringComparer.Ordinal);
        foreach (var scene in manifest.Scenes)
        {
            // Add returns false on a repeat. An empty scene list passes.
            if (scene is null || !paths.Contains(scene) || !scenes.Add(scene))
                throw new ScenePackageException($"'{file}': its manifest lists the scene '{scene}' that is no entry, or lists it twice.");
        }
        return manifest;
    }
}
