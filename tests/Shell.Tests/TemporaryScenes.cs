using Platform;

/// <summary>Scene files written to a fresh folder and added as a scene source for one test.</summary>
internal sealed class TemporaryScenes : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "kestro-scenes", Guid.NewGuid().ToString("N"));
    private readonly DirectorySceneSource source;

    public TemporaryScenes(params (string Name, string Json)[] scenes)
    {
        Directory.CreateDirectory(folder);
        foreach (var (name, json) in scenes) File.WriteAllText(Path.Combine(folder, name + ".scene.json"), json);
        source = new DirectorySceneSource(folder);
        SceneManager.AddSource(source);
    }

    public void Dispose()
    {
        if (Engine.IsRunning) SceneManager.RemoveSource(source);
        Directory.Delete(folder, recursive: true);
    }
}
