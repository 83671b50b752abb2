namespace Platform;

/// <summary>A loaded scene: a name, the file it came from and its root objects.</summary>
public sealed class Scene
{
    internal const string KeptSceneName = "KeepAcrossSceneLoads";

    private readonly List<SceneObject> roots = [];

    internal Scene(SceneGraph graph, string name, string path, ISceneSource? source, bool isKeptScene = false)
    {
        Graph = graph;
        Name = name;
        Path = path;
        Source = source;
        IsKeptScene = isKeptScene;
        IsLoaded = true;
    }

    public string Name { get; }

    public string Path { get; }

    public bool IsLoaded { get; internal set; }

    internal bool IsKeptScene { get; }

    /// <summary>The scene graph of the engine that loaded the scene.</summary>
    internal SceneGraph Graph { get; }

    /// <summary>Where the scene's assets are read from.</summary>
    internal ISceneSource? Source { get; }

    /// <summary>Live root objects in order.</summary>
    public IReadOnlyList<SceneObject> GetRootObjects() => roots.Where(static r => r.IsAlive).ToList();

    internal List<SceneObject> Roots => roots;

    internal void AddRoot(SceneObject root) => roots.Add(root);

    internal void RemoveRoot(SceneObject root) => roots.Remove(root);

    internal int IndexOfRoot(SceneObject root) => roots.IndexOf(root);

    internal void MoveRoot(SceneObject root, int index)
    {
        roots.Remove(root);
        roots.Insert(Math.Clamp(index, 0, roots.Count), root);
    }

    public override string ToString() => Name;
}
