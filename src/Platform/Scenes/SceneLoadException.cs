namespace Platform;

/// <summary>A scene file that cannot be read: the message names the file and the field.</summary>
public sealed class SceneLoadException(string message, Exception? inner = null) : Exception(message, inner);
