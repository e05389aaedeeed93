using Microsoft.Extensions.Logging;
using Zubrik.Engine;

namespace Zubrik.Services;

/// <summary>
/// Where the game sends its analytics events: by default the game's analytics service (recorded in
/// the data folder, sent to the configured endpoint); a test may install another with <see cref="Use"/>.
/// </summary>
public static class GameAnalytics
{
    private sealed class Slot
    {
        public IAnalyticsService service = EngineHost.Current?.DataFolder is null ? new LogOnlyAnalytics() : new RecordedAnalytics();
    }

    /// <summary>The service of the current host.</summary>
    public static IAnalyticsService Service =>
        EngineHost.Current is { } host ? host.Services.GetOrCreate(static () => new Slot()).service : NoHost;

    /// <summary>Installs <paramref name="service"/> on the current host.</summary>
    public static void Use(IAnalyticsService service) =>
        EngineHost.RequireCurrent().Services.GetOrCreate(static () => new Slot()).service = service ?? throw new ArgumentNullException(nameof(service));

    public static void Start(string appKey, string channel, bool logEnabled) => Safe(s => s.Start(appKey, channel, logEnabled));

    public static void Event(string name, string? value = null) => Safe(s => s.Event(name, value));

    public static void Event(string name, IReadOnlyDictionary<string, string> attributes) => Safe(s => s.Event(name, attributes));

    // Analytics never stops the game.
    private static void Safe(Action<IAnalyticsService> send)
    {
        try { send(Service); }
        catch (Exception e) { EngineHost.Current?.LoggerFactory.CreateLogger("Analytics").LogWarning(e, "An analytics call failed"); }
    }

    private static readonly IAnalyticsService NoHost = new LogOnlyAnalytics();

    /// <summary>The game's analytics service, which keeps events in the data folder and sends them on.</summary>
    private sealed class RecordedAnalytics : IAnalyticsService
    {
        public void Start(string appKey, string channel, bool logEnabled) => Zubrik.Services.Analytics.Start(appKey, channel, logEnabled);

        public void Event(string name, string? value) => Zubrik.Services.Analytics.Event(name, value);

        public void Event(string name, IReadOnlyDictionary<string, string> attributes) => Zubrik.Services.Analytics.Event(name, attributes);
    }

    private sealed class LogOnlyAnalytics : IAnalyticsService
    {
        private static ILogger Log => EngineHost.Current?.LoggerFactory.CreateLogger("Analytics") ?? Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance;

        public void Start(string appKey, string channel, bool logEnabled) => Log.LogDebug("Analytics started on channel {Channel}", channel);

        public void Event(string name, string? value) => Log.LogDebug("Analytics event {Name} {Value}", name, value);

        public void Event(string name, IReadOnlyDictionary<string, string> attributes) =>
            Log.LogDebug("Analytics event {Name} {Attributes}", name, string.Join(", ", attributes.Select(a => a.Key + "=" + a.Value)));
    }
}
