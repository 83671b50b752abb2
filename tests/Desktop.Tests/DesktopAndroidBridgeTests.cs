/*
 * Checks the order of a restart through the desktop bridge: recorders replace both process actions
 * and share one list with the quit event, so the test process is neither started again nor ended.
 */
using Desktop.Host;
using Platform;

namespace Desktop.Tests;

public sealed class DesktopAndroidBridgeTests
{
    [Fact]
    public void A_restart_runs_the_program_again_then_quits_and_ends_this_process_with_status_0()
    {
        using var engine = TestEngine.Start();
        var manager = new SceneObject("Main").AddComponent<Initial_MainManager>();
        var events = new List<string>();
        Application.Quitting += () => events.Add("quit");
        engine.AndroidBridge = new DesktopAndroidBridge(() => events.Add("relaunch"), code => events.Add($"exit {code}"));

        manager.RestartApp();

        Assert.Equal(["relaunch", "quit", "exit 0"], events);
    }
}
