namespace Platform.Tests.Scenes;

/// <summary>Writes to the journal, in its creation step, what its scene-set fields hold.</summary>
public sealed class WiredBehaviour : Behaviour
{
    public string label = "";
    public WiredBehaviour? partner;

    protected override void Awake() =>
        Journal.Write(partner is null
            ? $"{label} sees no partner"
            : $"{label} sees {partner.label} sized {partner.SceneObject.RectTransform.SizeDelta.X}x{partner.SceneObject.RectTransform.SizeDelta.Y}");
}
