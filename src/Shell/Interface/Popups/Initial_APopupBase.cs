using System.Numerics;
using Platform;
using Platform.Tweens;
using Platform.UI;

/// <summary>
/// Base of every popup window. It registers with <see cref="Initial_PopupsManager"/> under its key in its start
/// step, keeps its panel hidden until shown, plays its show and hide sequences, raises one-shot show and hide
/// listeners and reports every finished hide to the manager. Subclasses change it only through the virtual hooks.
/// </summary>
public abstract class Initial_APopupBase : Behaviour
{
    [SceneField] protected Initial_EPopupKey popupKey = Initial_EPopupKey.NULL;
    [SceneField] private bool hideOnOverlayPress;
    [SceneField] protected CanvasGroup? interactionGroup;
    [SceneField] protected SceneObject? baseContainer;
    [SceneField] protected SceneObject? scaleContainer;
    [SceneField] protected CanvasGroup? fadeContainer;
    [SceneField] protected Button? overlayBackgroundButton;
    [SceneField] protected Initial_CustomizedButton? closeButton;
    [SceneField] private bool animateMoveOnShow = true;
    [SceneField] private bool animateMoveOnHide = true;
    [SceneField] private Vector3 showStartPosition;
    [SceneField] private Vector3 showEndPosition;
    [SceneField] private Curve? positionEndBounce;
    [SceneField] private float positionMoveSpeed = 1f;
    [SceneField] private float positionMoveDelay = 0.5f;
    [SceneField] private bool animateScaleOnShow = true;
    [SceneField] private bool animateScaleOnHide = true;
    [SceneField] private Vector3 showStartScale = Vector3.One;
    [SceneField] private Vector3 hideEndScale = Vector3.One;
    [SceneField] private Ease showScaleBounce = Easing.Default;
    [SceneField] private float scaleSpeed = 1f;
    [SceneField] private bool fadeOnShow = true;
    [SceneField] private bool fadeOnHide = true;
    [SceneField] private float fadeSpeed = 0.4f;
    private readonly float overlayEndAlpha = 0.8f;

    protected Initial_Payload payload = new();
    private bool isInQueue;

    // Where the last show started the panel, and so where the hide slides it back to. The authored start
    // position stays as the scene set it: each show raises it afresh instead of raising the last raise.
    private Vector3 currentStartPosition;
    // A show finishes a hide still running, and a hide a show still running, before it begins: the earlier one's
    // end state and listeners come first, so they can neither undo the later one nor run on a panel it hid.
    private readonly List<Sequence> runningShows = [];
    private readonly List<Sequence> runningHides = [];

    protected Initial_APopupBase()
    {
    }

    /// <summary>One-shot hide listeners: raised once as the next hide completes, then dropped.</summary>
    public event Action? onHideEvent;

    /// <summary>One-shot show listeners: raised once as the next show starts, then dropped.</summary>
    public event Action? onShowEvent;

    /// <summary>The key under which the popup registers.</summary>
    public Initial_EPopupKey Key => popupKey;

    /// <summary>The payload handed over with the last show.</summary>
    public Initial_Payload GetPayload => payload;

    /// <summary>True from the end of a show to the end of the next hide; a hide begun during a show ends that show first.</summary>
    protected bool IsShown { get; private set; }

    /// <summary>Whether the last show got as far as putting the panel on screen.</summary>
    internal bool ShowReachedScreen { get; private set; }

    /// <summary>True when a show by key should open at once, even while a popup sequence runs.</summary>
    public virtual bool AlwaysForceOpen() => false;

    /// <summary>Stores <paramref name="payload"/>; a missing one becomes a new empty record.</summary>
    public void SetPayload(Initial_Payload? payload) => this.payload = payload ?? new Initial_Payload();

    /// <summary>Takes the sequence flag and the hide callback from the payload, then shows the popup.</summary>
    public void ShowPopup()
    {
        ShowReachedScreen = false;
        // Before the new payload is read: the earlier hide reports with its own queue flag and raises its own callback.
        Finish(runningHides, "hide");
        isInQueue = payload.GetParam(Initial_EPayloadKey.Queued, false);
        var callback = payload.GetParam<Action?>(Initial_EPayloadKey.Callback, null);
        if (callback is not null) onHideEvent += callback;
        Show();
    }

    public virtual void Show()
    {
        Finish(runningHides, "hide");
        ShowReachedScreen = false;
        currentStartPosition = showStartPosition;
        if (currentStartPosition.Y > 0) currentStartPosition.Y += Screen.Height;
        payload ??= new Initial_Payload();
        OnShowStart(payload);
        interactionGroup!.Interactable = false;
        scaleContainer!.RectTransform.LocalScale = showStartScale;
        baseContainer!.RectTransform.LocalPosition = currentStartPosition;
        if (overlayBackgroundButton != null)
        {
            OverlayImage().Color = new Color(0, 0, 0, 0);
            overlayBackgroundButton.SceneObject.SetActive(true);
        }
        baseContainer.SetActive(true);
        ShowReachedScreen = true;

        var sequence = Tween.Sequence();
        if (overlayBackgroundButton != null)
            sequence.Insert(0, OverlayImage().TweenAlpha(overlayEndAlpha, scaleSpeed).SetEase(Ease.Linear));
        if (animateMoveOnShow)
        {
            var slide = PanelPosition(showEndPosition, positionMoveSpeed).SetDelay(positionMoveDelay);
            if (positionEndBounce is not null) slide.SetEase(positionEndBounce);
            sequence.Insert(0, slide);
        }
        if (animateScaleOnShow)
            sequence.Insert(0, scaleContainer.RectTransform.TweenScale(new Vector3(1, 1, 0), scaleSpeed).SetEase(showScaleBounce));
        if (fadeContainer != null)
        {
            if (fadeOnShow) sequence.Insert(0, fadeContainer.TweenAlpha(1f, fadeSpeed).From(0f).SetEase(Ease.Linear));
            else fadeContainer.Alpha = 1f;
        }
        sequence.SetTarget(this).OnComplete(() =>
        {
            runningShows.Remove(sequence);
            OnShowComplete();
        });
        runningShows.Add(sequence);

        RaiseOnce(ref onShowEvent);
    }

