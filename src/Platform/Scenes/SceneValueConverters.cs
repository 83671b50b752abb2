using System.Text.Json;

namespace Platform;

/// <summary>Custom readers for field types with a scene form of their own (curves, listener lists).</summary>
public static class SceneValueConverters
{
    private static readonly Dictionary<Type, Func<JsonElement, ISceneReadContext, string, object?>> Converters = [];

    /// <summary>Registers the reader of a field type: (value, context, field path) to the field's value.</summary>
    public static void Register(Type type, Func<JsonElement, ISceneReadContext, string, object?> converter)
    {
        lock (Converters) Converters[type] = converter;
    }

    internal static Func<JsonElement, ISceneReadContext, string, object?>? Find(Type type)
    {
        lock (Converters)
        {
            if (Converters.TryGetValue(type, out var exact)) return exact;
            if (type.IsGenericType && Converters.TryGetValue(type.GetGenericTypeDefinition(), out var generic)) return generic;
            return null;
        }
    }
}
