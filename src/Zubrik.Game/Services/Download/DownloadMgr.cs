using Microsoft.Extensions.Logging;
using Zubrik.Engine;

namespace Zubrik.Services;

/// <summary>
/// Background downloads on up to <see cref="MAX_THREAD_COUNT"/> worker threads, with resumable
/// transfers and endless retries while the network is up. Callbacks are only ever called on the
/// main thread, from <see cref="Pump"/>, which the waiting screen calls once per frame; workers
/// move finished files into place whether or not anyone pumps. One manager per host.
/// </summary>
public sealed partial class DownloadMgr : IDisposable
{
    public const int MAX_THREAD_COUNT = 20;

    /// <summary>Failed attempts after which the error callback fires.</summary>
    private static readonly int[] ReportedAttempts = [3, 10, 100];

    private readonly Queue<DownloadFileMac> _readyList = new();
    private readonly Dictionary<Thread, DownloadFileMac?> _runningList = new();
    private readonly List<DownloadUnit> _completeList = new();
    private readonly List<DownloadFileMac> _errorList = new();
    private readonly object _lock = new();
    private readonly HttpFileClient http;
    private readonly ILogger log;
    private readonly CancellationTokenSource closing = new();
    private bool disposed;

    private DownloadMgr(EngineHost host)
    {
        // The host's client allows WebTransport.MaxConnectionsPerServer (100) connections per server.
        http = WebTransport.For(host).Files;
        log = host.LoggerFactory.CreateLogger("Zubrik.Data.DownloadMgr");
    }

    /// <summary>The manager of the current host, made on first use (on the main thread).</summary>
    public static DownloadMgr Instance
    {
        get
        {
            var host = EngineHost.RequireCurrent();
            return host.Services.GetOrCreate(() => new DownloadMgr(host));
        }
    }

    /// <summary>Worker threads that exist now.</summary>
    public int WorkerCount
    {
        get { lock (_lock) return _runningList.Count; }
    }

    /// <summary>Jobs waiting for a worker.</summary>
    public int QueuedCount
    {
        get { lock (_lock) return _readyList.Count; }
    }

    /// <summary>
    /// Runs the job on the calling thread, up to three attempts; true when the file is complete.
    /// No callback is called. It blocks the caller, but only on its own sockets (bounded by the
    /// request and read time-outs), never on the main thread's work, so it cannot deadlock a frame.
    /// </summary>
    public bool DownloadSync(DownloadUnit info)
    {
        ArgumentNullException.ThrowIfNull(info);
        var mac = new DownloadFileMac(info, http, log, closing.Token);
        for (var i = 0; i < 3; i++)
        {
            if (closing.IsCancellationRequested) return false;
            mac.Run();
            if (mac._state == DownloadMacState.Complete) return true;
        }
        return false;
    }

    /// <summary>Queues the job; starts a worker at once when fewer than <see cref="MAX_THREAD_COUNT"/> exist.</summary>
    public void DownloadAsync(DownloadUnit info)
    {
        ArgumentNullException.ThrowIfNull(info);
        ObjectDisposedException.ThrowIf(disposed, this);
        lock (_lock)
        {
            _readyList.Enqueue(new DownloadFileMac(info, http, log, closing.Token));
            if (_runningList.Count < MAX_THREAD_COUNT) StartWorkerLocked();
        }
    }

    /// <summary>Cancels the job: none of its callbacks is called afterwards. A transfer already running finishes.</summary>
    public void DeleteDownload(DownloadUnit info)
    {
        lock (_lock) info.isDelete = true;
    }

    /// <summary>Cancels every queued, running and finished-but-unreported job; running transfers finish unreported.</summary>
    public void ClearAllDownloads()
    {
        lock (_lock)
        {
            foreach (var job in _readyList) job.Unit.isDelete = true;
            _readyList.Clear();
            foreach (var job in _runningList.Values)
                if (job is not null) job.Unit.isDelete = true;
            foreach (var unit in _completeList) unit.isDelete = true;
            foreach (var job in _errorList) job.Unit.isDelete = true;
        }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        closing.Cancel();
        Thread[] workers;
        lock (_lock)
        {
            _readyList.Clear();
            workers = _runningList.Keys.ToArray();
        }
        // Transfers stop at their next read; the wait is bounded so a stuck socket cannot hold the exit.
        var deadline = Environment.TickCount64 + 3000;
        foreach (var w in workers)
        {
            var left = (int)Math.Max(0, deadline - Environment.TickCount64);
            if (!w.Join(left)) log.LogWarning("A download worker did not stop in time");
        }
    }
}
