namespace Platform;

/// <summary>The running engine's bridge to the Android platform (<see cref="Engine.AndroidBridge"/>).</summary>
public static class AndroidBridge
{
    /// <summary>The engine's player class; its static field "currentActivity" is the running activity.</summary>
    public const string PlayerClassName = "com.kestro.engine.KestroPlayer";

    /// <summary>The bridge in use.</summary>
    public static IAndroidBridge Current => Engine.Current.AndroidBridge;

    /// <summary>Opens a handle on an Android class by its fully qualified name.</summary>
    public static AndroidJavaObject OpenClass(string className) => Current.OpenClass(className);
}
