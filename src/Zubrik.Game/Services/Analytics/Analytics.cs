using Microsoft.Extensions.Logging;
using Zubrik.Core;
using Zubrik.Engine;

namespace Zubrik.Services;

/// <summary>
/// The analytics service the game calls: started once with an application key and a channel,
/// then named events with an optional value. Events never block the caller; a background sender
/// writes them to the data folder and posts them to the configured endpoint. The service lives in
/// its host's services; a worker thread sends through the host it was handed.
/// </summary>
public static class Analytics
{
    /// <summary>Per host: the running service and whether an early event from a worker was reported.</summary>
    private sealed class State : IDisposable
    {
        public volatile AnalyticsService? service;
        public int warnedOffThread;

        // Disposed with the host, which stops the sender and keeps what it had not sent.
        public void Dispose() => service?.Dispose();
    }

    /// <summary>The running service of the current host, or null before <see cref="Start"/>.</summary>
    public static AnalyticsService? Service => EngineHost.Current is { } host ? ServiceOf(host) : null;

    /// <summary>Any thread: the running service of <paramref name="host"/>, or null before <see cref="Start"/>.</summary>
    public static AnalyticsService? ServiceOf(EngineHost host) =>
        host.Services.TryGet<State>()?.service is { IsDisposed: false } s ? s : null;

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
        host.Services.GetOrCreate<State>().service = service;
        return service;
    }

    /// <summary>Main thread: starts the service with the configured Android key and channel unless it runs already.</summary>
    public static AnalyticsService EnsureStarted()
    {
        if (Service is { } running) return running;
        var s = GameConfig.Settings.Analytics;
        return Start(s.AndroidKey, s.Channel);
    }

    /// <summary>Main thread: records event <paramref name="name"/> on the current host (nothing without one).</summary>
    public static void Event(string name) => Record(EngineHost.Current, name, null, null);

    /// <summary>Main thread: records event <paramref name="name"/> with a text value (a label, a message).</summary>
    public static void Event(string name, string? value) => Record(EngineHost.Current, name, value, null);

    /// <summary>Main thread: records event <paramref name="name"/> with named attributes.</summary>
    public static void Event(string name, IReadOnlyDictionary<string, string> attributes) => Record(EngineHost.Current, name, null, attributes);

    /// <summary>Any thread: records event <paramref name="name"/> (with an optional text value) on <paramref name="host"/>.</summary>
    public static void Event(EngineHost host, string name, string? value = null)
    {
        ArgumentNullException.ThrowIfNull(host);
        Record(host, name, value, null);
    }

    private static void Record(EngineHost? host, string name, string? value, IReadOnlyDictionary<string, string>? attributes)
    {
        if (host is null) return;
        var service = ServiceOf(host);
        if (service is null)
        {
            if (host.IsMainThread)
            {
                // Events sent before start-up go to the configured key and channel.
                service = EnsureStarted();
            }
            else
            {
                if (Interlocked.Exchange(ref host.Services.GetOrCreate<State>().warnedOffThread, 1) == 0)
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
}
