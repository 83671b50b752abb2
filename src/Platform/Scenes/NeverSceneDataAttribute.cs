namespace Platform;

/// <summary>
/// Marks a field that a scene file must never set, such as a secret. A scene that sets it still loads: the reader
/// skips the value with a warning naming the field, never the value.
/// </summary>
[AttributeUsage(AttributeTargets.Field, Inherited = true, AllowMultiple = false)]
public sealed class NeverSceneDataAttribute : Attribute;
