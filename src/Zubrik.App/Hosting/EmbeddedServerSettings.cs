using Zubrik.Core;
using Zubrik.Server;

namespace Zubrik.App.Hosting;

/// <summary>
/// The game's server settings for a server the App runs itself. The conversion lives here so the
/// server never depends on the game: it reports plain addresses, the App turns them into settings.
/// </summary>
public static class EmbeddedServerSettings
{
    public static ServerSettings From(ServiceAddresses addresses) => new()
    {
        Content = addresses.Content,
        Account = addresses.Account,
        Promotion = addresses.Promotion,
        Terms = addresses.Terms,
        IpEcho = addresses.IpEcho,
        Geo = addresses.Geo,
    };

    public static ServerSettings From(RunningServer server) => From(server.Addresses);
}
