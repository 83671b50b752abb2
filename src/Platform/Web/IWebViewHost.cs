namespace Platform.Web;

/// <summary>What shows a <see cref="WebView"/>'s pages: the system browser on the desktop, a recorder in tests.</summary>
public interface IWebViewHost
{
    /// <summary>Gets ready to show pages; null on success, otherwise why it cannot.</summary>
    string? Prepare();

    /// <summary>Shows <paramref name="address"/>, an address already checked.</summary>
    void Show(Uri address);
}
