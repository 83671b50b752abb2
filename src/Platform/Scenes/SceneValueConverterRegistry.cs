/*
 * Maps field types to reader delegates, with registration and lookup sharing one dictionary under
 * its own lock.
 */
using System.Text.Json;

namespace Platform;

/// <summary>An engine's readers for field types with a scene form of their own.</summary>
internal sealed class SceneValueConverterRegistry
{
    private readonly Dictionary<Type, Func<JsonElement, ISceneReadContext, string, object?>> converters = [];

    public void Register(Type type, Func<JsonElement, ISceneReadContext, string, object?> converter)
    {
        // A second registration for the same type replaces the first.
        lock (converters) converters[type] = converter;
    }

    public Func<JsonElement, ISceneReadContext, string, object?>? Find(Type type)
    {
        lock (converters)
        {
            if (converters.TryGetValue(type, out var exact)) return exact;
            // A reader registered for typeof(List<>) serves List<int> unless List<int> has its
            // own; its arguments don't include the closed type.
            if (type.IsGenericType && converters.TryGetValue(type.GetGenericTypeDefinition(), out var generic)) return generic;
            return null;
        }
    }
}
