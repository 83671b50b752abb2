namespace Platform.Packages;

/// <summary>The rule for entry names in a package: plain relative paths with '/' between non-empty segments.</summary>
internal static class PackagePath
{
    public const string Manifest = "manifest.json";
    public const string ManifestSignature = "manifest.sig";

    /// <summary>Null when <paramref name="path"/> is a plain relative path, otherwise why it is not.</summary>
    public static string? Check(string? path)
    {
        if (string.IsNullOrEmpty(path)) return "an entry name is empty";
        if (path.Contains('\\')) return $"the entry name '{path}' holds a backslash";
        if (path.StartsWith('/') || Path.IsPathRooted(path) || path.Contains(':')) return $"the entry name '{path}' is rooted";
        if (path.Any(char.IsControl)) return $"the entry name '{path}' holds a control character";
        foreach (var segment in path.Split('/'))
        {
            if (segment.Length == 0) return $"the entry name '{path}' has an empty segment";
            if (segment is "." or "..") return $"the entry name '{path}' has a '{segment}' segment";
        }
        return null;
    }

    public static bool IsReserved(string path) => path is Manifest or ManifestSignature;
}
