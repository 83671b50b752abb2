using Platform;
using Platform.UI;

namespace EndToEnd.Tests.Boot;

/// <summary>A bare popup made at run time, so a test can hold a popup open without a scene of its own.</summary>
internal sealed class RuntimePopup : Initial_APopupBase
{
    /// <summary>Adds a popup under <paramref name="key"/> to a new object; it registers in the next frame's start steps.</summary>
    public static RuntimePopup Create(Initial_EPopupKey key)
    {
        var popup = new SceneObject("RuntimePopup " + key).AddComponent<RuntimePopup>();
        var panel = new SceneObject("Panel", popup.SceneObject);
        popup.popupKey = key;
        popup.interactionGroup = panel.AddComponent<CanvasGroup>();
        popup.baseContainer = panel;
        return popup;
    }
}
