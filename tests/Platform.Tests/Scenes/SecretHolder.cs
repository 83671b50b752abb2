namespace Platform.Tests.Scenes;

/// <summary>A component with fields that scene files must never set, beside one they may.</summary>
public sealed class SecretHolder : Behaviour
{
    [NeverSceneData] public string? publicSecret = "unset";
    [NeverSceneData, SceneField] private string? privateSecret = "unset";
    [NeverSceneData] private readonly string fixedSecret = "unset";
    public string? label;

    public (string? Public, string? Private, string Fixed) Secrets => (publicSecret, privateSecret, fixedSecret);
}
