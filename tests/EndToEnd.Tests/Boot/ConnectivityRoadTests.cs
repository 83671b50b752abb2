/*
 * Points the connectivity probe at an address that fails while the content server still answers,
 * and checks that the popup opens and the launcher scene stays back.
 */
using EndToEnd.Tests.Fixture;
using Platform;

namespace EndToEnd.Tests.Boot;

/// <summary>The connectivity watchdog on the real first scene.</summary>
public sealed class ConnectivityRoadTests
{
    [Fact]
    public void A_failing_probe_opens_the_no_connection_popup_and_holds_the_launcher_scene_back()
    {
        using var server = new ScriptedContentServer();
        using var shell = new ShellUnderTest(server, settings: new KeyValuePair<string, string?>(ShellSettingKeys.ConnectivityProbeUrl, "http://127.0.0.1:9/"));
        var popups = Initial_PopupsManager.Instance;

        shell.RunUntil(() => popups.IsPopupActive);
        Assert.Equal(Initial_EPopupKey.WHOOPS_ERROR, popups.CurrentPopupKey);
        shell.RunUntilLogged("LoadScenePackRoutine ");
        var ready = shell.LogLines.When("LoadScenePackRoutine ").Time;
        // Waits 1.5 s of game time past the package stage, so that the missing scene change is not
        // merely one that had yet to come.
        shell.RunUntil(() => Time.Elapsed > ready + 1.5);

        Assert.Equal("PreloaderScene", SceneManager.ActiveScene!.Name);
        Assert.False(shell.LogLines.Has("Show Launcher Scene "));
        Assert.Empty(shell.LogLines.Errors);
    }
}
