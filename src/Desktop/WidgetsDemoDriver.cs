using Nortak.Preloader;
using Platform;

namespace Desktop;

/// <summary>The widgets demo scene's buttons: a toast with the check icon, and the loading overlay through the hub.</summary>
internal sealed class WidgetsDemoDriver : Behaviour
{
    public void ShowToast() => Initial_ToastUIHandler.Instance.Show("Saved", i_ShowIcon: 1);

    public void ShowLoading() => Initial_EventsManager.Instance.InvokeOnToggleLoadingOverlay(true);
}
