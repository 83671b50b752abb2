namespace Platform.Modules;

/// <summary>A loaded module does not answer as asked: a missing type or method, a method of the wrong shape, or one that failed.</summary>
public sealed class ModuleException(string message, Exception? inner = null) : Exception(message, inner);
