/*
 * Turns a parsed scene document into live objects in two passes. Build first walks the "objects"
 * tree, where CreateObject and CreateComponent make each object and component, note ids and queue
 * the raw field values through SetLater. It then drains the queue through SetFields and Convert,
 * when every id is known and references can be resolved in either direction. Ids and queue are
 * instance state that is not cleared, so each scene needs a new reader. The queued elements point
 * into the caller's document, which must stay undisposed until Build returns. Bad input ends the
 * read with a SceneLoadException, leaving the half-built scene to the caller.
 */
using System.Buffers;
using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Runtime.InteropServices;
using System.Text.Json;
using System.Text.Unicode;

namespace Platform;

/// <summary>
/// Builds scene objects from the JSON scene format: a tree of objects with name, active flag, rect,
/// components and children; components set fields by their C# names. Where a value sits is kept as a
/// <see cref="ScenePath"/> and put into words only for an error or a custom value reader.
/// </summary>
internal sealed class SceneReader(string fileLabel, ISceneSource? source) : ISceneReadContext
{
    /// <summary>
    /// MaxDepth is left at the parser's default of 64 levels. Object and value nesting follow the
    /// JSON nesting, so this also bounds the recursion of CreateObject and Convert.
    /// </summary>
    internal static readonly JsonDocumentOptions JsonOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    // Longer field names than this are looked up by their text; none comes close.
    private const int MaxLookupNameLength = 128;

    /// <summary>
    /// Names are held as UTF-8 so that IsOneOf can compare them with the document's bytes without
    /// making a string for each key.
    /// </summary>
    private static readonly byte[][] SceneKeys = ["name"u8.ToArray(), "objects"u8.ToArray()];
    private static readonly byte[][] ReferenceKeys = ["ref"u8.ToArray(), "component"u8.ToArray()];

    /// <summary>
    /// Filled by CreateObject for objects that give an id and read by ResolveReference. Ids are
    /// compared case-sensitively and reach only objects of this same file.
    /// </summary>
    private readonly Dictionary<string, SceneObject> objectsById = new(StringComparer.Ordinal);
    // Fields are set once every object exists, as references may point ahead. Kept in chunks, never in one large array:
    // a scene of many objects would otherwise regrow it on the large-object heap, each time a full collection's worth.
    private const int PendingChunkLength = 1024;
    private readonly List<PendingFields[]> pendingFields = [];
    /// <summary>
    /// Starts at the full mark although no chunk exists, so the first SetLater call allocates one
    /// and needs no test for an empty list.
    /// </summary>
    private int pendingInLastChunk = PendingChunkLength;

    // What this read has looked up already: one scene names the same few types over and over.
    private readonly Dictionary<string, Type?> componentTypes = new(StringComparer.Ordinal);
    /// <summary>
    /// A null value is an answer too: the type has no converter. Storing it spares ordinary types a
    /// new search for every value.
    /// </summary>
    private readonly Dictionary<Type, Func<JsonElement, ISceneReadContext, string, object?>?> converters = [];

    public string FileLabel { get; } = fileLabel;

    /// <summary>Creates the scene's objects beneath <paramref name="scene"/>'s root, then sets every field.</summary>
    public void Build(JsonElement root, Scene scene)
    {
        if (root.ValueKind != JsonValueKind.Object) throw Error(ScenePath.Root, "a scene file holds one JSON object");
        foreach (var property in root.EnumerateObject())
        {
            // The "name" key is let through but not read here: the scene already has its name,
            // given to it by whoever created it.
            if (!IsOneOf(property, SceneKeys)) throw Error(ScenePath.Of(property.Name), "unknown scene key");
        }
        var objectsPath = ScenePath.Of("objects");
        if (!root.TryGetProperty("objects"u8, out var objects) || objects.ValueKind != JsonValueKind.Array)
            throw Error(objectsPath, "the scene needs an 'objects' array");
        var index = 0;
        // Creates the whole tree before any field is set. Each root's path carries its position,
        // as in "objects[0]", which CreateObject extends with the name.
        foreach (var item in objects.EnumerateArray()) CreateObject(item, null, scene, objectsPath.Item(index++));
        for (var chunk = 0; chunk < pendingFields.Count; chunk++)
        {
            // Only the last chunk can be partly filled. With 1500 entries the first chunk gives
            // 1024 and the second 476; its unused slots hold default entries with a null target
            // and must not be visited.
            var count = chunk == pendingFields.Count - 1 ? pendingInLastChunk : PendingChunkLength;
            foreach (var (target, fields, path) in pendingFields[chunk].AsSpan(0, count)) SetFields(target, fields, path);
        }
    }

