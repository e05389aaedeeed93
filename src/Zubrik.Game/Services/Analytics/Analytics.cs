using Microsoft.Extensions.Logging;
using Zubrik.Core;
using Zubrik.Engine;

namespace Zubrik.Services;

/// <summary>
/// The analytics service the game calls: started once with an application key and a channel,
/// then named events with an optional value from any thread. Events never block the caller;
/// a background sender writes them to the data folder and posts them to the configured endpoint.
/// </summary>
public static class Analytics
{
    private static AnalyticsService? active;
    private static int warnedOffThread;

    /// <summary>The running service of the current host, or null before <see cref="Start"/>.</summary>
    public static AnalyticsService? Service
    {
        get
        {
            var s = Volatile.Read(ref active);
            return s is not null && !s.IsDisposed && ReferenceEquals(s.Host, EngineHost.Current) ? s : null;
        }
    }

    /// <summary>
    /// Main thread: starts the service for the current host with <paramref name="appKey"/> and
    /// <paramref name="channel"/>; a second start on the same host changes nothing.
    /// <paramref name="logging"/> logs every event at debug level.
    /// </summary>
    public static AnalyticsService Start(string appKey, string channel, bool logging = false)
    {
        var host = EngineHost.RequireCurrent();
        if (Service is { } running) return running;
        var settings = GameConfig.Settings.Analytics;
        Uri? endpoint = settings.Endpoint.Length > 0 && Uri.TryCreate(settings.Endpoint, UriKind.Absolute, out var u) ? u : null;
        var service = new AnalyticsService(new AnalyticsOptions
        {
            AppKey = appKey ?? "",
            Channel = channel ?? "",
            Folder = host.DataFolder is { } data ? Path.Combine(data, AnalyticsService.FolderName) : null,
            Endpoint = endpoint,
            Clock = host.Clock,
            Logger = host.LoggerFactory.CreateLogger(typeof(Analytics).FullName!),
            LogEvents = logging,
            Scrub = ScrubList(host),
        }, host);
        // Disposed with the host, which stops the sender and keeps what it had not sent.
        host.Global(() => new Registration(service));
        Volatile.Write(ref active, service);
        return service;
    }

    /// <summary>Main thread: starts the service with the configured Android key and channel unless it runs already.</summary>
    public static AnalyticsService EnsureStarted()
    {
        if (Service is { } running) return running;
        var s = GameConfig.Settings.Analytics;
        return Start(s.AndroidKey, s.Channel);
    }

    /// <summary>Any thread: records event <paramref name="name"/>.</summary>
    public static void Event(string name) => Record(name, null, null);

    /// <summary>Any thread: records event <paramref name="name"/> with a text value (a label, a message).</summary>
    public static void Event(string name, string? value) => Record(name, value, null);

    /// <summary>Any thread: records event <paramref name="name"/> with named attributes.</summary>
    public static void Event(string name, IReadOnlyDictionary<string, string> attributes) => Record(name, null, attributes);

    private static void Record(string name, string? value, IReadOnlyDictionary<string, string>? attributes)
    {
        var service = Service;
        if (service is null)
        {
            var host = EngineHost.Current;
            if (host is null) return;
            if (host.IsMainThread)
            {
                // Events sent before start-up go to the configured key and channel.
                service = EnsureStarted();
            }
            else
            {
                if (Interlocked.Exchange(ref warnedOffThread, 1) == 0)
                    host.LoggerFactory.CreateLogger(typeof(Analytics).FullName!)
                        .LogWarning("Analytics event {Name} arrived from another thread before the service started; it is dropped", name);
                return;
            }
        }
        service.Record(name, value, attributes);
    }

    /// <summary>Paths that must not leave the machine inside an event's text (they carry the user's name).</summary>
    private static IReadOnlyList<(string Path, string Mark)> ScrubList(EngineHost host)
    {
        var list = new List<(string, string)>();
        if (host.DataFolder is { Length: > 1 } data) list.Add((data.TrimEnd('/', '\\'), "<data>"));
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (home.Length > 1) list.Add((home.TrimEnd('/', '\\'), "~"));
        return list;
    }

    private sealed class Registration(AnalyticsService service) : IDisposable
    {
        public void Dispose()
        {
            Interlocked.CompareExchange(ref active, null, service);
            service.Dispose();
        }
    }
}
