namespace Platform;

/// <summary>A fresh engine with every process-wide service back at its defaults; for tests and benchmarks.</summary>
internal static class TestEngine
{
    public static Engine Start(string? dataDirectory = null)
    {
        var engine = new Engine();
        Application.Reset();
        Screen.Reset();
        Settings.Use([]);
        Assets.ClearCache();
        Application.PersistentDataPath = dataDirectory ?? Path.Combine(Path.GetTempPath(), "kestro-tests", Guid.NewGuid().ToString("N"));
        Preferences.Reload();
        Tweens.TweenSettings.WarnOnDisabledTargets = true;
        return engine;
    }

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="deltaSeconds"/> each.</summary>
    public static void Frames(this Engine engine, int frames, float deltaSeconds = 1f / 60f)
    {
        for (var i = 0; i < frames; i++) engine.Step(deltaSeconds);
    }
}