    /// <summary>
    /// Entries keep the order of the walk: an object's rect, then its components, then its
    /// children. Fields are therefore set parents first.
    /// </summary>
    private void SetLater(object target, JsonElement fields, ScenePath path)
    {
        if (pendingInLastChunk == PendingChunkLength)
        {
            pendingFields.Add(new PendingFields[PendingChunkLength]);
            pendingInLastChunk = 0;
        }
        pendingFields[^1][pendingInLastChunk++] = new PendingFields(target, fields, path);
    }

    private void CreateObject(JsonElement item, SceneObject? parent, Scene scene, ScenePath path)
    {
        if (item.ValueKind != JsonValueKind.Object) throw Error(path, "an object must be a JSON object");
        // One pass over the keys; a key given twice counts with its last value, as a lookup by name would find it.
        JsonElement? id = null, name = null, active = null, rect = null, components = null, children = null;
        // Values are only noted here and read below in a fixed order, so the JSON may list its
        // keys in any order. An explicit null still counts as given: "name": null fails as
        // "expected a string", while leaving the key out gives the default.
        foreach (var property in item.EnumerateObject())
        {
            if (property.NameEquals("id"u8)) id = property.Value;
            else if (property.NameEquals("name"u8)) name = property.Value;
            else if (property.NameEquals("active"u8)) active = property.Value;
            else if (property.NameEquals("rect"u8)) rect = property.Value;
            else if (property.NameEquals("components"u8)) components = property.Value;
            else if (property.NameEquals("children"u8)) children = property.Value;
            else throw Error(path.Member(property.Name), "unknown object key");
        }
        var objectName = name is { } n ? ReadString(n, new ValuePath(path, "name")) : "Object";
        // From here on, errors name the object, as in "objects[0](Canvas)". An error in the name
        // itself can show only the position.
        path = path.Named(objectName);
        // A missing key means active; the value is read, and checked to be a boolean, only when
        // the key is there.
        var isActive = active is not { } a || ReadBool(a, new ValuePath(path, "active"));
        // The constructor links the object to its parent or the scene's roots at once, so the
        // parent must exist first, and a later error leaves this object in the scene for the
        // caller to discard.
        var obj = new SceneObject(objectName, scene, parent, isActive);
        if (id is { } given)
        {
            var key = ReadString(given, new ValuePath(path, "id"));
            if (!objectsById.TryAdd(key, obj)) throw Error(path.Member("id"), $"the id '{key}' is used twice");
        }
        if (rect is { } r) SetLater(obj.RectTransform, r, path.Member("rect"));
        if (components is { } list)
        {
            if (list.ValueKind != JsonValueKind.Array) throw Error(path.Member("components"), "expected an array");
            var listPath = path.Member("components");
            var index = 0;
            // Components are added in file order. That order decides which one a reference finds
            // when several on the object fit.
            foreach (var entry in list.EnumerateArray()) CreateComponent(entry, obj, listPath.Item(index++));
        }
        if (children is { } childList)
        {
            if (childList.ValueKind != JsonValueKind.Array) throw Error(path.Member("children"), "expected an array");
            var listPath = path.Member("children");
            var index = 0;
            foreach (var child in childList.EnumerateArray()) CreateObject(child, obj, scene, listPath.Item(index++));
        }
    }

