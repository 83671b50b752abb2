using Platform;
using Platform.UI;

/// <summary>Makes its object's image cover the parent completely at the proportions of the image's sprite.</summary>
public class Initial_ImageAspectHandler : Behaviour
{
    private AspectRatioFitter? aspectRatioFitter;
    private Image? image;

    protected override void Awake()
    {
        // The keeper needs both on its object; adding it brings them along.
        aspectRatioFitter = GetComponent<AspectRatioFitter>() ?? SceneObject.AddComponent<AspectRatioFitter>();
        image = GetComponent<Image>() ?? SceneObject.AddComponent<Image>();
        UpdateAspectRatio();
    }

    protected override void OnEnable() => UpdateAspectRatio();

    protected override void OnRectChanged() => UpdateAspectRatio();

    private void UpdateAspectRatio()
    {
        if (image == null || image.Sprite is not { } sprite) return;
        aspectRatioFitter!.AspectRatio = sprite.Rect.Width / sprite.Rect.Height;
        aspectRatioFitter.AspectMode = AspectMode.EnvelopeParent;
    }
}
