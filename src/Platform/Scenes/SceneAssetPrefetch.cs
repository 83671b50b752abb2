using System.Text.Json;

namespace Platform;

/// <summary>
/// Reads the assets a scene file names on worker threads, so that they are ready, or on their way, when the scene's
/// fields are set. It finds them as the scene reader does, by the types of the fields the file sets, and looks for
/// nothing else: a value it does not understand is left to the reader, and a read that fails is tried again, and
/// reported, by the reader.
/// </summary>
internal sealed class SceneAssetPrefetch
{
    private readonly ISceneSource source;
    private readonly AssetRegistry assets;
    private readonly HashSet<AssetReference> found = [];
    private readonly List<Task> reads = [];

    private SceneAssetPrefetch(ISceneSource source, AssetRegistry assets)
    {
        this.source = source;
        this.assets = assets;
    }

    /// <summary>Starts reading the assets of the scene file <paramref name="root"/>; the task ends when every read has ended, read or not.</summary>
    public static Task Start(JsonElement root, ISceneSource source)
    {
        var prefetch = new SceneAssetPrefetch(source, Engine.Current.Assets);
        try
        {
            if (root.ValueKind == JsonValueKind.Object && root.TryGetProperty("objects"u8, out var objects)) prefetch.Objects(objects);
        }
        catch (Exception)
        {
            // Whatever stops the search (a type that cannot be looked into, say) stops the reader too, which says why.
        }
        return Task.WhenAll(prefetch.reads);
    }

    private void Objects(JsonElement objects)
    {
        if (objects.ValueKind != JsonValueKind.Array) return;
        foreach (var item in objects.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Object) continue;
            if (item.TryGetProperty("components"u8, out var components) && components.ValueKind == JsonValueKind.Array)
            {
                foreach (var component in components.EnumerateArray()) Component(component);
            }
            if (item.TryGetProperty("children"u8, out var children)) Objects(children);
        }
    }

    private void Component(JsonElement component)
    {
        if (component.ValueKind != JsonValueKind.Object
            || !component.TryGetProperty("type"u8, out var typeName) || typeName.ValueKind != JsonValueKind.String
            || !component.TryGetProperty("fields"u8, out var fields)
            || ComponentTypes.Find(typeName.GetString()!) is not { } type)
            return;
        Fields(type, fields);
    }

    private void Fields(Type type, JsonElement fields)
    {
        if (fields.ValueKind != JsonValueKind.Object) return;
        var map = SceneFieldMap.For(type);
        foreach (var property in fields.EnumerateObject())
        {
            if (map.TryGet(property.Name, out var field)) Value(field.FieldType, property.Value);
        }
    }

    private void Value(Type type, JsonElement value)
    {
        // A type with a value reader of its own reads its assets itself, if it has any.
        if (SceneValueConverters.Find(type) is not null) return;
        if (value.ValueKind == JsonValueKind.Object)
        {
            if (value.TryGetProperty("asset"u8, out var path))
            {
                if (path.ValueKind == JsonValueKind.String) Read(type, path.GetString()!);
                return;
            }
            if (value.TryGetProperty("ref"u8, out _)) return;
        }
        if (Nullable.GetUnderlyingType(type) is { } underlying)
        {
            Value(underlying, value);
            return;
        }
        if (value.ValueKind == JsonValueKind.Array)
        {
            var element = type.IsArray ? type.GetElementType()
                : type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) ? type.GetGenericArguments()[0]
                : null;
            if (element is null) return;
            foreach (var item in value.EnumerateArray()) Value(element, item);
            return;
        }
        if (value.ValueKind == JsonValueKind.Object && !type.IsPrimitive && !type.IsAbstract && !type.IsInterface && type != typeof(string)
            && !typeof(EngineObject).IsAssignableFrom(type))
            Fields(type, value);
    }

    private void Read(Type type, string path)
    {
        if (!found.Add(new AssetReference(type, path))) return;
        reads.Add(Task.Run(() =>
        {
            try
            {
                assets.Load(type, source, path);
            }
            catch (Exception)
            {
                // The reader reads it again when it sets the field, and says what is wrong with it there.
            }
        }));
    }

    private sealed record AssetReference(Type Type, string Path);
}
