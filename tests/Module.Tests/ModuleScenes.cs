using System.Text;
using Platform;

namespace Module.Tests;

/// <summary>The module's scene files, held in memory as a scene package would hold them.</summary>
public sealed class ModuleScenes : ISceneSource
{
    private readonly Dictionary<string, byte[]> files = new(StringComparer.Ordinal);

    public ModuleScenes Add(string path, string json)
    {
        files[path] = Encoding.UTF8.GetBytes(json);
        return this;
    }

    public IReadOnlyList<string> ScenePaths => [.. files.Keys];

    public Stream OpenRead(string path) => new MemoryStream(files[path], writable: false);

    public bool Contains(string path) => files.ContainsKey(path);
}
