/*
 * Drives the shell from PreloaderScene towards LauncherScene and checks what the player would see
 * on the way. Each test starts its own content server and shell, steps frames until a log line or
 * scene shows the state it needs, then asserts on live scene objects and on the times TimedLogSink
 * recorded.
 */
using EndToEnd.Tests.Fixture;
using Platform;
using Platform.Text;
using Platform.UI;

namespace EndToEnd.Tests.Boot;

/// <summary>The title screen of the real first scene along the start-up road, and the hold on the launcher scene.</summary>
public sealed class TitleScreenRoadTests
{
    [Fact]
    public void A_popup_open_when_the_launcher_scene_is_ready_holds_its_activation_until_the_popup_is_hidden()
    {
        using var server = new ScriptedContentServer();
        using var shell = new ShellUnderTest(server);
        const Initial_EPopupKey key = Initial_EPopupKey.ANNOUNCEMENT;
        RuntimePopup.Create(key);
        var popups = Initial_PopupsManager.Instance;
        // The popup registers only once a frame has run its start steps, so frames must pass
        // before ShowPopup can find it.
        shell.RunUntil(() => popups.GetPopup(key) != null);
        popups.ShowPopup(key);
        Assert.True(popups.IsPopupActive);

        shell.RunUntilLogged("LoadScenePackRoutine ");
        var ready = shell.LogLines.When("LoadScenePackRoutine ").Time;
        // Another 1.5 s of game time gives the launcher scene a chance to activate, so the checks
        // below show a hold and not merely an early look.
        shell.RunUntil(() => Time.Elapsed > ready + 1.5);

        Assert.Equal("PreloaderScene", SceneManager.ActiveScene!.Name);
        Assert.False(shell.LogLines.Has("Show Launcher Scene "));
        var load = shell.Manager.asyncLoad!;
        Assert.False(load.AllowActivation);
        Assert.False(load.IsDone);

        popups.HidePopup(key);
        var hidden = Time.Elapsed;
        shell.RunUntil(() => SceneManager.ActiveScene?.Name == "LauncherScene");

        // Frames step by 1/60 s, so the range allows two frames, about 0.033 s, between hiding the
        // popup and the log line.
        Assert.InRange(shell.LogLines.When("Show Launcher Scene ").Time, hidden, hidden + 2 / 60.0);
        Assert.True(load.IsDone);
        Assert.Empty(shell.LogLines.Errors);
    }

    [Fact]
    public void The_title_screen_lives_on_under_the_launcher_scene_with_the_version_text_and_the_bar_finished()
    {
        using var server = new ScriptedContentServer();
        using var shell = new ShellUnderTest(server);
        var title = Initial_PreloaderManager.Instance.SceneObject.GetComponentInChildren<Initial_TitleScreenController>()!;
        var bar = title.SceneObject.GetComponentInChildren<Initial_ProgressBar>()!;

        shell.RunUntilLogged("Launcher ready.");
        shell.RunFor(1.2);

        Assert.Equal("LauncherScene", SceneManager.ActiveScene!.Name);
        Assert.True(title.IsAlive && bar.IsAlive);
        Assert.Equal(100f, bar.Progress);
        var labels = Descendants(title.SceneObject).SelectMany(o => o.GetComponents<TextLabel>()).ToList();
        Assert.Contains(labels, l => l.Text == "100%");
        // Single also fails the test if the version text was announced twice or not at all.
        Assert.Contains(labels, l => l.Text == shell.VersionTexts.Single());
        // The launcher draws above the title screen.
        var launcherCamera = SceneManager.ActiveScene.GetRootObjects().SelectMany(Descendants).SelectMany(o => o.GetComponents<Camera>()).Single();
        var titleCamera = Initial_PreloaderManager.Instance.SceneObject.GetComponentInChildren<Camera>()!;
        Assert.True(launcherCamera.Depth > titleCamera.Depth);
        Assert.Empty(shell.LogLines.Errors);
    }

    /// <summary>
    /// Yields the root first, then its children depth first. A child that is no longer alive is
    /// dropped with its whole subtree; the root itself is not checked.
    /// </summary>
    private static IEnumerable<SceneObject> Descendants(SceneObject root) => root.Children.Where(c => c.IsAlive).SelectMany(Descendants).Prepend(root);
}
