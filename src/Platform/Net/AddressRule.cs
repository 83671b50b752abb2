using System.Net;

namespace Platform.Net;

/// <summary>Which addresses a request may go to: https anywhere, plain http only on this machine.</summary>
public static class AddressRule
{
    /// <summary>Null when the address may be used, otherwise why not.</summary>
    public static string? Check(Uri? uri, string text)
    {
        if (uri is null || !uri.IsAbsoluteUri) return $"'{text}' is not an absolute http or https address.";
        if (uri.Scheme == Uri.UriSchemeHttps) return null;
        if (uri.Scheme != Uri.UriSchemeHttp) return $"'{text}' uses the scheme '{uri.Scheme}'; only https (and http to this machine) is allowed.";
        return IsLoopback(uri) ? null : $"Plain http is refused for '{uri.Host}': only loopback hosts may be reached without https.";
    }

    private static bool IsLoopback(Uri uri) =>
        uri.IsLoopback || (IPAddress.TryParse(uri.DnsSafeHost, out var address) && IPAddress.IsLoopback(address));
}
