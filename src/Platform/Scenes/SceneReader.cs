using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Platform;

/// <summary>
/// Builds scene objects from the JSON scene format: a tree of objects with name, active flag, rect,
/// components and children; components set fields by their C# names.
/// </summary>
internal sealed class SceneReader(string fileLabel, ISceneSource? source) : ISceneReadContext
{
    internal static readonly JsonDocumentOptions JsonOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    private static readonly HashSet<string> ObjectKeys = ["id", "name", "active", "rect", "components", "children"];
    private static readonly HashSet<string> ComponentKeys = ["type", "fields"];

    private readonly Dictionary<string, SceneObject> objectsById = new(StringComparer.Ordinal);
    private readonly List<(object Target, JsonElement Fields, string Path)> pendingFields = [];

    public string FileLabel { get; } = fileLabel;

    /// <summary>Creates the scene's objects beneath <paramref name="scene"/>'s root, then sets every field.</summary>
    public void Build(JsonElement root, Scene scene)
    {
        if (root.ValueKind != JsonValueKind.Object) throw Error("", "a scene file holds one JSON object");
        foreach (var property in root.EnumerateObject())
        {
            if (property.Name is not ("name" or "objects")) throw Error(property.Name, "unknown scene key");
        }
        if (!root.TryGetProperty("objects", out var objects) || objects.ValueKind != JsonValueKind.Array)
            throw Error("objects", "the scene needs an 'objects' array");
        var index = 0;
        foreach (var item in objects.EnumerateArray()) CreateObject(item, null, scene, $"objects[{index++}]");
        foreach (var (target, fields, path) in pendingFields) SetFields(target, fields, path);
    }

    private void CreateObject(JsonElement item, SceneObject? parent, Scene scene, string path)
    {
        if (item.ValueKind != JsonValueKind.Object) throw Error(path, "an object must be a JSON object");
        foreach (var property in item.EnumerateObject())
        {
            if (!ObjectKeys.Contains(property.Name)) throw Error($"{path}.{property.Name}", "unknown object key");
        }
        var name = item.TryGetProperty("name", out var n) ? ReadString(n, $"{path}.name") : "Object";
        path = $"{path}({name})";
        var active = !item.TryGetProperty("active", out var a) || ReadBool(a, $"{path}.active");
        var obj = new SceneObject(name, scene, parent, active);
        if (item.TryGetProperty("id", out var id))
        {
            var key = ReadString(id, $"{path}.id");
            if (!objectsById.TryAdd(key, obj)) throw Error($"{path}.id", $"the id '{key}' is used twice");
        }
        if (item.TryGetProperty("rect", out var rect)) pendingFields.Add((obj.RectTransform, rect, $"{path}.rect"));
        if (item.TryGetProperty("components", out var components))
        {
            if (components.ValueKind != JsonValueKind.Array) throw Error($"{path}.components", "expected an array");
            var index = 0;
            foreach (var entry in components.EnumerateArray()) CreateComponent(entry, obj, $"{path}.components[{index++}]");
        }
        if (item.TryGetProperty("children", out var children))
        {
            if (children.ValueKind != JsonValueKind.Array) throw Error($"{path}.children", "expected an array");
            var index = 0;
            foreach (var child in children.EnumerateArray()) CreateObject(child, obj, scene, $"{path}.children[{index++}]");
        }
    }

    private void CreateComponent(JsonElement entry, SceneObject obj, string path)
    {
        if (entry.ValueKind != JsonValueKind.Object) throw Error(path, "a component must be a JSON object");
        foreach (var property in entry.EnumerateObject())
        {
            if (!ComponentKeys.Contains(property.Name)) throw Error($"{path}.{property.Name}", "unknown component key");
        }
        if (!entry.TryGetProperty("type", out var typeElement)) throw Error(path, "the component names no type");
        var typeName = ReadString(typeElement, $"{path}.type");
        var type = ComponentTypes.Find(typeName) ?? throw Error($"{path}.type", $"unknown component type '{typeName}'");
        Component component;
        try
        {
            component = obj.AddComponent(type);
        }
        catch (Exception ex) when (ex is ArgumentException or InvalidOperationException or MissingMethodException or TargetInvocationException)
        {
            throw Error($"{path}.type", $"cannot create '{typeName}': {ex.Message}", ex);
        }
        if (entry.TryGetProperty("fields", out var fields)) pendingFields.Add((component, fields, $"{path}({type.Name})"));
    }

