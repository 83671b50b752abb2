/*
 * Lists the scene files under a folder once, at construction, while OpenRead and Contains look at
 * the disk on each call, through Resolve.
 */
namespace Platform;

/// <summary>Scenes and assets in a folder on disk; paths are relative to the folder, with '/'.</summary>
public sealed class DirectorySceneSource : ISceneSource
{
    private readonly string root;

    public DirectorySceneSource(string root)
    {
        this.root = Path.GetFullPath(root);
        // A missing folder gives an empty list, not an exception; ordinal sorting keeps the order
        // independent of culture.
        ScenePaths = Directory.Exists(this.root)
            ? Directory.EnumerateFiles(this.root, "*" + SceneNames.Extension, SearchOption.AllDirectories)
                .Select(p => Path.GetRelativePath(this.root, p).Replace('\\', '/'))
                .Order(StringComparer.Ordinal)
                .ToList()
            : [];
    }

    public IReadOnlyList<string> ScenePaths { get; }

    public Stream OpenRead(string path) => File.OpenRead(Resolve(path));

    public bool Contains(string path) => File.Exists(Resolve(path));

    private string Resolve(string path)
    {
        var full = Path.GetFullPath(Path.Combine(root, path));
        // GetFullPath has already collapsed any "..", and the added separator stops root "/data"
        // from matching "/data2/x". Contains therefore throws for an outside path.
        if (!full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            throw new ArgumentException($"Asset path '{path}' leaves its content folder.", nameof(path));
        return full;
    }

    public override string ToString() => root;
}
