namespace Platform;

/// <summary>Marks a non-public field that a scene file may set. Public fields always may.</summary>
[AttributeUsage(AttributeTargets.Field, Inherited = true, AllowMultiple = false)]
public sealed class SceneFieldAttribute : Attribute;
