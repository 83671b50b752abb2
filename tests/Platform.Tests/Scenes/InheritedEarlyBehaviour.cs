namespace Platform.Tests.Scenes;

/// <summary>Declares no order of its own: inherits -1000.</summary>
public sealed class InheritedEarlyBehaviour : EarlyRecordingBehaviour;
