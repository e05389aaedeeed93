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

    /// <summary>True when some service has no server named in <paramref name="settings"/>, so the embedded one is wanted.</summary>
    public static bool NeedsEmbedded(GameSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var s = settings.Servers;
        return new[] { s.Content, s.Account, s.Promotion, s.Terms, s.IpEcho, s.Geo, settings.Analytics.Endpoint }.Any(string.IsNullOrEmpty);
    }

    /// <summary>
    /// A copy of <paramref name="configured"/> whose empty server settings (and empty analytics
    /// endpoint) name the embedded server's services; a setting that names a server is kept.
    /// </summary>
    public static GameSettings Fill(GameSettings configured, ServiceAddresses embedded, Uri analytics)
    {
        ArgumentNullException.ThrowIfNull(configured);
        ArgumentNullException.ThrowIfNull(embedded);
        static string Pick(string given, string fallback) => string.IsNullOrEmpty(given) ? fallback : given;
        var s = configured.Servers;
        var a = configured.Analytics;
        return new GameSettings
        {
            Servers = new ServerSettings
            {
                Content = Pick(s.Content, embedded.Content),
                Account = Pick(s.Account, embedded.Account),
                Promotion = Pick(s.Promotion, embedded.Promotion),
                Terms = Pick(s.Terms, embedded.Terms),
                IpEcho = Pick(s.IpEcho, embedded.IpEcho),
                Geo = Pick(s.Geo, embedded.Geo),
                DetectCountry = s.DetectCountry,
            },
            DataFiles = configured.DataFiles,
            Store = configured.Store,
            Analytics = new AnalyticsSettings
            {
                AndroidKey = a.AndroidKey,
                IosKey = a.IosKey,
                Channel = a.Channel,
                Endpoint = Pick(a.Endpoint, analytics.ToString()),
            },
            Ads = configured.Ads,
        };
    }
}
