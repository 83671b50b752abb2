namespace Platform;

/// <summary>The way into the Android platform: opens handles on its classes by name.</summary>
public interface IAndroidBridge
{
    /// <summary>Opens a handle on the class of that fully qualified name; fails when there is none.</summary>
    AndroidJavaObject OpenClass(string className);
}
