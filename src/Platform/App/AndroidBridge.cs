namespace Platform;

/// <summary>The process's bridge to the Android platform; a logging stand-in unless the host installs its own.</summary>
public static class AndroidBridge
{
    /// <summary>The engine's player class; its static field "currentActivity" is the running activity.</summary>
    public const string PlayerClassName = "com.kestro.engine.KestroPlayer";

    private static IAndroidBridge current = new StandInAndroidBridge();

    /// <summary>The bridge in use.</summary>
    public static IAndroidBridge Current => current;

    /// <summary>Opens a handle on an Android class by its fully qualified name.</summary>
    public static AndroidJavaObject OpenClass(string className) => current.OpenClass(className);

    /// <summary>Replaces the bridge (the desktop host installs one that owns the process); null puts the stand-in back.</summary>
    internal static void Use(IAndroidBridge? bridge) => current = bridge ?? new StandInAndroidBridge();
}
