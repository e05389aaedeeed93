using Microsoft.Extensions.Logging;
using Zubrik.Engine;

namespace Zubrik.Services;

/// <summary>Where no browser was attached (tests, headless runs): the address is logged, not opened.</summary>
public sealed class NoBrowser : IUrlOpener
{
    public void Open(Uri url) =>
        EngineHost.Current?.LoggerFactory.CreateLogger<NoBrowser>().LogInformation("No browser is attached; {Url} is not opened", url.AbsoluteUri);
}
