namespace Platform.Packages;

/// <summary>A scene package that does not open (not a zip, truncated, unsigned, tampered, foreign key) or an entry that fails its check.</summary>
public sealed class ScenePackageException(string message, Exception? inner = null) : Exception(message, inner);
