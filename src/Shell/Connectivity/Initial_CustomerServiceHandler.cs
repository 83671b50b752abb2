using Platform;
/// <summary>
/// The customer-service chooser: offers the support channels as buttons. A show whose payload carries
/// <see cref="Initial_EPayloadKey.CustomerServiceNoInternet"/> true keeps only the first channel; the popup's own
/// close brings the other two back when its hide completes.
/// </summary>
public class Initial_CustomerServiceHandler : Initial_APopupBase
{
    [SceneField] private Initial_CustomizedButton? button2;
    [SceneField] private Initial_CustomizedButton? button3;
    private int buttonCount = 3;

    /// <summary>3 in the normal form, 1 in the one-button form.</summary>
    internal int ButtonCount => buttonCount;

    /// <summary>Hides the second and third channel buttons when <paramref name="i_Value"/> is true, shows them otherwise.</summary>
    public void OneAvailableButton(bool i_Value)
    {
        Required(button2, nameof(button2)).SceneObject.SetActive(!i_Value);
        Required(button3, nameof(button3)).SceneObject.SetActive(!i_Value);
    }

    protected override void Start()
    {
        base.Start();
        Initial_EventsManager.Instance.InvokeOnToggleLoadingOverlay(false);
    }

    protected override void OnDestroy() => base.OnDestroy();

    protected override void OnClosePressed()
    {
        base.OnClosePressed();
        buttonCount = 3;
    }

    protected override void OnShowStart(Initial_Payload payload)
    {
        if (!payload.GetParam(Initial_EPayloadKey.CustomerServiceNoInternet, false)) return;
        buttonCount = 1;
        OneAvailableButton(true);
    }

    protected override void OnHideComplete()
    {
        base.OnHideComplete();
        if (buttonCount == 3) OneAvailableButton(false);
    }

    private static Initial_CustomizedButton Required(Initial_CustomizedButton? button, string field) =>
        SceneReference.Required(button, "customer-service chooser", field);
}
