/*
 * Loads the real PreloaderScene from the repository's content folder and checks that it brings up
 * both managers, logs the version line once and reports no error.
 */
using Platform;

public sealed class PreloaderSceneTests
{

    [Fact]
    public void The_built_in_first_scene_registers_the_hub_and_application_control_and_logs_the_version_once()
    {
        using var engine = TestEngine.Start();
        // The sink has to be attached before the load, or lines written while the scene is created
        // would be missed.
        using var log = CaptureLogSink.Attach();
        SceneManager.AddSource(new DirectorySceneSource(Path.Combine(RepositoryRoot(), "src", "Desktop", "Content")));

        SceneManager.LoadScene("PreloaderScene");
        engine.Frames(3);

        Assert.True(Initial_EventsManager.Instance.IsAlive);
        Assert.True(Initial_MainManager.Instance.IsAlive);
        Assert.Single(log.Messages(LogLevel.Info), m => m == "Kestro Version: " + Application.Version);
        Assert.Empty(log.Messages(LogLevel.Error));
    }

    private static string RepositoryRoot()
    {
        // Climbs from the test binaries to the folder holding the solution file, so the depth of
        // the build output does not matter.
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "Kestro.slnx"))) return folder.FullName;
        }
        throw new DirectoryNotFoundException("Kestro.slnx not found above the test's folder.");
    }
}
