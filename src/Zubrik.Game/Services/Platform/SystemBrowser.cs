using System.Diagnostics;
using Microsoft.Extensions.Logging;

namespace Zubrik.Services;

/// <summary>The operating system's own address opener, started with the address as its one argument (never through a shell).</summary>
public sealed class SystemBrowser(ILogger log) : IUrlOpener
{
    public void Open(Uri url)
    {
        if (!BrowserAddress.IsOpenable(url)) throw new ArgumentException("Only https addresses (or http on this computer) are opened.", nameof(url));
        var program = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        var start = new ProcessStartInfo(program) { UseShellExecute = false };
        start.ArgumentList.Add(url.AbsoluteUri);
        using var process = Process.Start(start);
        log.LogInformation("Opened {Url} in the browser", url.AbsoluteUri);
    }
}
