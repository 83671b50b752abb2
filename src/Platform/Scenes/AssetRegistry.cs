using System.Text.Json;

namespace Platform;

/// <summary>An engine's asset loaders by type, and the assets they read, once per source and path.</summary>
internal sealed class AssetRegistry
{
    private readonly Dictionary<Type, Func<Stream, string, ISceneSource, object>> loaders = [];
    // Keyed by a class rather than a tuple, whose dictionary code the runtime would compile when the first scene loads.
    private readonly Dictionary<AssetKey, Lazy<object>> cache = [];

    public void RegisterLoader(Type type, Func<Stream, string, ISceneSource, object> loader)
    {
        lock (loaders) loaders[type] = loader;
    }

    public void RegisterLoader<T>(Func<Stream, string, T> loader) where T : class =>
        RegisterLoader(typeof(T), (stream, path, _) => loader(stream, path));

    public void RegisterLoader<T>(Func<Stream, string, ISceneSource, T> loader) where T : class =>
        RegisterLoader(typeof(T), (stream, path, source) => loader(stream, path, source));

    /// <summary>
    /// The asset, read once: a caller that asks while another thread reads it waits for that read. A read that fails is
    /// not kept, so the next caller reads again.
    /// </summary>
    public object Load(Type type, ISceneSource source, string path)
    {
        var key = new AssetKey(source, path, type);
        Lazy<object>? entry;
        lock (cache)
        {
            if (!cache.TryGetValue(key, out entry))
            {
                entry = new Lazy<object>(() => Read(type, source, path), LazyThreadSafetyMode.ExecutionAndPublication);
                cache[key] = entry;
            }
        }
        try
        {
            return entry.Value;
        }
        catch
        {
            lock (cache)
            {
                if (cache.TryGetValue(key, out var kept) && kept == entry) cache.Remove(key);
            }
            throw;
        }
    }

    private object Read(Type type, ISceneSource source, string path)
    {
        if (!source.Contains(path)) throw new FileNotFoundException($"Asset '{path}' is not in {source}.");
        var loader = FindLoader(type);
        using var stream = source.OpenRead(path);
        return loader is not null ? loader(stream, path, source) : ReadDataAsset(type, stream, path, source);
    }

    private Func<Stream, string, ISceneSource, object>? FindLoader(Type type)
    {
        lock (loaders)
        {
            for (var t = type; t is not null; t = t.BaseType)
            {
                if (loaders.TryGetValue(t, out var loader)) return loader;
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

    private sealed record AssetKey(ISceneSource Source, string Path, Type Type);
}