    private void SetFields(object target, JsonElement fields, string path)
    {
        if (fields.ValueKind != JsonValueKind.Object) throw Error(path, "fields must be a JSON object");
        var map = SceneFieldMap.For(target.GetType());
        foreach (var property in fields.EnumerateObject())
        {
            var fieldPath = $"{path}.{property.Name}";
            if (!map.TryGetValue(property.Name, out var field))
            {
                if (!SceneFieldMap.IsNeverSceneData(target.GetType(), property.Name))
                    throw Error(fieldPath, $"unknown field '{property.Name}' on {target.GetType().Name}");
                Log.Warning($"{FileLabel}: {fieldPath}: the field '{property.Name}' on {target.GetType().Name} is never taken from a scene; its value is ignored");
                continue;
            }
            field.SetValue(target, Convert(property.Value, field.FieldType, fieldPath));
        }
    }

    public object ReadPlainRecord(JsonElement value, Type type, string path)
    {
        if (value.ValueKind != JsonValueKind.Object) throw Error(path, $"expected an object for {type.Name}");
        object instance;
        try
        {
            instance = Activator.CreateInstance(type, nonPublic: true)!;
        }
        catch (MissingMethodException ex)
        {
            throw Error(path, $"{type.Name} has no parameterless constructor", ex);
        }
        SetFields(instance, value, path);
        return instance;
    }

