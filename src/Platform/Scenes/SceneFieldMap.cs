using System.Reflection;

namespace Platform;

/// <summary>The fields a scene file may set on a type: public ones and those marked [SceneField], base classes included.</summary>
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
                    fields.TryAdd(field.Name, field);
                }
            }
            Cache[type] = fields;
            return fields;
        }
    }
}
