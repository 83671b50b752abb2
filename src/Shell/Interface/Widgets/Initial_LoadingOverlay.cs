using Platform;
using Platform.UI;

/// <summary>
/// Keeps presses away from the controls beneath it and plays a busy icon while switched on. Its state lives
/// in its canvas group's flags and in the icon; the hub's <c>OnToggleLoadingOverlay</c> switches it.
/// </summary>
public class Initial_LoadingOverlay : Behaviour
{
    [SceneField] private CanvasGroup? canvasGroup;
    [SceneField] private Initial_SpritesAnimationHandler? iconAnimation;

    public void ToogleLoading(bool enable) => Toggle(enable);

    protected override void Awake() => Toggle(false);

    protected override void Start() =>
        Initial_EventsManager.Instance.OnToggleLoadingOverlay += OnToggleLoadingOverlay;

    protected override void OnDestroy() =>
        Initial_EventsManager.Instance.OnToggleLoadingOverlay -= OnToggleLoadingOverlay;

    private void OnToggleLoadingOverlay(bool enable) => Toggle(enable);

    private void Toggle(bool enable)
    {
        canvasGroup!.BlocksRaycasts = enable;
        canvasGroup.Interactable = enable;
        if (enable) iconAnimation!.Play(null, 0);
        else iconAnimation!.Stop();
    }
}
