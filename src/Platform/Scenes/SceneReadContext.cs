using System.Text.Json;

namespace Platform;

/// <summary>What a custom scene value converter may use while a scene is read.</summary>
public interface ISceneReadContext
{
    /// <summary>The scene file being read, for error messages.</summary>
    string FileLabel { get; }

    /// <summary>Converts a JSON value to the given type by the scene rules.</summary>
    object? Convert(JsonElement value, Type type, string fieldPath);

    /// <summary>An error that names the scene file and the field.</summary>
    SceneLoadException Error(string fieldPath, string problem);
}
