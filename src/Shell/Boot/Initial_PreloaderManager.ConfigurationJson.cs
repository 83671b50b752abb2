using System.Text.Json.Serialization;

public partial class Initial_PreloaderManager
{
    /// <summary>The configuration text's reader, generated at build time: no reflection when the first module loads.</summary>
    [JsonSourceGenerationOptions(IncludeFields = true)]
    [JsonSerializable(typeof(Initial_GameDataArrayWrapper))]
    private sealed partial class ConfigurationJson : JsonSerializerContext;
}
