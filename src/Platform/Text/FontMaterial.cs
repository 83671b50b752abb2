using System.Text.Json;

namespace Platform.Text;

/// <summary>
/// How a label's glyphs are painted: face colour and an optional outline. Scenes reference it as an
/// asset, e.g. <c>{"asset": "Fonts/Default.material.json"}</c>.
/// </summary>
public sealed class FontMaterial
{
    public FontMaterial(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        Name = name;
    }

    /// <summary>The material's name, which language rules match on.</summary>
    public string Name { get; }

    /// <summary>Multiplies the label's colour.</summary>
    public Color FaceColor { get; init; } = Color.White;

    public Color OutlineColor { get; init; } = Color.Black;

    /// <summary>Outline thickness in pixels of the rasterized glyph; 0 draws none.</summary>
    public int OutlineWidth { get; init; }

    public override string ToString() => Name;

    /// <summary>
    /// Reads a material file: <c>{"name": "...", "faceColor": "#RRGGBBAA", "outlineColor": "#RRGGBBAA", "outlineWidth": 2}</c>;
    /// only the name is required.
    /// </summary>
    public static FontMaterial Read(Stream stream, string path)
    {
        using var document = JsonDocument.Parse(stream, TextAssetFiles.JsonOptions);
        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"{path}: a font material is a JSON object.");
        var name = TextAssetFiles.RequiredString(root, "name", path);
        var width = 0;
        if (root.TryGetProperty("outlineWidth", out var widthValue))
        {
            if (widthValue.ValueKind != JsonValueKind.Number || !widthValue.TryGetInt32(out width) || width is < 0 or > 16)
                throw new InvalidDataException($"{path}: outlineWidth must be a whole number from 0 to 16.");
        }
        return new FontMaterial(name)
        {
            FaceColor = TextAssetFiles.OptionalColor(root, "faceColor", path) ?? Color.White,
            OutlineColor = TextAssetFiles.OptionalColor(root, "outlineColor", path) ?? Color.Black,
            OutlineWidth = width,
        };
    }
}
