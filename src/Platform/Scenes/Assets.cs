using System.Text.Json;

namespace Platform;

/// <summary>
/// Loaders of the assets that scene files reference with {"asset": "path"}, by the field's type.
/// Each asset is read once per source and shared.
/// </summary>
public static class Assets
{
    private static readonly Dictionary<Type, Func<Stream, string, ISceneSource, object>> Loaders = [];
    private static readonly Dictionary<(ISceneSource, string, Type), object> Cache = [];

    /// <summary>Registers how an asset of type T is read from its bytes; the path names it in errors.</summary>
    public static void RegisterLoader<T>(Func<Stream, string, T> loader) where T : class
    {
        lock (Loaders) Loaders[typeof(T)] = (stream, path, _) => loader(stream, path);
    }

    /// <summary>
    /// Registers a loader that also gets the source, for assets that name further files of the
    /// same source (a font asset and its font files).
    /// </summary>
    public static void RegisterLoader<T>(Func<Stream, string, ISceneSource, T> loader) where T : class
    {
        lock (Loaders) Loaders[typeof(T)] = (stream, path, source) => loader(stream, path, source);
    }

    /// <summary>Reads the asset at <paramref name="path"/> of <paramref name="source"/> as a <paramref name="type"/>.</summary>
    public static object Load(Type type, ISceneSource source, string path)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue((source, path, type), out var cached)) return cached;
        }
        if (!source.Contains(path)) throw new FileNotFoundException($"Asset '{path}' is not in {source}.");
        var loader = FindLoader(type);
        object asset;
        using (var stream = source.OpenRead(path))
        {
            asset = loader is not null ? loader(stream, path, source) : ReadDataAsset(type, stream, path, source);
        }
        lock (Cache) Cache[(source, path, type)] = asset;
        return asset;
    }

    public static T Load<T>(ISceneSource source, string path) where T : class => (T)Load(typeof(T), source, path);

    private static Func<Stream, string, ISceneSource, object>? FindLoader(Type type)
    {
        lock (Loaders)
        {
            for (var t = type; t is not null; t = t.BaseType)
            {
                if (Loaders.TryGetValue(t, out var loader)) return loader;
            }
            return null;
        }
    }

    // A data asset is a JSON object whose members set the fields of a plain class, by the scene rules.
    private static object ReadDataAsset(Type type, Stream stream, string path, ISceneSource source)
    {
        if (typeof(EngineObject).IsAssignableFrom(type) || type.IsAbstract || type.IsInterface)
            throw new SceneLoadException($"{path}: no asset loader for {type.FullName}.");
        using var document = JsonDocument.Parse(stream, SceneReader.JsonOptions);
        var reader = new SceneReader(path, source);
        return reader.ReadPlainRecord(document.RootElement, type, "");
    }

    internal static void ClearCache()
    {
        lock (Cache) Cache.Clear();
    }
}
