using System.Text;
using System.Text.Json;
using Platform;

/// <summary>
/// The program's shipped content folder with scenes and assets of one test laid over it, so test
/// scenes can name the shipped fonts and materials next to their own tables.
/// </summary>
internal sealed class LocalizationContent : ISceneSource, IDisposable
{
    private readonly DirectorySceneSource shipped = new(ContentFolder);
    private readonly Dictionary<string, byte[]> files = new(StringComparer.Ordinal);
    private readonly List<string> scenes = [];

    public LocalizationContent() => SceneManager.AddSource(this);

    public static string ContentFolder => Path.Combine(RepositoryRoot(), "src", "Desktop", "Content");

    public IReadOnlyList<string> ScenePaths => scenes;

    public LocalizationContent With(string path, string text)
    {
        files[path] = Encoding.UTF8.GetBytes(text);
        if (SceneNames.IsScenePath(path) && !scenes.Contains(path)) scenes.Add(path);
        return this;
    }

    /// <summary>Loads the test scene <paramref name="json"/> now, under the name <paramref name="name"/>.</summary>
    public Scene Load(string name, string json) => With(name + SceneNames.Extension, json).LoadScene(name);

    public Stream OpenRead(string path) => files.TryGetValue(path, out var bytes) ? new MemoryStream(bytes, writable: false) : shipped.OpenRead(path);

    public bool Contains(string path) => files.ContainsKey(path) || shipped.Contains(path);

    public T Asset<T>(string path) where T : class => Assets.Load<T>(this, path);

    public void Dispose()
    {
        if (Engine.IsRunning) SceneManager.RemoveSource(this);
    }

    /// <summary>A translation table asset file with the given rows; a row's materials are all missing.</summary>
    public static string Table(params string?[]?[] rows) =>
        JsonSerializer.Serialize(new
        {
            languages = rows.Select(static row => row is null ? null : new { languages = row, materials = new object?[8], isVisible = true }),
        });

    public static string RepositoryRoot()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "Kestro.slnx"))) return folder.FullName;
        }
        throw new DirectoryNotFoundException("Kestro.slnx not found above the test's folder.");
    }

    private Scene LoadScene(string name) => SceneManager.LoadScene(name);
}
