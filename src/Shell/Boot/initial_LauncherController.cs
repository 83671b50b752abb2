using Platform;
using Platform.UI;

/// <summary>
/// The launcher scene's hand-over to game scenes: while a game scene is shown the launcher's camera
/// and interface are off; when it unloads they come back, the loading overlay goes off and the frame
/// settings are applied again.
/// </summary>
public class initial_LauncherController : Behaviour
{
    [SceneField] private Camera? launcherCamera = null;
    [SceneField] private RectTransform? container = null;

    protected override void Start()
    {
        var hub = Initial_EventsManager.Instance;
        hub.OnGameLoaded += OnGameLoaded;
        hub.OnGameSceneUnLoaded += OnGameSceneUnLoaded;
        hub.OnGameSceneReloaded += OnGameSceneReloaded;
    }

    protected override void OnDestroy()
    {
        var hub = Initial_EventsManager.Instance;
        hub.OnGameLoaded -= OnGameLoaded;
        hub.OnGameSceneUnLoaded -= OnGameSceneUnLoaded;
        hub.OnGameSceneReloaded -= OnGameSceneReloaded;
    }

    private void OnGameLoaded(string gameId)
    {
        Required(launcherCamera, nameof(launcherCamera)).SceneObject.SetActive(false);
        Required(container, nameof(container)).SceneObject.SetActive(false);
    }

    private void OnGameSceneUnLoaded(string obj)
    {
        Required(launcherCamera, nameof(launcherCamera)).SceneObject.SetActive(true);
        Required(container, nameof(container)).SceneObject.SetActive(true);
        Initial_EventsManager.Instance.InvokeOnToggleLoadingOverlay(false);
        Initial_MainManager.Instance.ResetApplicationSettings();
    }

    private void OnGameSceneReloaded(string gameId) =>
        Required(launcherCamera, nameof(launcherCamera)).SceneObject.SetActive(true);

    private static T Required<T>(T? reference, string field) where T : Component => SceneReference.Required(reference, "launcher controller", field);
}
