using System.Text.Json;

namespace Platform;

/// <summary>Loads scenes by name or path from the registered sources and tracks the loaded ones.</summary>
public static class SceneManager
{
    private static Engine Engine => Engine.Current;

    public static Scene? ActiveScene => Engine.Graph.ActiveScene;

    public static IReadOnlyList<Scene> LoadedScenes => Engine.Graph.LoadedScenes;

    /// <summary>Raised when a scene has been loaded, after its creation steps.</summary>
    public static event Action<Scene> SceneLoaded
    {
        add => Engine.Graph.SceneLoaded += value;
        remove => Engine.Graph.SceneLoaded -= value;
    }

    /// <summary>Adds a content folder or package that scenes are found in.</summary>
    public static void AddSource(ISceneSource source)
    {
        if (!Engine.SceneSources.Contains(source)) Engine.SceneSources.Add(source);
    }

    public static void RemoveSource(ISceneSource source) => Engine.SceneSources.Remove(source);

    public static Scene? GetSceneByName(string name) =>
        LoadedScenes.FirstOrDefault(s => s.Name == name) ?? (Engine.Graph.KeptScene.Name == name ? Engine.Graph.KeptScene : null);

    /// <summary>Loads a scene now, replacing the loaded scenes.</summary>
    public static Scene LoadScene(string nameOrPath)
    {
        var (source, path) = Locate(nameOrPath);
        var bytes = SceneLoadQueue.ReadAll(source, path);
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(bytes, SceneReader.JsonOptions);
        }
        catch (JsonException ex)
        {
            throw new SceneLoadException($"{path}: not valid JSON: {ex.Message}", ex);
        }
        using (document)
        {
            // The assets are read on workers while the objects are made.
            _ = SceneAssetPrefetch.Start(document.RootElement, source);
            return SceneLoadQueue.Build(Engine, SceneNames.NameOf(path), path, source, document.RootElement);
        }
    }

    /// <summary>Loads a scene in the background; it replaces the loaded scenes when it activates.</summary>
    public static SceneLoadOperation LoadSceneInBackground(string nameOrPath)
    {
        var (source, path) = Locate(nameOrPath);
        return Engine.SceneLoads.Enqueue(SceneNames.NameOf(path), path, source);
    }

    /// <summary>Loads the scene at <paramref name="path"/> of <paramref name="source"/> in the background.</summary>
    public static SceneLoadOperation LoadSceneInBackground(ISceneSource source, string path)
    {
        if (!source.Contains(path)) throw new SceneLoadException($"No scene '{path}' in {source}.");
        return Engine.SceneLoads.Enqueue(SceneNames.NameOf(path), path, source);
    }

    private static (ISceneSource Source, string Path) Locate(string nameOrPath)
    {
        foreach (var source in Engine.SceneSources)
        {
            foreach (var path in source.ScenePaths)
            {
                if (path == nameOrPath || SceneNames.NameOf(path) == nameOrPath) return (source, path);
            }
        }
        throw new SceneLoadException($"No scene named '{nameOrPath}' in the content sources.");
    }
}
