/*
 * Keeps scene files as byte arrays in a dictionary keyed by exact, case-sensitive path, so a scene
 * can be served without touching the disk.
 */
using Platform;

namespace Bench;

/// <summary>Scenes held in memory, by path.</summary>
internal sealed class MemorySceneSource : ISceneSource
{
    private readonly Dictionary<string, byte[]> files = new(StringComparer.Ordinal);

    public MemorySceneSource Add(string path, byte[] bytes)
    {
        // Adding a path again replaces its earlier bytes.
        files[path] = bytes;
        return this;
    }

    public IReadOnlyList<string> ScenePaths => files.Keys.Where(SceneNames.IsScenePath).ToList();

    /// <summary>
    /// The stream reads the stored array itself; an unknown path throws KeyNotFoundException.
    /// </summary>
    public Stream OpenRead(string path) => new MemoryStream(files[path], writable: false);

    public bool Contains(string path) => files.ContainsKey(path);
}
