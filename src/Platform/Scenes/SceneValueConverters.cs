using System.Text.Json;

namespace Platform;

/// <summary>The running engine's readers for field types with a scene form of their own (curves, listener lists).</summary>
public static class SceneValueConverters
{
    /// <summary>Registers the reader of a field type: (value, context, field path) to the field's value.</summary>
    public static void Register(Type type, Func<JsonElement, ISceneReadContext, string, object?> converter) =>
        Engine.Current.SceneValueConverters.Register(type, converter);

    internal static Func<JsonElement, ISceneReadContext, string, object?>? Find(Type type) => Engine.Current.SceneValueConverters.Find(type);
}
