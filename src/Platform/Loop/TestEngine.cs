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

    /// <summary>
    /// Steps frames until <paramref name="done"/> holds, sleeping a little between frames so the network can run;
    /// <paramref name="eachFrame"/> runs after each frame.
    /// </summary>
    public static void RunUntil(this Engine engine, Func<bool> done, double timeoutSeconds = 15, Action? eachFrame = null)
    {
        var deadline = DateTime.UtcNow.AddSeconds(timeoutSeconds);
        while (!done())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("The engine did not reach the awaited state in time.");
            engine.Step(1f / 60f);
            eachFrame?.Invoke();
            Thread.Sleep(2);
        }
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
