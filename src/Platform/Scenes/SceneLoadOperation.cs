using System.Text.Json;

namespace Platform;

/// <summary>
/// A scene loading in the background. It replaces the loaded scenes when it activates, which waits
/// while <see cref="AllowActivation"/> is false.
/// </summary>
public sealed class SceneLoadOperation : AsyncOperation
{
    internal SceneLoadOperation(string name, string path, ISceneSource source, Task<JsonDocument> reading)
    {
        Name = name;
        Path = path;
        Source = source;
        Reading = reading;
    }

    public string Name { get; }

    public string Path { get; }

    /// <summary>When false, the loaded scene waits at 0.9 progress until it is set true.</summary>
    public bool AllowActivation { get; set; } = true;

    /// <summary>The scene, once activated.</summary>
    public Scene? Scene { get; private set; }

    /// <summary>Why the load failed, or null.</summary>
    public string? Error { get; private set; }

    public override float Progress => IsDone ? 1f : Reading.IsCompleted ? 0.9f : 0f;

    internal ISceneSource Source { get; }

    internal Task<JsonDocument> Reading { get; }

    internal void Finish(Scene? scene, string? error)
    {
        Scene = scene;
        Error = error;
        Complete();
    }
}
