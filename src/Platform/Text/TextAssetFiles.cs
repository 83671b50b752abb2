/*
 * Reads typed properties out of an asset's JSON, turning a missing required value or a wrong type
 * into an InvalidDataException that starts with the asset's path.
 */
using System.Text.Json;

namespace Platform.Text;

/// <summary>Shared reading rules of the font and material asset files.</summary>
internal static class TextAssetFiles
{
    public static readonly JsonDocumentOptions JsonOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    /// <summary>
    /// The element must already be known to be a JSON object, as FontMaterial.Read checks first,
    /// because TryGetProperty throws InvalidOperationException on other kinds.
    /// </summary>
    public static string RequiredString(JsonElement element, string name, string path)
    {
        if (!element.TryGetProperty(name, out var value) || value.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(value.GetString()))
            throw new InvalidDataException($"{path}: '{name}' must be a non-empty string.");
        return value.GetString()!;
    }

    public static string? OptionalString(JsonElement element, string name, string path)
    {
        // An absent property and an explicit null both give null, while an empty string is
        // returned as it is.
        if (!element.TryGetProperty(name, out var value) || value.ValueKind == JsonValueKind.Null) return null;
        if (value.ValueKind != JsonValueKind.String) throw new InvalidDataException($"{path}: '{name}' must be a string.");
        return value.GetString();
    }

    public static Color? OptionalColor(JsonElement element, string name, string path)
    {
        var text = OptionalString(element, name, path);
        // Null lets the caller supply its default with ??; only text that is present can fail
        // parsing.
        if (text is null) return null;
        if (!Color.TryParseHex(text, out var color)) throw new InvalidDataException($"{path}: '{name}' must be a colour \"#RRGGBBAA\".");
        return color;
    }

    /// <summary>Resolves a file named in an asset relative to the asset's own folder in its source.</summary>
    public static string Sibling(string assetPath, string file)
    {
        var slash = assetPath.LastIndexOf('/');
        // With "Fonts/A.json" and "B.ttf", slash is 5, so six characters are kept, giving
        // "Fonts/B.ttf".
        return slash < 0 ? file : assetPath[..(slash + 1)] + file;
    }
}
