namespace Platform;

/// <summary>A fresh engine with a data directory of its own, removed when the engine ends; for tests and benchmarks.</summary>
internal static class TestEngine
{
    public static Engine Start(string? dataDirectory = null)
    {
        var engine = new Engine();
        if (dataDirectory is null)
        {
            var own = Path.Combine(Path.GetTempPath(), "kestro-tests", Guid.NewGuid().ToString("N"));
            engine.Ended += () => RemoveFolder(own);
            dataDirectory = own;
        }
        Application.PersistentDataPath = dataDirectory;
        return engine;
    }

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="deltaSeconds"/> each.</summary>
    public static void Frames(this Engine engine, int frames, float deltaSeconds = 1f / 60f)
    {
        for (var i = 0; i < frames; i++) engine.Step(deltaSeconds);
    }

    private static void RemoveFolder(string folder)
    {
        try
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A file still open elsewhere keeps its folder; the temporary folder is the system's to clear then.
        }
    }
}