    private void CreateComponent(JsonElement entry, SceneObject obj, ScenePath path)
    {
        if (entry.ValueKind != JsonValueKind.Object) throw Error(path, "a component must be a JSON object");
        JsonElement? typeGiven = null, fieldsGiven = null;
        foreach (var property in entry.EnumerateObject())
        {
            if (property.NameEquals("type"u8)) typeGiven = property.Value;
            else if (property.NameEquals("fields"u8)) fieldsGiven = property.Value;
            else throw Error(path.Member(property.Name), "unknown component key");
        }
        if (typeGiven is not { } typeElement) throw Error(path, "the component names no type");
        var typeName = ReadString(typeElement, new ValuePath(path, "type"));
        var type = FindComponentType(typeName) ?? throw Error(path.Member("type"), $"unknown component type '{typeName}'");
        Component component;
        try
        {
            // AddComponent refuses abstract types and a second rectangle, and creation fails on a
            // missing parameterless constructor or one that throws. The filter turns these into
            // scene errors that keep the cause. Under SceneGraph.ReplaceScenes the creation step
            // is held back until the build ends, so a component wakes with its fields already set.
            component = obj.AddComponent(type);
        }
        catch (Exception ex) when (ex is ArgumentException or InvalidOperationException or MissingMethodException or TargetInvocationException)
        {
            throw Error(path.Member("type"), $"cannot create '{typeName}': {ex.Message}", ex);
        }
        if (fieldsGiven is { } fields) SetLater(component, fields, path.Named(type.Name));
    }

    /// <summary>
    /// Serves queued components and rectangles as well as nested plain records. Fields the JSON
    /// leaves out keep what the constructor gave them, and a field given twice ends with its last
    /// value.
    /// </summary>
    private void SetFields(object target, JsonElement fields, ScenePath path)
    {
        if (fields.ValueKind != JsonValueKind.Object) throw Error(path, "fields must be a JSON object");
        var type = target.GetType();
        var map = SceneFieldMap.For(type);
        foreach (var property in fields.EnumerateObject())
        {
            if (!TryFindField(map, property, out var field))
            {
                var fieldPath = path.Member(property.Name);
                // A misspelt field fails the whole load rather than being lost silently. Only
                // names the field map marks as never scene data are skipped with a warning.
                if (!SceneFieldMap.IsNeverSceneData(type, property.Name))
                    throw Error(fieldPath, $"unknown field '{property.Name}' on {type.Name}");
                Log.Warning($"{FileLabel}: {fieldPath}: the field '{property.Name}' on {type.Name} is never taken from a scene; its value is ignored");
                continue;
            }
            field.SetValue(target, Convert(property.Value, field.FieldType, new ValuePath(path, field.Name)));
        }
    }

    /// <summary>
    /// Unlike Convert, this asks for no converter for the type itself; the record's own fields
    /// still go through Convert and may use converters.
    /// </summary>
    public object ReadPlainRecord(JsonElement value, Type type, string path) => ReadPlainRecord(value, type, ScenePath.Of(path));