    public void Hide()
    {
        Finish(runningShows, "show");
        OnHideStart();
        interactionGroup!.Interactable = false;
        baseContainer!.RectTransform.LocalPosition = showEndPosition;

        var sequence = Tween.Sequence();
        if (overlayBackgroundButton != null)
            sequence.Insert(0, OverlayImage().TweenAlpha(0f, scaleSpeed).SetEase(Ease.Linear));
        if (animateMoveOnHide) sequence.Insert(0, PanelPosition(currentStartPosition, positionMoveSpeed));
        if (animateScaleOnHide) sequence.Insert(0, scaleContainer!.RectTransform.TweenScale(hideEndScale, scaleSpeed).SetEase(Ease.Linear));
        if (fadeOnHide && fadeContainer != null) sequence.Insert(0, fadeContainer.TweenAlpha(0f, fadeSpeed).From(1f).SetEase(Ease.Linear));
        sequence.SetTarget(this).OnComplete(() =>
        {
            runningHides.Remove(sequence);
            OnHideComplete();
        });
        runningHides.Add(sequence);
    }

    protected override void Start()
    {
        Initial_PopupsManager.Instance.RegisterPopup(this);
        if (closeButton != null) closeButton.onClickEvent += OnClosePressed;
        if (overlayBackgroundButton != null) overlayBackgroundButton.OnClick.AddListener(OnOverlayPress);
        Initialize();
    }

    protected override void OnDestroy()
    {
        if (closeButton != null) closeButton.onClickEvent -= OnClosePressed;
        if (overlayBackgroundButton != null) overlayBackgroundButton.OnClick.RemoveListener(OnOverlayPress);
    }

    /// <summary>Asks the manager to close this popup (by its key; the manager closes this very popup when it is open).</summary>
    protected virtual void OnClosePressed() => Initial_PopupsManager.Instance.HideOwnPopup(this);

    protected virtual void OnShowStart(Initial_Payload payload)
    {
    }

    protected virtual void OnHideStart()
    {
    }

    protected virtual void Initialize()
    {
        if (scaleContainer == null) scaleContainer = baseContainer;
        interactionGroup!.Interactable = false;
        baseContainer!.SetActive(false);
        baseContainer.RectTransform.LocalPosition = showStartPosition;
        currentStartPosition = showStartPosition;
        if (overlayBackgroundButton != null) overlayBackgroundButton.SceneObject.SetActive(false);
    }

    protected virtual void OnShowComplete()
    {
        IsShown = true;
        interactionGroup!.Interactable = true;
        baseContainer!.RectTransform.LocalPosition = showEndPosition;
        if (overlayBackgroundButton != null) OverlayImage().Color = new Color(0, 0, 0, overlayEndAlpha);
    }

    protected virtual void OnHideComplete()
    {
        IsShown = false;
        baseContainer!.SetActive(false);
        if (overlayBackgroundButton != null) overlayBackgroundButton.SceneObject.SetActive(false);
        try
        {
            RaiseOnce(ref onHideEvent);
        }
        finally
        {
            // The manager's sequence moves on from this report, also when a hide listener failed.
            Initial_PopupsManager.Instance.OnHideComplete(isInQueue);
        }
    }

    private void OnOverlayPress()
    {
        if (hideOnOverlayPress) OnClosePressed();
    }

    // A failure in the earlier sequence's completion (a listener of an old payload, say) is that sequence's: it is
    // logged, as a failing tween is, and the call that finished it goes on.
    private void Finish(List<Sequence> running, string what)
    {
        while (running.Count > 0)
        {
            var sequence = running[0];
            running.RemoveAt(0);
            try
            {
                sequence.Kill(complete: true);
            }
            catch (Exception ex)
            {
                Log.Error(ex, $">>> Popup {popupKey}: the end of its earlier {what} failed");
            }
        }
    }

    private ValueTween<Vector3> PanelPosition(Vector3 end, float duration)
    {
        var rect = baseContainer!.RectTransform;
        return Tween.To(() => rect.LocalPosition, value => rect.LocalPosition = value, end, duration).SetTarget(rect);
    }

    private Image OverlayImage() => overlayBackgroundButton!.GetComponent<Image>()!;

    // Listeners added while the list is raised (a callback that chains the next popup) wait for the next time.
    private static void RaiseOnce(ref Action? listeners) => Interlocked.Exchange(ref listeners, null)?.Invoke();

    private void TestShowPopup() => Initial_PopupsManager.Instance.ShowPopup(popupKey);

    private void TestHidePopup() => Initial_PopupsManager.Instance.HidePopup(popupKey);
}
