namespace Platform;

/// <summary>A place scenes and their assets are read from: a content folder or a scene package.</summary>
public interface ISceneSource
{
    /// <summary>Scene paths in the source's own order.</summary>
    IReadOnlyList<string> ScenePaths { get; }

    /// <summary>Opens a scene or asset by its path inside the source.</summary>
    Stream OpenRead(string path);

    bool Contains(string path);
}
