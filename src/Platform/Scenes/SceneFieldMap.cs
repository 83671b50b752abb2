using System.Collections.Concurrent;
using System.Reflection;

namespace Platform;

/// <summary>
/// The fields a scene file may set on a type: public ones and those marked [SceneField], base classes included,
/// but none marked [NeverSceneData]. Found once per type; a name is looked up as text or as characters.
/// </summary>
internal sealed class SceneFieldMap
{
    private static readonly ConcurrentDictionary<Type, SceneFieldMap> Cache = new();

    private readonly Dictionary<string, FieldInfo> fields = new(StringComparer.Ordinal);
    private readonly Dictionary<string, FieldInfo>.AlternateLookup<ReadOnlySpan<char>> byCharacters;

    private SceneFieldMap(Type type)
    {
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var field in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (field.IsInitOnly || field.IsLiteral) continue;
                if (!field.IsPublic && field.GetCustomAttribute<SceneFieldAttribute>() is null) continue;
                if (field.GetCustomAttribute<NeverSceneDataAttribute>() is not null) continue;
                fields.TryAdd(field.Name, field);
            }
        }
        byCharacters = fields.GetAlternateLookup<ReadOnlySpan<char>>();
    }

    public static SceneFieldMap For(Type type) => Cache.GetOrAdd(type, static t => new SceneFieldMap(t));

    public bool TryGet(string name, out FieldInfo field) => fields.TryGetValue(name, out field!);

    public bool TryGet(ReadOnlySpan<char> name, out FieldInfo field) => byCharacters.TryGetValue(name, out field!);

    /// <summary>True when <paramref name="type"/> or a base class declares a field <paramref name="name"/> marked [NeverSceneData].</summary>
    public static bool IsNeverSceneData(Type type, string name)
    {
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            var field = t.GetField(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            if (field is not null) return field.GetCustomAttribute<NeverSceneDataAttribute>() is not null;
        }
        return false;
    }
}
