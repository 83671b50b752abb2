/*
 * Checks Initial_MainManager.RestartApp by the calls it makes on the Android bridge. Most tests
 * put a recording bridge on the engine before the restart and compare its list of calls with
 * FullSequence, whole or cut off at the step that failed. They also require every handle given out
 * to be released, whatever the outcome. The last two tests use the engine's own bridge and check
 * its log lines and its answers to unknown names.
 */
using Platform;

public sealed class RestartTests
{
    /// <summary>
    /// The entries must match the recorder's text format, with "::" for static calls and integers
    /// in hexadecimal. Other tests address steps by position (3, 4 and 9, or the first four), so a
    /// step added here shifts those numbers too.
    /// </summary>
    private static readonly string[] FullSequence =
    [
        $"open {AndroidBridge.PlayerClassName}",
        $"{AndroidBridge.PlayerClassName}.currentActivity",
        "activity.getPackageManager()",
        "packageManager.getLaunchIntentForPackage(com.kestro.shell)",
        "intent.setFlags(0x10008000)",
        "activity.startActivity(intent)",
        "activity.finish()",
        "open android.os.Process",
        "android.os.Process::myPid()",
        $"android.os.Process::killProcess(0x{RecordingAndroidBridge.ProcessId:X})",
    ];

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so recorded calls and handles
    /// do not carry over.
    /// </summary>
    private readonly RecordingAndroidBridge bridge = new();

    private Engine StartWithRecordingBridge()
    {
        var engine = TestEngine.Start();
        engine.AndroidBridge = bridge;
        return engine;
    }

    [Fact]
    public void Restart_starts_the_own_launch_intent_in_a_cleared_new_task_then_ends_the_process_and_releases_every_handle()
    {
        using var engine = StartWithRecordingBridge();
        var manager = new SceneObject("Main").AddComponent<Initial_MainManager>();

        manager.RestartApp();

        Assert.Equal(FullSequence, bridge.Calls);
        // Arguments runs parallel to Calls, so index 4 holds what setFlags received: 0x10000000 |
        // 0x8000, shown as 0x10008000 in the sequence.
        var flags = Assert.Single(bridge.Arguments[4]);
        Assert.IsType<int>(flags);
        Assert.Equal(0x10000000 | 0x8000, flags);
        Assert.Equal(["com.kestro.shell"], bridge.Arguments[3]);
        Assert.Equal([RecordingAndroidBridge.ProcessId], bridge.Arguments[9]);
        Assert.All(bridge.Handles, static h => Assert.True(h.IsDisposed, $"{h.Name} was not released"));
        // The six are the player class, the activity, the package manager, the intent, the second
        // intent handle that setFlags returns, and the process class. The returned one is easy to
        // forget, as nothing else uses it.
        Assert.Equal(6, bridge.Handles.Count);
    }

    public static TheoryData<int> FailingSteps() => [.. Enumerable.Range(0, FullSequence.Length)];

    [Theory]
    [MemberData(nameof(FailingSteps))]
    public void A_failing_step_ends_the_sequence_passes_the_failure_on_and_still_releases_every_handle(int step)
    {
        using var engine = StartWithRecordingBridge();
        var manager = new SceneObject("Main").AddComponent<Initial_MainManager>();
        bridge.FailAt = FullSequence[step];

        var failure = Assert.Throws<InvalidOperationException>(manager.RestartApp);

        Assert.Equal($"bridge failed at {FullSequence[step]}", failure.Message);
        // The recorder notes a call before it throws, so the failing call is included: a failure
        // at step 4 leaves five entries.
        Assert.Equal(FullSequence[..(step + 1)], bridge.Calls);
        Assert.All(bridge.Handles, static h => Assert.True(h.IsDisposed, $"{h.Name} was not released"));
    }

    [Fact]
    public void Without_a_launch_intent_nothing_is_started_or_finished_and_the_failure_names_the_package()
    {
        using var engine = StartWithRecordingBridge();
        var manager = new SceneObject("Main").AddComponent<Initial_MainManager>();
        bridge.HasLaunchIntent = false;

        var failure = Assert.Throws<InvalidOperationException>(manager.RestartApp);

        Assert.Contains("com.kestro.shell", failure.Message);
        // The fourth call is the one that yields no intent. Stopping there matters, since
        // finishing the activity with nothing started would close the application for good.
        Assert.Equal(FullSequence[..4], bridge.Calls);
        Assert.All(bridge.Handles, static h => Assert.True(h.IsDisposed, $"{h.Name} was not released"));
    }

    [Fact]
    public void The_engines_own_bridge_answers_the_whole_restart_but_only_logs_what_it_would_do()
    {
        using var engine = TestEngine.Start();
        using var log = CaptureLogSink.Attach();
        var manager = new SceneObject("Main").AddComponent<Initial_MainManager>();

        manager.RestartApp();

        Assert.False(Application.QuitRequested);
        var said = log.Messages(LogLevel.Info).Where(static m => m.StartsWith("Android stand-in:", StringComparison.Ordinal)).ToList();
        // The three lines follow the order of the restart: start, finish, end of process. The test
        // process itself must still be running to check them.
        Assert.Equal(3, said.Count);
        Assert.Contains("com.kestro.shell", said[0]);
        Assert.Contains("finish", said[1]);
        Assert.Contains($"process {Environment.ProcessId}", said[2]);
    }

    [Fact]
    public void Only_the_own_package_has_a_launch_intent_and_unknown_members_fail()
    {
        using var engine = TestEngine.Start();
        // With another identifier set, com.kestro.shell becomes a foreign package and its lookup
        // gives null.
        Settings.Use([new(SettingKeys.Identifier, "com.example.own")]);
        using var player = AndroidBridge.OpenClass(AndroidBridge.PlayerClassName);
        using var activity = player.GetStatic<AndroidJavaObject>("currentActivity")!;
        using var packages = activity.Call<AndroidJavaObject>("getPackageManager")!;

        Assert.Null(packages.Call<AndroidJavaObject>("getLaunchIntentForPackage", "com.kestro.shell"));
        using var own = packages.Call<AndroidJavaObject>("getLaunchIntentForPackage", "com.example.own");
        Assert.NotNull(own);
        Assert.Throws<MissingMethodException>(() => activity.Call("noSuchMethod"));
        Assert.Throws<MissingFieldException>(() => player.GetStatic<AndroidJavaObject>("noSuchField"));
        Assert.Throws<TypeLoadException>(() => AndroidBridge.OpenClass("android.no.Such"));
        // This comes last because it releases the player handle. The using declaration disposes it
        // again at the end, so a second Dispose has to be harmless.
        Assert.Throws<ObjectDisposedException>(() => { player.Dispose(); player.GetStatic<AndroidJavaObject>("currentActivity"); });
    }
}
