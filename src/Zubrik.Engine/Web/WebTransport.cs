using System.Collections.Concurrent;
using System.Net;

namespace Zubrik.Engine;

/// <summary>
/// The web layer of one engine host: its one <see cref="HttpClient"/>, the queue through which
/// finished requests reach the main thread (drained at <see cref="FrameStage.MainThreadQueue"/>),
/// and a cache folder for downloaded media that must stay on disk while a clip streams from it.
/// </summary>
public sealed class WebTransport : IDisposable
{
    /// <summary>Simultaneous connections to one server.</summary>
    public const int MaxConnectionsPerServer = 100;

    private readonly EngineHost host;
    private readonly ConcurrentQueue<WebRequest> finished = new();
    private readonly CancellationTokenSource closing = new();
    private readonly Action drain;
    private string? cacheFolder;
    private int cacheCounter;
    private bool disposed;

    private WebTransport(EngineHost host)
    {
        this.host = host;
        Log = host.LoggerFactory.CreateLogger("Web");
        Http = new HttpClient(new SocketsHttpHandler
        {
            MaxConnectionsPerServer = MaxConnectionsPerServer,
            AutomaticDecompression = DecompressionMethods.None,
            ConnectTimeout = TimeSpan.FromSeconds(30),
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        })
        {
            Timeout = Timeout.InfiniteTimeSpan,
        };
        Files = new HttpFileClient(Http);
        // Taken once: a request still running when the host goes reads it after the source is disposed.
        Closing = closing.Token;
        drain = Drain;
        host.AddStageHandler(FrameStage.MainThreadQueue, drain);
    }

    /// <summary>The transport of <paramref name="host"/>, made on first use. Call it on the main thread.</summary>
    public static WebTransport For(EngineHost host) => host.Services.GetOrCreate(() => new WebTransport(host));

    /// <summary>The host's one HTTP client; every request of the host goes through it.</summary>
    public HttpClient Http { get; }

    /// <summary>The blocking client for worker threads, over the same <see cref="Http"/>.</summary>
    public HttpFileClient Files { get; }

    internal ILogger Log { get; }

    internal EngineHost Host => host;

    /// <summary>Cancelled when the host goes away; in-flight requests stop.</summary>
    internal CancellationToken Closing { get; }

    /// <summary>Requests sent and not yet delivered to the main thread.</summary>
    public int InFlight => Volatile.Read(ref inFlight);

    private int inFlight;

    internal void Started() => Interlocked.Increment(ref inFlight);

    internal void Finished(WebRequest request)
    {
        if (disposed) return;
        finished.Enqueue(request);
    }

    /// <summary>A fresh file name in the host's web cache, with <paramref name="extension"/>.</summary>
    internal string NewCacheFile(string extension)
    {
        cacheFolder ??= Directory.CreateTempSubdirectory("zubrik-web-").FullName;
        var n = Interlocked.Increment(ref cacheCounter);
        return Path.Combine(cacheFolder, n.ToString(System.Globalization.CultureInfo.InvariantCulture) + extension);
    }

    private void Drain()
    {
        // Only what was queued before this step: a completion that sends a new request waits for the next frame.
        var count = finished.Count;
        for (var i = 0; i < count && finished.TryDequeue(out var request); i++)
        {
            Interlocked.Decrement(ref inFlight);
            request.Deliver(host);
        }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        host.RemoveStageHandler(FrameStage.MainThreadQueue, drain);
        closing.Cancel();
        Http.Dispose();
        closing.Dispose();
        if (cacheFolder is not null)
        {
            try { Directory.Delete(cacheFolder, recursive: true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.LogDebug("Web cache {Folder} stays: {Reason}", cacheFolder, e.Message); }
        }
    }
}
