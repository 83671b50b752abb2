namespace Platform.UI;

/// <summary>Opacity, interactivity and pointer blocking for an object and everything beneath it.</summary>
public sealed class CanvasGroup : Behaviour
{
    [SceneField] private float alpha = 1f;
    [SceneField] private bool interactable = true;
    [SceneField] private bool blocksRaycasts = true;

    public float Alpha
    {
        get => alpha;
        set => alpha = Math.Clamp(value, 0f, 1f);
    }

    public bool Interactable
    {
        get => interactable;
        set => interactable = value;
    }

    public bool BlocksRaycasts
    {
        get => blocksRaycasts;
        set => blocksRaycasts = value;
    }
}
