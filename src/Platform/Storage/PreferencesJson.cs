using System.Text.Json.Serialization;

namespace Platform;

/// <summary>The preferences file's reader and writer, generated at build time: no reflection at the first read.</summary>
[JsonSourceGenerationOptions(WriteIndented = true)]
[JsonSerializable(typeof(Dictionary<string, string>))]
internal sealed partial class PreferencesJson : JsonSerializerContext;
