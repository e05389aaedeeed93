using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using Zubrik.Engine;

namespace Zubrik.Services;

/// <summary>How an <see cref="AnalyticsService"/> records and sends.</summary>
public sealed class AnalyticsOptions
{
    public string AppKey { get; init; } = "";
    public string Channel { get; init; } = "";

    /// <summary>Where the event journal lives; null keeps unsent events in memory only.</summary>
    public string? Folder { get; init; }

    /// <summary>Where batches are posted; null records without sending.</summary>
    public Uri? Endpoint { get; init; }

    public IClock Clock { get; init; } = new SystemClock();
    public ILogger Logger { get; init; } = NullLogger.Instance;
    public bool LogEvents { get; init; }

    /// <summary>Texts replaced by a mark inside values (the home and data folders).</summary>
    public IReadOnlyList<(string Path, string Mark)> Scrub { get; init; } = [];

    /// <summary>Events waiting for the sender; beyond it new events are dropped and counted.</summary>
    public int QueueCapacity { get; init; } = 1024;

    /// <summary>Most events in one post.</summary>
    public int BatchSize { get; init; } = 50;

    /// <summary>A post is made when a batch is full or this long after the first unsent event.</summary>
    public TimeSpan SendInterval { get; init; } = TimeSpan.FromSeconds(15);

    public TimeSpan RequestTimeout { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>The journal is started afresh beyond this size (unsent events in it are given up).</summary>
    public long MaxJournalBytes { get; init; } = 2 * 1024 * 1024;

    /// <summary>The HTTP stack; null for the platform's.</summary>
    public HttpMessageHandler? Handler { get; init; }
}
