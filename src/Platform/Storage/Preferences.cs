using System.Text.Json;

namespace Platform;

/// <summary>
/// The player's stored preferences: string values by key, kept as a JSON file in the data directory.
/// A file that cannot be read is set aside with a warning and the defaults apply.
/// </summary>
public static class Preferences
{
    public const string FileName = "preferences.json";

    private static string FilePath => Path.Combine(Application.PersistentDataPath, FileName);

    public static string GetString(string key, string defaultValue = "") =>
        Values.TryGetValue(key, out var value) ? value : defaultValue;

    public static bool HasKey(string key) => Values.ContainsKey(key);

    public static void SetString(string key, string value) => Values[key] = value;

    public static void DeleteKey(string key) => Values.Remove(key);

    /// <summary>Writes the preferences to disk atomically.</summary>
    public static void Save() =>
        AtomicFile.WriteAllText(FilePath, JsonSerializer.Serialize(Values, PreferencesJson.Default.DictionaryStringString));

    /// <summary>Forgets what was read, so the next access reads the file again.</summary>
    internal static void Reload() => Engine.Current.PreferenceValues = null;

    private static Dictionary<string, string> Values => Engine.Current.PreferenceValues ??= Load();

    private static Dictionary<string, string> Load()
    {
        var path = FilePath;
        if (!File.Exists(path)) return [];
        try
        {
            var loaded = JsonSerializer.Deserialize(File.ReadAllBytes(path), PreferencesJson.Default.DictionaryStringString);
            return loaded ?? throw new JsonException("The preferences file holds null.");
        }
        catch (Exception ex) when (ex is JsonException or NotSupportedException)
        {
            var aside = $"{path}.corrupt-{DateTime.UtcNow:yyyyMMddHHmmss}";
            try
            {
                File.Move(path, aside, overwrite: true);
            }
            catch (IOException)
            {
            }
            Log.Warning($"Preferences file '{path}' is unreadable ({ex.Message}); set aside as '{aside}', defaults apply.");
            return [];
        }
    }
}
