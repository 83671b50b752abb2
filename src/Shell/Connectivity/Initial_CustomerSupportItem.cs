using Platform;

/// <summary>Turns a button into a support channel: a click announces the channel's index and opens the page popup.</summary>
public class Initial_CustomerSupportItem : Behaviour
{
    [SceneField] private int m_Idx;
    [SceneField] private Initial_CustomizedButton? m_Button;

    protected override void Start() => SubscribeToEvents();

    protected override void OnDestroy() => UnsubscribeFromEvents();

    private void SubscribeToEvents()
    {
        if (m_Button == null) throw new InvalidOperationException($"The support item {Name} has no button.");
        m_Button.onClickEvent += OnClickEvent;
    }

    // A button destroyed first still gives the handler up.
    private void UnsubscribeFromEvents()
    {
        if (m_Button is not null) m_Button.onClickEvent -= OnClickEvent;
    }

    private void OnClickEvent()
    {
        Initial_EventsManager.Instance.InvokeOnGetCustomerSupport(m_Idx);
        OnShowCustomerSupportPage();
    }

    private static void OnShowCustomerSupportPage() =>
        Initial_PopupsManager.Instance.ShowPopup(Initial_EPopupKey.CUSTOMER_PAGE, null, true);
}
