using System.Numerics;
using Platform;
using Platform.Text;
using Platform.Tweens;
using Platform.UI;

/// <summary>
/// The clickable control of the shell's screens and popups, on an object with an image and a toolkit button.
/// Only the button pressed first while no other press holds the touch delivers its click; a click raises
/// <see cref="onClickEvent"/>, then the scene-wired listeners, then <see cref="onClickWithPayloadEvent"/>.
/// </summary>
public class Initial_CustomizedButton : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    private const float SameScaleSquared = 9.99999944e-11f;

    // The claim on the current touch, one for all buttons of the running engine.
    private static readonly EngineLocal<TouchClaim> Touch = new(static () => new TouchClaim());

    [SceneField] private Image? image;
    [SceneField] private TextLabel? buttonText;
    [SceneField] private Button? button;
    [SceneField] private ButtonTransition defaultTransition = ButtonTransition.None;
    [SceneField] private float scaleSpeed = 0.2f;
    [SceneField] private bool enablePressScale = true;
    [SceneField] private float onPressStartScale = 1f;
    [SceneField] private float onPressEndScale = 0.8f;
    [SceneField] private bool enableHoverScale;
    [SceneField] private float onHoverStartScale = 1f;
    [SceneField] private float onHoverEndScale = 0.8f;
    [SceneField] private bool enableSpriteSwap;
    [SceneField] private Image? stateSpriteImage;
    [SceneField] private Sprite? onDefaultStateSprite;
    [SceneField] private Sprite? onClickedStateSprite;
    [SceneField] private Sprite? onSelectedStateSprite;
    [SceneField] private Sprite? onDisabledStateSprite;
    [SceneField] private SceneEvent m_OnClickEvent = new();

    private bool hasValidated;
    private Initial_Payload? payload;

    /// <summary>First click channel, for code.</summary>
    public event Action? onClickEvent;

    /// <summary>Third click channel: receives the record given to <see cref="SetPayload"/> (none until then).</summary>
    public event Action<Initial_Payload?>? onClickWithPayloadEvent;

    /// <summary>The own interactable flag of the toolkit button; enclosing groups are not considered.</summary>
    public bool Interactable => button!.Interactable;

    /// <summary>The last state accepted by <see cref="UpdateState"/>.</summary>
    public Initial_EButtonState State { get; private set; } = Initial_EButtonState.Default;

    /// <summary>The button that holds the touch, -1 when free.</summary>
    internal static int TouchRegister => Touch.Value.Holder;

    public void SetButtonText(string text)
    {
        if (buttonText != null) buttonText.Text = text;
    }

    public void SetInteraction(bool enabled) => button!.Interactable = enabled;

    /// <summary>Empties <see cref="onClickEvent"/> and the scene-wired listeners; the payload listeners stay.</summary>
    public void RemoveAllListeners()
    {
        onClickEvent = null;
        m_OnClickEvent.Clear();
    }

    public void SetAllAnimations(bool enable)
    {
        enablePressScale = enable;
        enableHoverScale = enable;
    }

    public void SetPressScale(bool enable) => enablePressScale = enable;

    public void SetHoverScale(bool enable) => enableHoverScale = enable;

    /// <summary>Records <paramref name="state"/> and shows its sprite; does nothing while sprite swap is off, unless forced.</summary>
    public void UpdateState(Initial_EButtonState state, bool force = false)
    {
        if (!enableSpriteSwap && !force) return;
        State = state;
        stateSpriteImage!.Sprite = onDefaultStateSprite;
        switch (state)
        {
            case Initial_EButtonState.Clicked: stateSpriteImage.Sprite = onClickedStateSprite; break;
            case Initial_EButtonState.Selected: stateSpriteImage.Sprite = onSelectedStateSprite; break;
            case Initial_EButtonState.Disabled: stateSpriteImage.Sprite = onDisabledStateSprite; break;
        }
    }

    public void SetImageSprite(Sprite? sprite) => image!.Sprite = sprite;

    public void SetButtonColor(Color color) => image!.Color = color;

    /// <summary>Stores the record handed to the payload listeners; it is never copied.</summary>
    public void SetPayload(Initial_Payload payload) => this.payload = payload;

    public Initial_Payload? GetPayload() => payload;

    public void OnPointerDown(PointerEventData eventData)
    {
        var touch = Touch.Value;
        if (touch.Holder == -1 || !touch.PressDown)
        {
            touch.Holder = Id;
            touch.PressDown = true;
        }
        if (enablePressScale && Interactable) DoScale(onPressStartScale, onPressEndScale);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        // The click, if any, follows this notification and still finds the claim.
        var touch = Touch.Value;
        if (touch.Holder == Id) touch.PressDown = false;
        if (enablePressScale && Interactable) DoScale(onPressEndScale, onPressStartScale);
    }

    public void OnPointerEnter(PointerEventData eventData)
    {
        if (enableHoverScale && Interactable) DoScale(onHoverStartScale, onHoverEndScale);
    }

    public void OnPointerExit(PointerEventData eventData)
    {
        if (enableHoverScale && Interactable) DoScale(onHoverEndScale, onHoverStartScale);
        if (enablePressScale && Interactable) DoScale(onPressEndScale, onPressStartScale);
    }

    protected override void Awake()
    {
        if (!hasValidated) CheckScrollReferences();
        button!.Transition = defaultTransition;
        button.OnClick.AddListener(OnButtonClick);
    }

    // A press whose button goes away before its release never gets that release.
    protected override void OnDisable()
    {
        var touch = Touch.Value;
        if (touch.Holder == Id) touch.PressDown = false;
    }

    protected override void OnDestroy()
    {
        onClickEvent = null;
        m_OnClickEvent.Clear();
        button!.OnClick.RemoveListener(OnButtonClick);
    }

    private void CheckScrollReferences()
    {
        if (image == null) image = GetComponent<Image>();
        if (button == null) button = GetComponent<Button>();
        if (stateSpriteImage == null) stateSpriteImage = image;
        hasValidated = true;
        if (button != null) button.Transition = defaultTransition;
    }

    private void DoScale(float startValue, float endValue)
    {
        if (image == null) return;
        var end = new Vector3(endValue);
        if ((RectTransform.LocalScale - end).LengthSquared() < SameScaleSquared) return;
        RectTransform.TweenScale(end, scaleSpeed).From(new Vector3(startValue)).SetEase(Ease.Linear);
    }

    private void OnButtonClick()
    {
        if (!button!.Interactable) return;
        var touch = Touch.Value;
        if (touch.Holder == Id)
        {
            onClickEvent?.Invoke();
            if (m_OnClickEvent.Count > 0) m_OnClickEvent.Invoke();
            onClickWithPayloadEvent?.Invoke(payload);
        }
        touch.Holder = -1;
    }

    private sealed class TouchClaim
    {
        // The button that holds the current touch; -1 while it is free.
        public int Holder = -1;

        // Whether the press that made the claim is still down. A claim whose press ended without a click no
        // longer blocks the next press, or a tap released beside its button would cost the next tap anywhere.
        public bool PressDown;
    }
}
