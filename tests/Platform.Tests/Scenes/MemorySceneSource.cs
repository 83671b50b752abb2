/*
 * Serves scene and asset text from a dictionary so tests need no files on disk. StartEngine pairs
 * such a source with a new engine, and the caller must dispose that engine.
 */
using System.Text;

namespace Platform.Tests.Scenes;

/// <summary>Scenes and assets held in memory, by path.</summary>
internal sealed class MemorySceneSource : ISceneSource
{
    private readonly Dictionary<string, byte[]> files = new(StringComparer.Ordinal);

    public MemorySceneSource Add(string path, string text) => Add(path, Encoding.UTF8.GetBytes(text));

    public MemorySceneSource Add(string path, byte[] bytes)
    {
        // Adding a path again replaces its content.
        files[path] = bytes;
        return this;
    }

    public IReadOnlyList<string> ScenePaths => files.Keys.Where(SceneNames.IsScenePath).ToList();

    /// <summary>
    /// A path that was never added throws KeyNotFoundException.
    /// </summary>
    public Stream OpenRead(string path) => new MemoryStream(files[path], writable: false);

    public bool Contains(string path) => files.ContainsKey(path);

    /// <summary>A fresh engine whose only scene source is a memory source.</summary>
    public static (Engine Engine, MemorySceneSource Source) StartEngine()
    {
        var engine = TestEngine.Start();
        var source = new MemorySceneSource();
        SceneManager.AddSource(source);
        // The journal is kept per engine, so it is cleared only once the new engine runs.
        Journal.Clear();
        return (engine, source);
    }
}
