using System.Text.Json;

namespace Platform.Text;

/// <summary>
/// A named font: a chain of faces tried in order for each character, so one label can mix scripts.
/// Scenes reference it as an asset, e.g. <c>{"asset": "Fonts/Default.font.json"}</c>.
/// </summary>
public sealed class FontAsset
{
    public FontAsset(string name, IReadOnlyList<FallbackFace> faces)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(faces);
        if (faces.Count == 0) throw new ArgumentException("A font asset needs at least one face.", nameof(faces));
        Name = name;
        Faces = faces;
        var primary = faces[0].Regular;
        var scale = 1f / primary.UnitsPerEm;
        Ascender = primary.Ascender * scale;
        Descender = primary.Descender * scale;
        LineHeight = (primary.Ascender - primary.Descender + primary.LineGap) * scale;
    }

    public string Name { get; }

    /// <summary>The fallback chain, first choice first.</summary>
    public IReadOnlyList<FallbackFace> Faces { get; }

    /// <summary>Height above the baseline, per unit of font size (from the first face).</summary>
    public float Ascender { get; }

    /// <summary>Depth below the baseline, per unit of font size (negative).</summary>
    public float Descender { get; }

    /// <summary>Distance between baselines, per unit of font size.</summary>
    public float LineHeight { get; }

    public override string ToString() => Name;

    /// <summary>
    /// Reads a font asset file:
    /// <c>{"name": "Default", "faces": [{"file": "NotoSans-Regular.ttf", "bold": "NotoSans-Bold.ttf"},
    /// {"file": "NotoSansCJK-Regular.ttc", "index": 3, "language": "zh-Hant"}]}</c>.
    /// Font files are named relative to the asset file's folder in <paramref name="source"/>.
    /// </summary>
    public static FontAsset Read(Stream stream, string path, ISceneSource source)
    {
        using var document = JsonDocument.Parse(stream, TextAssetFiles.JsonOptions);
        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"{path}: a font asset is a JSON object.");
        var name = TextAssetFiles.RequiredString(root, "name", path);
        if (!root.TryGetProperty("faces", out var facesValue) || facesValue.ValueKind != JsonValueKind.Array || facesValue.GetArrayLength() == 0)
            throw new InvalidDataException($"{path}: 'faces' must be a non-empty array.");
        var faces = new List<FallbackFace>();
        foreach (var entry in facesValue.EnumerateArray())
        {
            if (entry.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"{path}: each face is a JSON object.");
            var index = 0;
            if (entry.TryGetProperty("index", out var indexValue) && (!indexValue.TryGetInt32(out index) || index < 0))
                throw new InvalidDataException($"{path}: a face's 'index' must be a whole number, 0 or more.");
            var language = TextAssetFiles.OptionalString(entry, "language", path);
            var regular = LoadFace(source, path, TextAssetFiles.RequiredString(entry, "file", path), index, language);
            var boldFile = TextAssetFiles.OptionalString(entry, "bold", path);
            var bold = string.IsNullOrEmpty(boldFile) ? null : LoadFace(source, path, boldFile, index, language);
            faces.Add(new FallbackFace(regular, bold));
        }
        return new FontAsset(name, faces);
    }

    // Font files go through the asset cache, so assets sharing a file (the CJK collection) share its bytes.
    private static FontFace LoadFace(ISceneSource source, string assetPath, string file, int index, string? language)
    {
        var filePath = TextAssetFiles.Sibling(assetPath, file);
        var data = Assets.Load<FontFileData>(source, filePath);
        return new FontFace(data, index, file, language);
    }
}
