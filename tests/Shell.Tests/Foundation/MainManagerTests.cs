/*
 * Checks what registering Initial_MainManager does to the global Application settings and the log,
 * and what its reset and exit methods do. The settings are static, so the tests first move them to
 * other values where they need to prove that a call wrote them again. Each test that adds a
 * manager to a scene object starts an engine first.
 */
using Platform;

public sealed class MainManagerTests
{

    [Fact]
    public void Registration_applies_the_start_settings_and_logs_the_application_version_once()
    {
        using var engine = TestEngine.Start();
        // Set before the manager is added, because registration reads and logs the version.
        engine.Version = "3.2.1";
        using var log = CaptureLogSink.Attach();
        var manager = new SceneObject("Main").AddComponent<Initial_MainManager>();
        // A second manager while the first is alive must not log again, which the single log entry
        // below proves.
        new SceneObject("Duplicate").AddComponent<Initial_MainManager>();

        Assert.Equal(120, Application.TargetFrameRate);
        Assert.Equal(-2, Application.VSyncCount);
        Assert.False(Application.MultiTouchEnabled);
        Assert.Equal(Application.NeverSleep, Application.SleepTimeout);
        // Pins the number behind NeverSleep as well, so a changed constant is noticed.
        Assert.Equal(-1, Application.SleepTimeout);
        Assert.False(Platform.Tweens.TweenSettings.WarnOnDisabledTargets);
        Assert.Equal("3.2.1", manager.kestroVersion);
        Assert.Equal(["Kestro Version: 3.2.1"], log.Messages(LogLevel.Info));
    }

    [Fact]
    public void The_version_reads_the_placeholder_before_registration()
    {
        // Built with new and never added to a scene object, so no registration has replaced the
        // initial value.
        Assert.Equal("0.0.0.0.0", new Initial_MainManager().kestroVersion);
    }

    [Fact]
    public void A_later_registration_applies_the_settings_and_logs_the_version_again()
    {
        using var engine = TestEngine.Start();
        using var log = CaptureLogSink.Attach();
        var first = new SceneObject("Main").AddComponent<Initial_MainManager>();
        first.SceneObject.Destroy();
        // Moved off the start values, so that 120 and false below can only come from the second
        // registration.
        Application.TargetFrameRate = 30;
        Application.MultiTouchEnabled = true;

        var second = new SceneObject("Main again").AddComponent<Initial_MainManager>();

        // With the first manager destroyed, the newcomer takes over as the instance instead of
        // counting as a duplicate.
        Assert.Same(second, Initial_MainManager.Instance);
        Assert.Equal(120, Application.TargetFrameRate);
        Assert.False(Application.MultiTouchEnabled);
        Assert.Equal(2, log.Messages(LogLevel.Info).Count(static m => m == "Kestro Version: " + Application.Version));
    }

    [Fact]
    public void ResetApplicationSettings_restores_only_the_frame_settings()
    {
        using var engine = TestEngine.Start();
        var manager = new SceneObject("Main").AddComponent<Initial_MainManager>();
        Application.TargetFrameRate = 30;
        Application.VSyncCount = 1;
        // Multi-touch and the sleep timeout get values that registration would not set; finding
        // them unchanged shows that the reset leaves them alone.
        Application.MultiTouchEnabled = true;
        Application.SleepTimeout = 15;

        manager.ResetApplicationSettings();

        Assert.Equal(120, Application.TargetFrameRate);
        Assert.Equal(-2, Application.VSyncCount);
        Assert.True(Application.MultiTouchEnabled);
        Assert.Equal(15, Application.SleepTimeout);
    }

    [Fact]
    public void ExitApp_asks_the_platform_to_quit_also_through_a_destroyed_manager()
    {
        using var engine = TestEngine.Start();
        var manager = new SceneObject("Main").AddComponent<Initial_MainManager>();
        manager.SceneObject.Destroy();

        // Instance must still be usable after the destruction, so that a late exit request gets
        // through.
        Initial_MainManager.Instance.ExitApp();

        Assert.True(Application.QuitRequested);
    }
}
