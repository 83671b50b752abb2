using System.Reflection;

namespace Platform;

/// <summary>
/// The fields a scene file may set on a type: public ones and those marked [SceneField], base classes included,
/// but none marked [NeverSceneData].
/// </summary>
internal static class SceneFieldMap
{
    private static readonly Dictionary<Type, IReadOnlyDictionary<string, FieldInfo>> Cache = [];

    public static IReadOnlyDictionary<string, FieldInfo> For(Type type)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(type, out var map)) return map;
            var fields = new Dictionary<string, FieldInfo>(StringComparer.Ordinal);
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
            Cache[type] = fields;
            return fields;
        }
    }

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
