using Platform;

/// <summary>Authoring of translation-table asset files; the running game never writes them.</summary>
public static class LanguageTableAsset
{
    /// <summary>A new table is named after its class.</summary>
    public const string DefaultFileName = nameof(Initial_LanguageScriptable) + ".asset.json";

    private const string EmptyTable = "{\n  \"languages\": []\n}\n";

    /// <summary>
    /// Writes an empty table at <paramref name="path"/>, or under the default name when it names a folder.
    /// An existing file is never replaced. Returns the written file's path.
    /// </summary>
    public static string CreateEmpty(string path)
    {
        if (Directory.Exists(path) || Path.EndsInDirectorySeparator(path)) path = Path.Combine(path, DefaultFileName);
        if (File.Exists(path)) throw new IOException($"'{path}' exists already; a new translation table is not written over it.");
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder is not null) Directory.CreateDirectory(folder);
        AtomicFile.WriteAllText(path, EmptyTable);
        return path;
    }
}
