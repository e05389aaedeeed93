using System.Collections.Concurrent;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Microsoft.Extensions.Logging;
using Zubrik.Engine;

namespace Zubrik.Services;

/// <summary>
/// Records analytics events without blocking: a caller only formats one JSON line and puts it on
/// a bounded queue. One sender thread appends the lines to a journal in the data folder and, when
/// an endpoint is set, posts them in batches; the journal remembers how far it was delivered, so
/// events that could not be sent go with the next batch or the next start. No event carries an
/// identity: a random session id, the event's own fields and nothing about the player.
/// </summary>
public sealed partial class AnalyticsService : IDisposable
{
    public const string FolderName = "analytics";
    public const string JournalName = "events.jsonl";
    public const string SentName = "sent.txt";
    public const int MaxNameLength = 64;
    public const int MaxTextLength = 256;
    public const int MaxAttributes = 16;

    private readonly AnalyticsOptions options;
    private readonly BlockingCollection<string> queue;
    private readonly Thread sender;
    private readonly HttpClient? http;
    private readonly string session = Guid.NewGuid().ToString("N");
    private readonly List<string> memoryOutbox = new();
    private long sequence;
    private long dropped;
    private long delivered;
    private volatile bool disposed;
    private int refusedNames;

    internal AnalyticsService(AnalyticsOptions options, EngineHost? host)
    {
        this.options = options;
        Host = host;
        queue = new BlockingCollection<string>(new ConcurrentQueue<string>(), Math.Max(1, options.QueueCapacity));
        if (options.Endpoint is not null)
            http = new HttpClient(options.Handler ?? new SocketsHttpHandler(), disposeHandler: options.Handler is null) { Timeout = options.RequestTimeout };
        if (options.Folder is not null)
        {
            try { Directory.CreateDirectory(options.Folder); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                options.Logger.LogWarning(e, "The analytics folder cannot be made; events are kept in memory this run");
                this.options = CopyWithoutFolder(options);
            }
        }
        sender = new Thread(Run) { IsBackground = true, Name = "Analytics sender" };
        sender.Start();
    }

    /// <summary>Standalone, for tools and tests.</summary>
    public AnalyticsService(AnalyticsOptions options) : this(options, null) { }

    public EngineHost? Host { get; }
    public bool IsDisposed => disposed;
    public string AppKey => options.AppKey;
    public string Channel => options.Channel;

    /// <summary>Events refused because the queue was full.</summary>
    public long Dropped => Interlocked.Read(ref dropped);

    /// <summary>Events the endpoint has accepted.</summary>
    public long Delivered => Interlocked.Read(ref delivered);

    /// <summary>The journal file, or null when events are kept in memory.</summary>
    public string? JournalPath => options.Folder is { } f ? Path.Combine(f, JournalName) : null;

    /// <summary>Any thread, never blocks: queues one event; false when it was refused (bad name, full queue, stopped).</summary>
    public bool Record(string name, string? value = null, IReadOnlyDictionary<string, string>? attributes = null)
    {
        if (disposed) return false;
        if (!IsEventName(name))
        {
            if (Interlocked.Increment(ref refusedNames) <= 5)
                options.Logger.LogWarning("Analytics event name {Name} is refused: 1 to {Max} letters, digits, '_', '-' or '.'", Shorten(name ?? ""), MaxNameLength);
            return false;
        }
        var line = Format(name, value, attributes);
        bool added;
        try { added = queue.TryAdd(line); }
        catch (InvalidOperationException) { return false; }
        if (!added)
        {
            if (Interlocked.Increment(ref dropped) == 1) options.Logger.LogWarning("The analytics queue is full; events are dropped until the sender catches up");
            return false;
        }
        if (options.LogEvents) options.Logger.LogDebug("Analytics {Name} {Value}", name, value);
        return true;
    }

    public static bool IsEventName(string? name) =>
        !string.IsNullOrEmpty(name) && name.Length <= MaxNameLength
        && name.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '.');

    private string Format(string name, string? value, IReadOnlyDictionary<string, string>? attributes)
    {
        using var buffer = new MemoryStream(128);
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteNumber("seq", Interlocked.Increment(ref sequence));
            w.WriteString("time", options.Clock.Now.ToString("yyyy-MM-dd'T'HH:mm:ss.fff", CultureInfo.InvariantCulture));
            w.WriteString("session", session);
            w.WriteString("name", name);
            if (value is not null) w.WriteString("value", Clean(value));
            if (attributes is { Count: > 0 })
            {
                w.WriteStartObject("attributes");
                foreach (var (k, v) in attributes.Take(MaxAttributes)) w.WriteString(Shorten(Clean(k)), Clean(v ?? ""));
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    /// <summary>Short, one line, and without the local folders (which name the user).</summary>
    private string Clean(string text)
    {
        foreach (var (path, mark) in options.Scrub)
            text = text.Replace(path, mark, StringComparison.OrdinalIgnoreCase);
        text = text.Replace('\r', ' ').Replace('\n', ' ');
        return Shorten(text);
    }

    private static string Shorten(string text) => text.Length <= MaxTextLength ? text : text[..MaxTextLength];

    private static AnalyticsOptions CopyWithoutFolder(AnalyticsOptions o) => new()
    {
        AppKey = o.AppKey, Channel = o.Channel, Folder = null, Endpoint = o.Endpoint, Clock = o.Clock, Logger = o.Logger,
        LogEvents = o.LogEvents, Scrub = o.Scrub, QueueCapacity = o.QueueCapacity, BatchSize = o.BatchSize,
        SendInterval = o.SendInterval, RequestTimeout = o.RequestTimeout, MaxJournalBytes = o.MaxJournalBytes, Handler = o.Handler,
    };

    /// <summary>Stops taking events, lets the sender write what is queued (and try one last post), and waits for it briefly.</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        queue.CompleteAdding();
        if (!sender.Join(options.RequestTimeout + TimeSpan.FromSeconds(2)))
            options.Logger.LogWarning("The analytics sender did not stop in time; unsent events stay in the journal");
        http?.Dispose();
    }

    /// <summary>Waits until every queued event has been written (and, with an endpoint, a post attempted); for tests and tools.</summary>
    public bool Flush(TimeSpan timeout)
    {
        var deadline = Environment.TickCount64 + (long)timeout.TotalMilliseconds;
        Interlocked.Exchange(ref flushRequested, 1);
        while (Environment.TickCount64 < deadline)
        {
            if (queue.Count == 0 && Volatile.Read(ref flushRequested) == 0) return true;
            Thread.Sleep(5);
        }
        return false;
    }
}
