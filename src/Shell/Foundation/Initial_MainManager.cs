using Platform;

/// <summary>Application-wide settings and actions: start settings, version line, exit and full restart.</summary>
public class Initial_MainManager : Initial_ASingleton<Initial_MainManager>
{
    /// <summary>The launch intent's flags: new task (0x10000000) together with clear task (0x8000).</summary>
    internal const int RestartIntentFlags = 0x10008000;

    /// <summary>The application's version string once the manager has registered.</summary>
    public string kestroVersion { get; private set; } = "0.0.0.0.0";

    protected override void OnAwake()
    {
        ResetApplicationSettings();
        Platform.Tweens.TweenSettings.WarnOnDisabledTargets = false;
        Application.MultiTouchEnabled = false;
        Application.SleepTimeout = Application.NeverSleep;
        VersionCheck();
    }

    /// <summary>Reapplies the frame settings: 120 frames per second and a vertical-sync count of -2.</summary>
    public void ResetApplicationSettings()
    {
        Application.TargetFrameRate = 120;
        Application.VSyncCount = -2;
    }

    public void ExitApp() => Application.Quit();

    /// <summary>
    /// Starts the application's own launch intent in a fresh task, finishes the current activity and ends
    /// this process. Every handle opened on the way is released, also when a step fails.
    /// </summary>
    public void RestartApp()
    {
        if (Application.IsEditor) return;
        using var player = AndroidBridge.OpenClass(AndroidBridge.PlayerClassName);
        using var activity = player.GetStatic<AndroidJavaObject>("currentActivity")
            ?? throw new InvalidOperationException("The player has no current activity.");
        using var packageManager = activity.Call<AndroidJavaObject>("getPackageManager")
            ?? throw new InvalidOperationException("The activity has no package manager.");
        using var intent = packageManager.Call<AndroidJavaObject>("getLaunchIntentForPackage", Application.Identifier)
            ?? throw new InvalidOperationException($"The package '{Application.Identifier}' has no launch intent.");
        intent.Call("setFlags", RestartIntentFlags);
        activity.Call("startActivity", intent);
        activity.Call("finish");
        using var process = AndroidBridge.OpenClass("android.os.Process");
        var pid = process.CallStatic<int>("myPid");
        process.CallStatic("killProcess", pid);
    }

    private void VersionCheck()
    {
        kestroVersion = Application.Version;
        Log.Info("Kestro Version: " + kestroVersion);
    }
}
