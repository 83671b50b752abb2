/*
 * Stands in for a real popup so tests can follow and disturb its show and hide steps. The hook
 * overrides write to Journal in call order, and three of them then run an optional callback, which
 * can throw to make that step fail.
 */
using Platform;
using Platform.UI;

/// <summary>A popup for tests: records its hooks and can fail or force itself open on request.</summary>
internal sealed class TestPopup : Initial_APopupBase
{
    public List<string> Journal { get; } = [];

    public bool ForceOpen { get; set; }

    public Action? OnShowStarting { get; set; }

    public Action? OnHideStarting { get; set; }

    public Action? OnShowCompleting { get; set; }

    public Initial_Payload? ShownWith { get; private set; }

    public bool Shown => IsShown;

    public SceneObject Panel => baseContainer!;

    public SceneObject Scaled => scaleContainer!;

    public CanvasGroup Group => interactionGroup!;

    public CanvasGroup? Fade => fadeContainer;

    public Button? Overlay => overlayBackgroundButton;

    public Image OverlayImage => overlayBackgroundButton!.GetComponent<Image>()!;

    public Initial_CustomizedButton? Close => closeButton;

    public override bool AlwaysForceOpen() => ForceOpen;

    protected override void OnShowStart(Initial_Payload payload)
    {
        Journal.Add("show start");
        // Stored before the callback runs, so the payload can still be read when the callback
        // throws.
        ShownWith = payload;
        OnShowStarting?.Invoke();
    }

    protected override void OnShowComplete()
    {
        // The base runs first here, so the entry appears only once its completion work has
        // returned.
        base.OnShowComplete();
        Journal.Add("show complete");
        OnShowCompleting?.Invoke();
    }

    protected override void OnHideStart()
    {
        Journal.Add("hide start");
        OnHideStarting?.Invoke();
    }

    protected override void OnHideComplete()
    {
        // Written before the base call, so the entry is there even if that call throws.
        Journal.Add("hide complete");
        base.OnHideComplete();
    }
}
