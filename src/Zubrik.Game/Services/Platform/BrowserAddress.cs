using System.Net;

namespace Zubrik.Services;

/// <summary>
/// Which addresses the desktop hands to the browser: https ones, and plain http only to this
/// computer itself (the embedded server listens on loopback and has no certificate). Never
/// credentials in the address.
/// </summary>
public static class BrowserAddress
{
    public static bool IsOpenable(Uri url)
    {
        ArgumentNullException.ThrowIfNull(url);
        if (!url.IsAbsoluteUri || url.Host.Length == 0 || url.UserInfo.Length > 0) return false;
        if (url.Scheme == Uri.UriSchemeHttps) return true;
        return url.Scheme == Uri.UriSchemeHttp && IsLoopback(url);
    }

    private static bool IsLoopback(Uri url) =>
        url.IsLoopback || (IPAddress.TryParse(url.Host.Trim('[', ']'), out var ip) && IPAddress.IsLoopback(ip));
}
