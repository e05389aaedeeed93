using Microsoft.Extensions.Logging;
using Zubrik.Server.Geo;
using Zubrik.Server.Promotion;

namespace Zubrik.Server;

/// <summary>Everything a <see cref="ZubrikServer"/> needs to start; only <see cref="ContentRoot"/> is required.</summary>
public sealed class ServerOptions
{
    /// <summary>The published content tree served under "/" ("Zubrik/conf/…", "V2/…", "protocol/…").</summary>
    public string ContentRoot { get; set; } = "";

    /// <summary>SQLite file of the accounts and sign-ins; created if missing. Ignored when <see cref="PostgresConnectionString"/> is set.</summary>
    public string? DatabasePath { get; set; }

    /// <summary>When set, accounts and sign-ins live in this PostgreSQL database instead of SQLite. Never logged.</summary>
    public string? PostgresConnectionString { get; set; }

    /// <summary>Where Kestrel listens; port 0 picks a free port. Loopback only unless a caller widens it.</summary>
    public string Urls { get; set; } = "http://127.0.0.1:0";

    /// <summary>Address put into links the server hands out (avatar pictures); defaults to the address the request came to.</summary>
    public Uri? PublicBaseAddress { get; set; }

    /// <summary>Country given to loopback and private addresses, two upper-case letters.</summary>
    public string DefaultCountry { get; set; } = "US";

    /// <summary>Address ranges looked up before the built-in table.</summary>
    public IList<GeoRange> GeoRanges { get; set; } = new List<GeoRange>();

    /// <summary>JSON-lines file of received analytics events; defaults to "analytics.jsonl" beside the SQLite file, or in the working folder with PostgreSQL.</summary>
    public string? AnalyticsPath { get; set; }

    /// <summary>Size at which the analytics file is rotated; one previous file is kept, so the sink never holds more than twice this.</summary>
    public long AnalyticsMaxBytes { get; set; } = 8 * 1024 * 1024;

    /// <summary>Largest analytics batch accepted in one request.</summary>
    public int AnalyticsMaxRequestBytes { get; set; } = 256 * 1024;

    /// <summary>How long an access token of the sign-in provider stays valid.</summary>
    public TimeSpan TokenLifetime { get; set; } = TimeSpan.FromDays(30);

    /// <summary>The one client the browser sign-in serves: the game.</summary>
    public string OAuthClientId { get; set; } = "zubrik-game";

    /// <summary>How long a code from the sign-in page may wait to be traded for a token.</summary>
    public TimeSpan AuthorizationCodeLifetime { get; set; } = TimeSpan.FromMinutes(2);

    /// <summary>How long a session of the account API, opened by "/third", stays valid.</summary>
    public TimeSpan SessionLifetime { get; set; } = TimeSpan.FromDays(30);

    /// <summary>The span over which failed password sign-ins are counted.</summary>
    public TimeSpan SignInFailureWindow { get; set; } = TimeSpan.FromMinutes(15);

    /// <summary>Failed sign-ins to one e-mail, within the window, after which it is refused until the window passes.</summary>
    public int SignInFailuresPerAccount { get; set; } = 5;

    /// <summary>Failed sign-ins from one network address, within the window, after which it is refused.</summary>
    public int SignInFailuresPerAddress { get; set; } = 30;

    /// <summary>Largest save text ("per_data") the account API stores, in UTF-8 bytes.</summary>
    public int MaxSaveBytes { get; set; } = 1024 * 1024;

    /// <summary>Apps listed by a generated "V2/GameAndroid.xml" when the content tree has none.</summary>
    public IList<PromotionApp> PromotionApps { get; set; } = new List<PromotionApp>();

    /// <summary>Clock for token expiry and analytics stamps.</summary>
    public TimeProvider TimeProvider { get; set; } = TimeProvider.System;

    /// <summary>Logging of the server; none when absent.</summary>
    public ILoggerFactory? LoggerFactory { get; set; }
}
