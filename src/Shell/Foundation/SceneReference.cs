using Platform;

/// <summary>References that scenes set on components.</summary>
internal static class SceneReference
{
    /// <summary>
    /// The reference, or a failure naming the component and field when the scene left it empty or its
    /// object was destroyed: a missing reference ends the current step at the point that needs it.
    /// </summary>
    public static T Required<T>(T? reference, string owner, string field) where T : Component =>
        reference == null ? throw new InvalidOperationException($"The {owner}'s {field} is not set.") : reference;
}
