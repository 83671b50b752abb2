using Platform;
using Platform.Text;
using Platform.Tweens;
using Platform.UI;

namespace Nortak.Preloader;

/// <summary>
/// Shows one short message at a time, pinned to the top or bottom edge or in the centre: icon and text fade
/// in, stay 2 s and fade out, 2.65 s of game time in all. A tappable toast runs its action and ends at once
/// when tapped. Every toast raises <c>OnToastShow</c> as it starts and <c>OnToastHide</c> as it ends.
/// </summary>
public class Initial_ToastUIHandler : Initial_ASingleton<Initial_ToastUIHandler>
{
    private const string ShortDebugMessage = "Press back again to exit.";
    private const string LongDebugMessage = "Insert long message here. Insert long message here.";

    [SceneField] private SceneObject? m_Panel;
    [SceneField] private Sprite? m_CheckIcon;
    [SceneField] private Sprite? m_ErrorIcon;
    [SceneField] private Sprite? m_LogoIcon;

    // CENTER TOAST
    [SceneField] private Image? m_CenterBoxImage;
    [SceneField] private Image? m_CenterIconImage;
    [SceneField] private VerticalLayoutGroup? m_CenterBoxLayout;
    [SceneField] private CanvasGroup? m_CenterTextGroup;
    [SceneField] private TextLabel? m_CenterMessageText;

    // TOP/BOTTOM TOAST
    [SceneField] private Image? m_BoxImage;
    [SceneField] private Image? m_IconImage;
    [SceneField] private VerticalLayoutGroup? m_BoxLayout;
    [SceneField] private CanvasGroup? m_TextGroup;
    [SceneField] private TextLabel? m_MessageText;
    [SceneField] private Button? m_toastButton;

    private Sequence? m_Sequence;
    private bool enableIcon;
    private bool enableTop;
    private Action? m_ButtonAction;

    /// <summary>Starts a toast, replacing the one that shows; <paramref name="i_ShowIcon"/> picks the icon (below 0 none, 1 check, 2 error, 3 and up logo).</summary>
    public void Show(string i_Message, bool i_isTop = false, int i_ShowIcon = 0, bool i_isCenter = false, bool i_isClickable = false, Action? i_Action = null)
    {
        m_toastButton!.Enabled = i_isClickable;
        m_ButtonAction = i_Action;
        Initial_EventsManager.Instance.InvokeOnToastShow();

        if (i_isCenter) m_CenterMessageText!.Text = i_Message;
        else m_MessageText!.Text = i_Message;

        var layout = i_isCenter ? m_CenterBoxLayout! : m_BoxLayout!;
        layout.Enabled = false;

        // An interrupted toast stops where it stands and is not announced as hidden.
        m_Sequence?.Kill(complete: false);

        m_Panel!.SetActive(true);
        if (!i_isCenter) PlaceBox(i_isTop);
        m_CenterBoxImage!.SceneObject.SetActive(i_isCenter);
        m_BoxImage!.SceneObject.SetActive(!i_isCenter);
        HandleIconState(i_ShowIcon, i_isCenter);

        var icon = i_isCenter ? m_CenterIconImage! : m_IconImage!;
        var text = i_isCenter ? m_CenterTextGroup! : m_TextGroup!;
        var sequence = Tween.Sequence();
        sequence.Append(icon.TweenAlpha(0f, 0f)).Join(text.TweenAlpha(0f, 0f))
            .AppendInterval(0.05f)
            .Append(Tween.DelayedCall(0f, () => layout.Enabled = true))
            .Append(icon.TweenAlpha(0.75f, 0.15f))
            .Append(text.TweenAlpha(1f, 0.15f))
            .AppendInterval(2f)
            .Append(text.TweenAlpha(0f, 0.15f))
            .Append(icon.TweenAlpha(0f, 0.15f));
        // Bound to the handler: a toast whose scene is gone must not touch its destroyed objects.
        sequence.SetTarget(this).OnComplete(OnToastComplete);
        m_Sequence = sequence;
    }

    public void ShowCenter(string i_Message) => Show(i_Message, false, 0, true, false, null);

    protected override void OnAwake()
    {
        m_toastButton!.OnClick.AddListener(OnButtonClicked);
        m_toastButton.Enabled = false;
    }

    protected override void OnDestroy() => m_toastButton!.OnClick.RemoveListener(OnButtonClicked);

    private void PlaceBox(bool top)
    {
        var rect = m_BoxImage!.RectTransform;
        var edge = new System.Numerics.Vector2(0.5f, top ? 1f : 0f);
        rect.Pivot = edge;
        rect.AnchoredPosition = new System.Numerics.Vector2(0f, top ? -40f : 80f);
        rect.AnchorMin = edge;
        rect.AnchorMax = edge;
    }

    private void HandleIconState(int state, bool isCenter)
    {
        m_CenterIconImage!.Enabled = isCenter;
        m_IconImage!.Enabled = !isCenter && state >= 0;
        if (state > 0) ToggleIconSprite(isCenter ? m_CenterIconImage : m_IconImage, state);
        AdjustTextContainer(state);
    }

    private void ToggleIconSprite(Image icon, int state) => icon.Sprite = state switch
    {
        1 => m_CheckIcon,
        2 => m_ErrorIcon,
        _ => m_LogoIcon,
    };

    private void AdjustTextContainer(int state)
    {
        var withIcon = state >= 0;
        m_MessageText!.Alignment = withIcon ? TextAlignment.MiddleLeft : TextAlignment.MiddleCenter;
        m_MessageText.RectTransform.SetSizeWithCurrentAnchors(RectAxis.Horizontal, withIcon ? 420f : 500f);
    }

    private void OnToastComplete()
    {
        m_toastButton!.Enabled = false;
        m_Panel!.SetActive(false);
        Initial_EventsManager.Instance.InvokeOnToastHide();
    }

    private void OnButtonClicked()
    {
        m_ButtonAction?.Invoke();
        m_ButtonAction = null;
        m_toastButton!.Enabled = false;
        m_Sequence?.Kill(complete: true);
    }

    private void ShowCenterDebug() => Show(ShortDebugMessage, false, 0, true, false, null);

    private void ShowShortDebug() => Show(ShortDebugMessage, enableTop, enableIcon ? 3 : 0, false, false, null);

    private void ShowLongDebug() => Show(LongDebugMessage, enableTop, enableIcon ? 3 : 0, false, false, null);

    private void EnableShowOnTop() => enableTop = !enableTop;

    private void EnableShowIcon() => enableIcon = !enableIcon;
}