    private object ReadPlainRecord(JsonElement value, Type type, ScenePath path)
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
        // A struct stays boxed in instance, so reflection writes into the very box that is
        // returned. Unboxing it before this call would lose the fields.
        SetFields(instance, value, path);
        return instance;
    }

    public object? Convert(JsonElement value, Type type, string path) => Convert(value, type, new ValuePath(ScenePath.Of(path), null));

    /// <summary>
    /// The order of the tests matters. A converter comes first and sees the raw value, even null or
    /// an object with "asset" or "ref". Those two keys come next and win over the target type, so a
    /// plain record cannot have fields with these names filled from a scene. Null is settled before
    /// the typed readers, which would refuse it.
    /// </summary>
    private object? Convert(JsonElement value, Type type, ValuePath path)
    {
        if (FindConverter(type) is { } converter) return converter(value, this, path.Path.ToString());
        if (value.ValueKind == JsonValueKind.Object)
        {
            if (value.TryGetProperty("asset"u8, out var asset)) return LoadAsset(asset, type, path);
            if (value.TryGetProperty("ref"u8, out _)) return ResolveReference(value, type, path);
        }
        if (value.ValueKind == JsonValueKind.Null)
        {
            if (!type.IsValueType || Nullable.GetUnderlyingType(type) is not null) return null;
            throw Error(path, $"null is not a {type.Name}");
        }
        // For an int? field, null has already returned above, and 5 is converted again as int. The
        // second call also looks for a converter of the underlying type.
        if (Nullable.GetUnderlyingType(type) is { } underlying) return Convert(value, underlying, path);
        if (type == typeof(string)) return ReadString(value, path);
        if (type == typeof(bool)) return ReadBool(value, path);
        if (type.IsEnum) return ReadEnum(value, type, path);
        if (type.IsPrimitive || type == typeof(decimal)) return ReadNumber(value, type, path);
        if (type == typeof(Color)) return ReadColor(value, path);
        if (type == typeof(Vector2)) { Span<float> v = stackalloc float[2]; ReadFloats(value, v, path); return new Vector2(v[0], v[1]); }
        if (type == typeof(Vector3)) { Span<float> v = stackalloc float[3]; ReadFloats(value, v, path); return new Vector3(v[0], v[1], v[2]); }
        if (type == typeof(Vector4)) { Span<float> v = stackalloc float[4]; ReadFloats(value, v, path); return new Vector4(v[0], v[1], v[2], v[3]); }
        if (type == typeof(Rect)) { Span<float> v = stackalloc float[4]; ReadFloats(value, v, path); return new Rect(v[0], v[1], v[2], v[3]); }
        if (type.IsArray) return ReadArray(value, type.GetElementType()!, path.Path);
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) return ReadList(value, type, path.Path);
        // Arriving here means the value was neither null nor a reference or asset. Engine objects
        // and interfaces cannot be built from inline data, so they are refused before the plain
        // record case.
        if (typeof(EngineObject).IsAssignableFrom(type) || type.IsInterface)
            throw Error(path, $"expected a reference {{\"ref\": ...}} to a {type.Name}");
        if (type.IsAbstract || type == typeof(object)) throw Error(path, $"cannot read a value of type {type.Name}");
        return ReadPlainRecord(value, type, path.Path);
    }

    private object LoadAsset(JsonElement asset, Type type, ValuePath path)
    {
        var assetPath = ReadString(asset, new ValuePath(path.Path, "asset"));
        if (source is null) throw Error(path, $"asset '{assetPath}' has no source to be read from");
        try
        {
            // Any failure while loading is reported with the field and the asset path. A
            // SceneLoadException passes through unchanged, so it is not wrapped a second time.
            return Assets.Load(type, source, assetPath);
        }
        catch (Exception ex) when (ex is not SceneLoadException)
        {
            throw Error(path, $"asset '{assetPath}': {ex.Message}", ex);
        }
    }

    private object ResolveReference(JsonElement value, Type type, ValuePath path)
    {
        foreach (var property in value.EnumerateObject())
        {
            if (!IsOneOf(property, ReferenceKeys)) throw Error(path.Path.Member(property.Name), "unknown reference key");
        }
        var id = ReadString(value.GetProperty("ref"u8), new ValuePath(path.Path, "ref"));
        // A miss here means the id is absent from the file, not merely further down, since all
        // objects exist before the first field is set.
        if (!objectsById.TryGetValue(id, out var obj)) throw Error(path, $"no object with the id '{id}'");
        // A field that holds an object is done here, before any "component" key is looked at.
        if (type == typeof(SceneObject)) return obj;
        // Without a "component" key the field's own type is searched for, and the first living
        // match in adding order wins. A field of type Component thus gets the object's rectangle,
        // which comes first. Naming a component narrows the search, and that type must fit the
        // field.
        var wanted = type;
        if (value.TryGetProperty("component"u8, out var componentName))
        {
            var name = ReadString(componentName, new ValuePath(path.Path, "component"));
            wanted = FindComponentType(name) ?? throw Error(path.Path.Member("component"), $"unknown component type '{name}'");
            if (!type.IsAssignableFrom(wanted)) throw Error(path, $"a {wanted.Name} is not a {type.Name}");
        }
        else if (!typeof(Component).IsAssignableFrom(type) && !type.IsInterface)
        {
            throw Error(path, $"a reference cannot fill a field of type {type.Name}");
        }
        // The component exists by now, but its own fields may still be waiting in the queue, so
        // only the reference may be relied on here.
        return obj.GetComponent(wanted) ?? throw Error(path, $"object '{id}' has no {wanted.Name}");
    }

    private Array ReadArray(JsonElement value, Type elementType, ScenePath path)
    {
        if (value.ValueKind != JsonValueKind.Array) throw Error(path, "expected an array");
        var array = Array.CreateInstance(elementType, value.GetArrayLength());
        var index = 0;
        foreach (var item in value.EnumerateArray())
        {
            // Each element gets its own indexed path, so an error in the third entry reads "[2]"
            // after the field's path. Elements may be arrays, records or references themselves.
            array.SetValue(Convert(item, elementType, new ValuePath(path.Item(index), null)), index);
            index++;
        }
        return array;
    }

    private IList ReadList(JsonElement value, Type listType, ScenePath path)
    {
        if (value.ValueKind != JsonValueKind.Array) throw Error(path, "expected an array");
        var elementType = listType.GetGenericArguments()[0];
        // The non-generic IList, which every List<T> implements, lets items be added without
        // knowing the element type at compile time.
        var list = (IList)Activator.CreateInstance(listType)!;
        var index = 0;
        foreach (var item in value.EnumerateArray()) list.Add(Convert(item, elementType, new ValuePath(path.Item(index++), null)));
        return list;
    }

    /// <summary>
    /// JSON null is refused here. Null for a string field is still allowed, because Convert returns
    /// before calling this.
    /// </summary>
    private string ReadString(JsonElement value, ValuePath path) =>
        value.ValueKind == JsonValueKind.String ? value.GetString()! : throw Error(path, "expected a string");

    private bool ReadBool(JsonElement value, ValuePath path) => value.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw Error(path, "expected true or false"),
    };

    private object ReadEnum(JsonElement value, Type type, ValuePath path)
    {
        var name = value.ValueKind == JsonValueKind.String ? value.GetString()! : throw Error(path, $"expected a member name of {type.Name}");
        // TryParse also accepts numbers as text, so "3" and "-1" are refused by their first digit.
        // It must run first: it fails on empty text, which the [0] could not index.
        if (Enum.TryParse(type, name, ignoreCase: false, out var result) && !char.IsDigit(name.TrimStart('-')[0]) && IsDefined(type, result!))
            return result!;
        throw Error(path, $"'{name}' is not a member of {type.Name}");
    }

    /// <summary>
    /// With flags A = 1 and B = 2, "A, B" parses to 3, which Enum.IsDefined does not know, so flag
    /// types skip that test. For other enums such a combination is refused unless its value has a
    /// member.
    /// </summary>
    private static bool IsDefined(Type type, object value) =>
        Enum.IsDefined(type, value) || type.GetCustomAttribute<FlagsAttribute>() is not null;

    private object ReadNumber(JsonElement value, Type type, ValuePath path)
    {
        if (value.ValueKind != JsonValueKind.Number) throw Error(path, $"expected a number ({type.Name})");
        try
        {
            // Each arm must be boxed as its own type. That holds because double and decimal share
            // no common type, so the switch converts straight to object. Without the decimal arm
            // every value would become a double first, and reflection would not store that in an
            // int field.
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
            // The getters throw FormatException for values that do not fit, such as 1.5 for an int
            // or 300 for a byte. Nothing is rounded or cut to size.
            throw Error(path, $"{value.GetRawText()} is not a valid {type.Name}", ex);
        }
    }

    private Color ReadColor(JsonElement value, ValuePath path) =>
        value.ValueKind == JsonValueKind.String && Color.TryParseHex(value.GetString(), out var color)
            ? color
            : throw Error(path, "expected a colour \"#RRGGBBAA\"");

    private void ReadFloats(JsonElement value, Span<float> result, ValuePath path)
    {
        // The caller's span sets the exact length: a Vector3 takes three numbers, and two or four
        // are an error rather than being padded or cut.
        if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() != result.Length)
            throw Error(path, $"expected an array of {result.Length} numbers");
        var i = 0;
        foreach (var item in value.EnumerateArray())
        {
            result[i] = item.ValueKind == JsonValueKind.Number ? item.GetSingle() : throw Error(path.Path.Item(i), "expected a number");
            i++;
        }
    }

    private Type? FindComponentType(string name)
    {
        if (!componentTypes.TryGetValue(name, out var type))
        {
            type = ComponentTypes.Find(name);
            componentTypes[name] = type;
        }
        return type;
    }

    private Func<JsonElement, ISceneReadContext, string, object?>? FindConverter(Type type)
    {
        if (!converters.TryGetValue(type, out var converter))
        {
            converter = SceneValueConverters.Find(type);
            converters[type] = converter;
        }
        return converter;
    }

    private static bool IsOneOf(JsonProperty property, byte[][] names)
    {
        foreach (var name in names)
        {
            if (property.NameEquals(name)) return true;
        }
        return false;
    }

    // Looks the name up by its characters, so no text is made for it; escaped or very long names go by their text.
    private static bool TryFindField(SceneFieldMap map, JsonProperty property, out FieldInfo field)
    {
        // These are the bytes as written in the file, with escapes not yet resolved. A name
        // containing a backslash would not match its field, hence the test below.
        var raw = JsonMarshal.GetRawUtf8PropertyName(property);
        if (raw.Length <= MaxLookupNameLength && !raw.Contains((byte)'\\'))
        {
            // UTF-8 never yields more characters than it has bytes, so a name at the 128-byte
            // limit still fits.
            Span<char> name = stackalloc char[MaxLookupNameLength];
            if (Utf8.ToUtf16(raw, name, out _, out var written) == OperationStatus.Done) return map.TryGet(name[..written], out field);
        }
        return map.TryGet(property.Name, out field);
    }

    /// <summary>
    /// For custom converters, which hold their place as text. That text becomes a path again, so
    /// their errors read like the reader's own.
    /// </summary>
    public SceneLoadException Error(string fieldPath, string problem) => Error(ScenePath.Of(fieldPath), problem, null);

    private SceneLoadException Error(ValuePath path, string problem, Exception? inner = null) => Error(path.Path, problem, inner);

    private SceneLoadException Error(ScenePath path, string problem, Exception? inner = null)
    {
        var fieldPath = path.ToString();
        // An empty path means the file as a whole, so the message then has the file label only,
        // without an empty field part.
        return new(fieldPath.Length == 0 ? $"{FileLabel}: {problem}" : $"{FileLabel}: {fieldPath}: {problem}", inner);
    }

    // A value's place: its owner's path and, for a field, the field's name; the field's own path is made only when needed.
    private readonly record struct ValuePath(ScenePath Owner, string? Member)
    {
        /// <summary>
        /// Builds a new link on each call when a member is set, so callers use it only for errors,
        /// converters and nested values.
        /// </summary>
        public ScenePath Path => Member is null ? Owner : Owner.Member(Member);
    }

    /// <summary>
    /// One queued assignment: a component or rectangle, the JSON object with its fields, and the
    /// place to name in errors.
    /// </summary>
    private readonly record struct PendingFields(object Target, JsonElement Fields, ScenePath Path);
}
