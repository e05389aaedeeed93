using Microsoft.AspNetCore.Builder;
using Zubrik.Server.Analytics;
using Zubrik.Server.Content;
using Zubrik.Server.Social;
using Zubrik.Server.Storage;

namespace Zubrik.Server;

/// <summary>A started server and the addresses of its services; dispose it to stop listening and release the database.</summary>
public sealed class RunningServer : IAsyncDisposable
{
    private readonly WebApplication app;
    private readonly IServerStore store;
    private readonly ContentFileProvider files;
    private int disposed;

    internal RunningServer(WebApplication app, IServerStore store, ContentFileProvider files, Uri baseAddress, string analyticsPath)
    {
        this.app = app;
        this.store = store;
        this.files = files;
        BaseAddress = baseAddress;
        AnalyticsPath = analyticsPath;
    }

    /// <summary>The server's address ending with '/', e.g. "http://127.0.0.1:41234/": the content, promotion and terms base.</summary>
    public Uri BaseAddress { get; }

    /// <summary>Account server base without the trailing '/', since the client appends "/third" and the like.</summary>
    public string AccountAddress => BaseAddress.ToString().TrimEnd('/');

    /// <summary>Base of the sign-in provider's graph queries ("me?fields=…" is appended) and its sign-in calls.</summary>
    public Uri SocialAddress => new(BaseAddress, SocialEndpoints.Prefix.TrimStart('/') + "/");

    /// <summary>The IP echo: GET answers the caller's address as plain text.</summary>
    public Uri IpEchoAddress => new(BaseAddress, "ip");

    /// <summary>Geolocation host: "/" + address + "/json/" is appended.</summary>
    public string GeoAddress => AccountAddress;

    /// <summary>Where analytics events are POSTed as JSON lines.</summary>
    public Uri AnalyticsAddress => AnalyticsAt(BaseAddress);

    /// <summary>The file the analytics events are appended to.</summary>
    public string AnalyticsPath { get; }

    internal IServerStore Store => store;

    /// <summary>Where each service of this server answers, for a client to point its settings at.</summary>
    public ServiceAddresses Addresses => AddressesAt(BaseAddress);

    /// <summary>
    /// Where each service of a server at <paramref name="baseAddress"/> (ending with '/') answers, for a
    /// client that sets itself up before the server has started.
    /// </summary>
    public static ServiceAddresses AddressesAt(Uri baseAddress)
    {
        ArgumentNullException.ThrowIfNull(baseAddress);
        var root = baseAddress.ToString();
        return new(
            Content: root,
            Account: root.TrimEnd('/'),
            Promotion: root,
            Terms: root,
            IpEcho: new Uri(baseAddress, "ip").ToString(),
            Geo: root.TrimEnd('/'));
    }

    /// <summary>Where a server at <paramref name="baseAddress"/> receives analytics events.</summary>
    public static Uri AnalyticsAt(Uri baseAddress) => new(baseAddress, AnalyticsSink.Route.TrimStart('/'));

    /// <summary>Completes when the server has been told to stop.</summary>
    public Task WaitForShutdownAsync(CancellationToken ct = default) => app.WaitForShutdownAsync(ct);

    public async ValueTask DisposeAsync()
    {
        if (Interlocked.Exchange(ref disposed, 1) != 0)
            return;
        await app.StopAsync();
        await app.DisposeAsync();
        await store.DisposeAsync();
        files.Dispose();
    }
}
