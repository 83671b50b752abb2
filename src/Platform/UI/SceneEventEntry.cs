namespace Platform.UI;

/// <summary>One scene-wired listener: a component and the name of its method without parameters.</summary>
public sealed record SceneEventEntry(Component Target, string Method);
