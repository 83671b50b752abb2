using System.Collections;
using Nortak.Preloader;
using Platform;

namespace Desktop.Demos;

/// <summary>
/// The widgets demo scene's buttons: a toast with the check icon, and the loading overlay through the hub, which
/// the demo switches off again after a few seconds. While the overlay is on, whoever switched it, the dimmer
/// darkens the screen beneath it.
/// </summary>
internal sealed class WidgetsDemoDriver : Behaviour
{
    [SceneField] private SceneObject? dimmer = null;
    [SceneField] private float loadingSeconds = 3f;

    private RoutineHandle? loading;

    public void ShowToast() => Initial_ToastUIHandler.Instance.Show("Saved", i_ShowIcon: 1);

    public void ShowLoading()
    {
        StopRoutine(loading);
        Initial_EventsManager.Instance.InvokeOnToggleLoadingOverlay(true);
        loading = StartRoutine(EndLoading());
    }

    protected override void Start()
    {
        OnToggleLoadingOverlay(false);
        Initial_EventsManager.Instance.OnToggleLoadingOverlay += OnToggleLoadingOverlay;
    }

    protected override void OnDestroy() => Initial_EventsManager.Instance.OnToggleLoadingOverlay -= OnToggleLoadingOverlay;

    private IEnumerator EndLoading()
    {
        yield return Wait.Seconds(loadingSeconds);
        Initial_EventsManager.Instance.InvokeOnToggleLoadingOverlay(false);
    }

    private void OnToggleLoadingOverlay(bool enable)
    {
        if (dimmer != null) dimmer.SetActive(enable);
    }
}
