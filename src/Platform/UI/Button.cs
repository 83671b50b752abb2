/*
 * Turns pointer notifications into clicks and shows the button's state on a target graphic.
 * Pointer handlers and setters change flags and then call RefreshVisual, which derives one state
 * from them and touches the graphic only when that state differs from the one last applied. Update
 * repeats the call each frame, because enclosing groups can change without notice. ClearVisual
 * undoes the look and forgets the applied state, so it has to run before the graphic or transition
 * is replaced and when the button is disabled.
 */
namespace Platform.UI;

/// <summary>
/// A clickable control. A click is a press and a release over the button while the button and every enclosing
/// canvas group are interactable; the pointer notifications themselves reach the object whatever the flags.
/// </summary>
public sealed class Button : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, IPointerClickHandler
{
    private enum VisualState { Normal, Highlighted, Pressed, Disabled }

    [SceneField] private bool interactable = true;
    [SceneField] private ButtonTransition transition = ButtonTransition.ColorTint;
    [SceneField] private Graphic? targetGraphic;
    [SceneField] private Color normalColor = Color.White;
    [SceneField] private Color highlightedColor = new(0.96f, 0.96f, 0.96f);
    [SceneField] private Color pressedColor = new(0.78f, 0.78f, 0.78f);
    [SceneField] private Color disabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);
    [SceneField] private Sprite? highlightedSprite;
    [SceneField] private Sprite? pressedSprite;
    [SceneField] private Sprite? disabledSprite;
    [SceneField] private SceneEvent onClick = new();

    private bool pointerInside;
    private bool pointerDown;
    /// <summary>
    /// Result of IsInteractable at the last press, used up by the click that follows.
    /// </summary>
    private bool pressedInteractable;
    /// <summary>
    /// State last applied to the graphic; null means none is, so the next refresh applies one even
    /// if the state is the same.
    /// </summary>
    private VisualState? shown;

    /// <summary>The button's own interactable flag; enclosing groups are not part of it.</summary>
    public bool Interactable
    {
        get => interactable;
        set { interactable = value; RefreshVisual(); }
    }

    public ButtonTransition Transition
    {
        get => transition;
        set
        {
            if (transition == value) return;
            // Must run before the switch: a tint left by ColorTint would otherwise stay on under
            // SpriteSwap, which never writes the tint.
            ClearVisual();
            transition = value;
            RefreshVisual();
        }
    }

    /// <summary>The graphic the transition acts on; the object's own graphic when the scene names none.</summary>
    public Graphic? TargetGraphic
    {
        get => targetGraphic;
        // Clears the old graphic first, since ClearVisual acts on whatever targetGraphic holds at
        // that moment.
        set { ClearVisual(); targetGraphic = value; RefreshVisual(); }
    }

    /// <summary>
    /// Forgetting the applied state lets the new sprite show at once; otherwise a button already
    /// highlighted would keep the old one until its state changed.
    /// </summary>
    public Sprite? HighlightedSprite { get => highlightedSprite; set { highlightedSprite = value; shown = null; RefreshVisual(); } }

    public Sprite? PressedSprite { get => pressedSprite; set { pressedSprite = value; shown = null; RefreshVisual(); } }

    public Sprite? DisabledSprite { get => disabledSprite; set { disabledSprite = value; shown = null; RefreshVisual(); } }

    /// <summary>The click listeners: scene-wired entries first, then those added by code.</summary>
    public SceneEvent OnClick => onClick;

    /// <summary>The own flag and those of all enclosing enabled canvas groups.</summary>
    public bool IsInteractable()
    {
        if (!interactable) return false;
        // The walk begins at the button's own object, so a group beside the button counts too.
        // Disabled groups are skipped.
        for (var obj = SceneObject; obj is not null; obj = obj.Parent)
        {
            foreach (var component in obj.ComponentList)
            {
                if (component is CanvasGroup { IsActiveAndEnabled: true, Interactable: false }) return false;
            }
        }
        return true;
    }

    protected override void Awake()
    {
        onClick ??= new SceneEvent();
        if (targetGraphic == null) targetGraphic = GetComponent<Graphic>();
    }

    protected override void OnEnable() => RefreshVisual();

    protected override void OnDisable()
    {
        // With the pointer flags reset, a button enabled again starts out as normal or disabled,
        // not stuck in a pressed look.
        pointerInside = false;
        pointerDown = false;
        ClearVisual();
    }

    // Enclosing groups may change their flags at any time; the look follows on the next frame.
    protected override void Update() => RefreshVisual();

    public void OnPointerDown(PointerEventData eventData)
    {
        pointerDown = true;
        pressedInteractable = IsInteractable();
        RefreshVisual();
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        pointerDown = false;
        RefreshVisual();
    }

    public void OnPointerEnter(PointerEventData eventData)
    {
        pointerInside = true;
        RefreshVisual();
    }

    public void OnPointerExit(PointerEventData eventData)
    {
        pointerInside = false;
        RefreshVisual();
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left || !IsActiveAndEnabled) return;
        // Both moments count: a press made while a group blocked the button gives no click, even
        // if the group is unblocked before release.
        if (!pressedInteractable || !IsInteractable()) return;
        // Reset before the listeners run, so one press yields at most one invocation even if a
        // listener throws or causes another click notification.
        pressedInteractable = false;
        onClick.Invoke();
    }

    private void RefreshVisual()
    {
        if (!IsAlive || !IsActiveAndEnabled || targetGraphic == null) return;
        // The order sets priority: disabled beats pressed, and pressed beats highlighted. With
        // pointerDown true and pointerInside false the state is Pressed, so dragging off the
        // button keeps that look until release.
        var state = !IsInteractable() ? VisualState.Disabled
            : pointerDown ? VisualState.Pressed
            : pointerInside ? VisualState.Highlighted
            : VisualState.Normal;
        if (state == shown) return;
        shown = state;
        switch (transition)
        {
            case ButtonTransition.ColorTint:
                targetGraphic.Tint = state switch
                {
                    VisualState.Highlighted => highlightedColor,
                    VisualState.Pressed => pressedColor,
                    VisualState.Disabled => disabledColor,
                    _ => normalColor,
                };
                break;
            // On a graphic that is not an Image no case matches and nothing changes. A state
            // without a sprite sets null, as Normal does.
            case ButtonTransition.SpriteSwap when targetGraphic is Image image:
                image.OverrideSprite = state switch
                {
                    VisualState.Highlighted => highlightedSprite,
                    VisualState.Pressed => pressedSprite,
                    VisualState.Disabled => disabledSprite,
                    _ => null,
                };
                break;
        }
    }

    private void ClearVisual()
    {
        shown = null;
        if (targetGraphic == null) return;
        targetGraphic.Tint = Color.White;
        if (targetGraphic is Image image) image.OverrideSprite = null;
    }
}