    public object? Convert(JsonElement value, Type type, string path)
    {
        if (SceneValueConverters.Find(type) is { } converter) return converter(value, this, path);
        if (value.ValueKind == JsonValueKind.Object)
        {
            if (value.TryGetProperty("asset", out var asset)) return LoadAsset(asset, type, path);
            if (value.TryGetProperty("ref", out _)) return ResolveReference(value, type, path);
        }
        if (value.ValueKind == JsonValueKind.Null)
        {
            if (!type.IsValueType || Nullable.GetUnderlyingType(type) is not null) return null;
            throw Error(path, $"null is not a {type.Name}");
        }
        if (Nullable.GetUnderlyingType(type) is { } underlying) return Convert(value, underlying, path);
        if (type == typeof(string)) return ReadString(value, path);
        if (type == typeof(bool)) return ReadBool(value, path);
        if (type.IsEnum) return ReadEnum(value, type, path);
        if (type.IsPrimitive || type == typeof(decimal)) return ReadNumber(value, type, path);
        if (type == typeof(Color)) return ReadColor(value, path);
        if (type == typeof(Vector2)) { var v = ReadFloats(value, 2, path); return new Vector2(v[0], v[1]); }
        if (type == typeof(Vector3)) { var v = ReadFloats(value, 3, path); return new Vector3(v[0], v[1], v[2]); }
        if (type == typeof(Vector4)) { var v = ReadFloats(value, 4, path); return new Vector4(v[0], v[1], v[2], v[3]); }
        if (type == typeof(Rect)) { var v = ReadFloats(value, 4, path); return new Rect(v[0], v[1], v[2], v[3]); }
        if (type.IsArray) return ReadArray(value, type.GetElementType()!, path);
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) return ReadList(value, type, path);
        if (typeof(EngineObject).IsAssignableFrom(type) || type.IsInterface)
            throw Error(path, $"expected a reference {{\"ref\": ...}} to a {type.Name}");
        if (type.IsAbstract || type == typeof(object)) throw Error(path, $"cannot read a value of type {type.Name}");
        return ReadPlainRecord(value, type, path);
    }

    private object LoadAsset(JsonElement asset, Type type, string path)
    {
        var assetPath = ReadString(asset, $"{path}.asset");
        if (source is null) throw Error(path, $"asset '{assetPath}' has no source to be read from");
        try
        {
            return Assets.Load(type, source, assetPath);
        }
        catch (Exception ex) when (ex is not SceneLoadException)
        {
            throw Error(path, $"asset '{assetPath}': {ex.Message}", ex);
        }
    }

    private object ResolveReference(JsonElement value, Type type, string path)
    {
        foreach (var property in value.EnumerateObject())
        {
            if (property.Name is not ("ref" or "component")) throw Error($"{path}.{property.Name}", "unknown reference key");
        }
        var id = ReadString(value.GetProperty("ref"), $"{path}.ref");
        if (!objectsById.TryGetValue(id, out var obj)) throw Error(path, $"no object with the id '{id}'");
        if (type == typeof(SceneObject)) return obj;
        var wanted = type;
        if (value.TryGetProperty("component", out var componentName))
        {
            var name = ReadString(componentName, $"{path}.component");
            wanted = ComponentTypes.Find(name) ?? throw Error($"{path}.component", $"unknown component type '{name}'");
            if (!type.IsAssignableFrom(wanted)) throw Error(path, $"a {wanted.Name} is not a {type.Name}");
        }
        else if (!typeof(Component).IsAssignableFrom(type) && !type.IsInterface)
        {
            throw Error(path, $"a reference cannot fill a field of type {type.Name}");
        }
        return obj.GetComponent(wanted) ?? throw Error(path, $"object '{id}' has no {wanted.Name}");
    }

    private Array ReadArray(JsonElement value, Type elementType, string path)
    {
        if (value.ValueKind != JsonValueKind.Array) throw Error(path, "expected an array");
        var array = Array.CreateInstance(elementType, value.GetArrayLength());
        var index = 0;
        foreach (var item in value.EnumerateArray())
        {
            array.SetValue(Convert(item, elementType, $"{path}[{index}]"), index);
            index++;
        }
        return array;
    }

    private IList ReadList(JsonElement value, Type listType, string path)
    {
        if (value.ValueKind != JsonValueKind.Array) throw Error(path, "expected an array");
        var elementType = listType.GetGenericArguments()[0];
        var list = (IList)Activator.CreateInstance(listType)!;
        var index = 0;
        foreach (var item in value.EnumerateArray()) list.Add(Convert(item, elementType, $"{path}[{index++}]"));
        return list;
    }

    private string ReadString(JsonElement value, string path) =>
        value.ValueKind == JsonValueKind.String ? value.GetString()! : throw Error(path, "expected a string");

    private bool ReadBool(JsonElement value, string path) => value.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw Error(path, "expected true or false"),
    };

    private object ReadEnum(JsonElement value, Type type, string path)
    {
        var name = value.ValueKind == JsonValueKind.String ? value.GetString()! : throw Error(path, $"expected a member name of {type.Name}");
        if (Enum.TryParse(type, name, ignoreCase: false, out var result) && !char.IsDigit(name.TrimStart('-')[0]) && IsDefined(type, result!))
            return result!;
        throw Error(path, $"'{name}' is not a member of {type.Name}");
    }

    private static bool IsDefined(Type type, object value) =>
        Enum.IsDefined(type, value) || type.GetCustomAttribute<FlagsAttribute>() is not null;

    private object ReadNumber(JsonElement value, Type type, string path)
    {
        if (value.ValueKind != JsonValueKind.Number) throw Error(path, $"expected a number ({type.Name})");
        try
        {
            return Type.GetTypeCode(type) switch
            {
                TypeCode.Int32 => value.GetInt32(),
                TypeCode.Int64 => value.GetInt64(),
                TypeCode.Single => value.GetSingle(),
                TypeCode.Double => value.GetDouble(),
                TypeCode.Int16 => value.GetInt16(),
                TypeCode.Byte => value.GetByte(),
                TypeCode.UInt32 => value.GetUInt32(),
                TypeCode.UInt64 => value.GetUInt64(),
                TypeCode.Decimal => value.GetDecimal(),
                _ => throw Error(path, $"cannot read a value of type {type.Name}"),
            };
        }
        catch (FormatException ex)
        {
            throw Error(path, $"{value.GetRawText()} is not a valid {type.Name}", ex);
        }
    }

    private Color ReadColor(JsonElement value, string path) =>
        value.ValueKind == JsonValueKind.String && Color.TryParseHex(value.GetString(), out var color)
            ? color
            : throw Error(path, "expected a colour \"#RRGGBBAA\"");

    private float[] ReadFloats(JsonElement value, int count, string path)
    {
        if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() != count)
            throw Error(path, $"expected an array of {count} numbers");
        var result = new float[count];
        var i = 0;
        foreach (var item in value.EnumerateArray())
        {
            result[i] = item.ValueKind == JsonValueKind.Number ? item.GetSingle() : throw Error($"{path}[{i}]", "expected a number");
            i++;
        }
        return result;
    }

    public SceneLoadException Error(string fieldPath, string problem) => Error(fieldPath, problem, null);

    private SceneLoadException Error(string fieldPath, string problem, Exception? inner) =>
        new(fieldPath.Length == 0 ? $"{FileLabel}: {problem}" : $"{FileLabel}: {fieldPath}: {problem}", inner);
}
