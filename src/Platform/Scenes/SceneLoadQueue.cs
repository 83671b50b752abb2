using System.Text.Json;

namespace Platform;

/// <summary>
/// Background scene loads, activated in order in the scene-activation phase of a frame. A load that fails leaves the
/// loaded scenes as they were.
/// </summary>
internal sealed class SceneLoadQueue(Engine engine)
{
    private readonly List<SceneLoadOperation> pending = [];

    public SceneLoadOperation Enqueue(string name, string path, ISceneSource source)
    {
        var bytes = ReadAll(source, path);
        // The file is parsed and its assets read off the main thread; the scene is made when it activates.
        var reading = Task.Run(async () =>
        {
            var document = JsonDocument.Parse(bytes, SceneReader.JsonOptions);
            await SceneAssetPrefetch.Start(document.RootElement, source).ConfigureAwait(false);
            return document;
        });
        var operation = new SceneLoadOperation(name, path, source, reading);
        pending.Add(operation);
        return operation;
    }

    public void ActivatePending()
    {
        while (pending.Count > 0)
        {
            var operation = pending[0];
            if (!operation.Reading.IsCompleted || !operation.AllowActivation) return;
            pending.RemoveAt(0);
            if (operation.Reading.IsFaulted)
            {
                Fail(operation, $"{operation.Path}: {operation.Reading.Exception!.GetBaseException().Message}");
                continue;
            }
            using var document = operation.Reading.Result;
            try
            {
                var scene = Build(engine, operation.Name, operation.Path, operation.Source, document.RootElement);
                operation.Finish(scene, null);
            }
            catch (SceneLoadException ex)
            {
                Fail(operation, ex.Message);
            }
            catch (Exception ex)
            {
                // A component that fails while it is made must not take the frame down; the scene is refused like any other.
                Fail(operation, $"{operation.Path}: {ex.GetType().Name}: {ex.Message}");
            }
        }
    }

    public static Scene Build(Engine engine, string name, string path, ISceneSource source, JsonElement root) =>
        engine.Graph.ReplaceScenes(name, path, source, scene => new SceneReader(path, source).Build(root, scene));

    public static byte[] ReadAll(ISceneSource source, string path)
    {
        using var stream = source.OpenRead(path);
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    }

    private static void Fail(SceneLoadOperation operation, string error)
    {
        Log.Error($"Scene load failed: '{operation.Name}': {error}");
        operation.Finish(null, error);
    }
}
