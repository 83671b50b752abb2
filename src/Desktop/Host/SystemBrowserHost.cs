using System.Diagnostics;
using Platform;
using Platform.Web;

namespace Desktop.Host;

/// <summary>
/// The desktop's web-view host, installed at start-up. It opens nothing unless the setting
/// WebView:OpenInSystemBrowser is true; then it hands the address to the system browser.
/// </summary>
internal sealed class SystemBrowserHost : IWebViewHost
{

    public string? Prepare() => null;

    public void Show(Uri address)
    {
        if (!Settings.GetBool(DesktopSettingKeys.OpenInSystemBrowser, false)) return;
        // The address goes over as one argument, never through a shell.
        var opener = OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        var start = new ProcessStartInfo(opener) { UseShellExecute = false };
        start.ArgumentList.Add(address.AbsoluteUri);
        try
        {
            using var process = Process.Start(start);
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Warning($"The system browser could not be started: {ex.Message}");
        }
    }
}
