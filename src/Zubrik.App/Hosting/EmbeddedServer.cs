using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Zubrik.Content.Publish;
using Zubrik.Core;
using Zubrik.Server;

namespace Zubrik.App.Hosting;

/// <summary>How far the embedded server has come.</summary>
public enum EmbeddedServerState { Starting, Ready, Failed }

/// <summary>
/// The content and account server the App runs in-process on 127.0.0.1: the shipped content is
/// published into the data folder when its stamp changed (under a lock file, so two Apps on one
/// data folder never write the tree at once), then Kestrel starts over it. All of it runs in the
/// background; its port is chosen before, so the game's settings are whole from the first frame
/// and only what needs an answer waits, through <see cref="WhenReady"/>.
/// </summary>
public sealed class EmbeddedServer : IDisposable
{
    public const string TreeFolderName = "server";
    public const string StampFileName = "server.stamp";
    public const string LockFileName = "server.lock";
    public const string StoreFolderName = "server-data";

    /// <summary>How long a second App waits for another one's publishing before it gives up on the embedded server.</summary>
    public static readonly TimeSpan LockTimeout = TimeSpan.FromSeconds(120);

    private readonly string dataFolder;
    private readonly string contentFolder;
    private readonly string appVersion;
    private readonly GameSettings settings;
    private readonly ILogger log;
    private readonly ILoggerFactory loggerFactory;
    private readonly CancellationTokenSource stopping = new();
    private readonly TaskCompletionSource<bool> ready = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly Stopwatch sinceStart = Stopwatch.StartNew();
    private Task? work;
    private volatile RunningServer? running;
    private volatile EmbeddedServerState state = EmbeddedServerState.Starting;
    private volatile bool publishing = true;

    private EmbeddedServer(string dataFolder, string contentFolder, string appVersion, GameSettings settings, ILoggerFactory loggerFactory, Uri baseAddress)
    {
        this.dataFolder = dataFolder;
        this.contentFolder = contentFolder;
        this.appVersion = appVersion;
        this.settings = settings;
        this.loggerFactory = loggerFactory;
        log = loggerFactory.CreateLogger("EmbeddedServer");
        BaseAddress = baseAddress;
    }

    /// <summary>Where the server listens (once <see cref="State"/> is ready): "http://127.0.0.1:PORT/".</summary>
    public Uri BaseAddress { get; }

    public ServiceAddresses Addresses => RunningServer.AddressesAt(BaseAddress);
    public Uri AnalyticsAddress => RunningServer.AnalyticsAt(BaseAddress);

    public EmbeddedServerState State => state;

    /// <summary>The published tree the server serves.</summary>
    public string TreeFolder => Path.Combine(dataFolder, TreeFolderName);

    /// <summary>Time spent publishing (or finding the tree current), in milliseconds; set once ready.</summary>
    public double PublishMs { get; private set; }

    /// <summary>True when the tree of an earlier start was reused, false when it was published now.</summary>
    public bool Reused { get; private set; }

    /// <summary>Time Kestrel took to start listening, in milliseconds.</summary>
    public double ListenMs { get; private set; }

    /// <summary>Completes (never faults) when the server listens (true) or has given up (false).</summary>
    public Task<bool> Settled => ready.Task;

    /// <summary>
    /// Any thread: completes with true once the server listens, with false when it failed or
    /// <paramref name="timeout"/> passed first. What needs the server (the boot screen's version
    /// fetch, a download) awaits this before its first request; nothing else waits.
    /// </summary>
    public async Task<bool> WhenReady(TimeSpan timeout)
    {
        if (ready.Task.IsCompleted) return await ready.Task.ConfigureAwait(false);
        using var give = CancellationTokenSource.CreateLinkedTokenSource(stopping.Token);
        var finished = await Task.WhenAny(ready.Task, Task.Delay(timeout, give.Token)).ConfigureAwait(false);
        // The timer goes with the answer, not at the end of the time-out.
        await give.CancelAsync().ConfigureAwait(false);
        return finished == ready.Task && await ready.Task.ConfigureAwait(false);
    }

    /// <summary>
    /// Starts the embedded server in the background when <paramref name="configured"/> leaves a
    /// service without a server and a content source is shipped; null otherwise. The settings the
    /// game should use come back in <paramref name="effective"/>: the empty ones point at it.
    /// </summary>
    public static EmbeddedServer? Start(GameSettings configured, string dataFolder, string? contentFolder, string appVersion,
        ILoggerFactory loggerFactory, out GameSettings effective)
    {
        effective = configured;
        if (!EmbeddedServerSettings.NeedsEmbedded(configured) || contentFolder is null) return null;
        var hold = HoldFreePort();
        var server = new EmbeddedServer(dataFolder, contentFolder, appVersion, configured, loggerFactory,
            new Uri($"http://127.0.0.1:{((IPEndPoint)hold.LocalEndpoint).Port}/"));
        server.portHold = hold;
        effective = EmbeddedServerSettings.Fill(configured, server.Addresses, server.AnalyticsAddress);
        // At once, beside the window's own start-up: measured, the first frame comes no later for it.
        server.work = Task.Run(server.RunAsync);
        return server;
    }

    // The chosen port stays bound while the tree is published, so another program (another game
    // starting at the same moment) cannot be handed it; it is let go just before the server binds it.
    private TcpListener? portHold;

    /// <summary>A loopback port bound now and held until the server takes it.</summary>
    private static TcpListener HoldFreePort()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return listener;
    }

    private void ReleasePort() => Interlocked.Exchange(ref portHold, null)?.Stop();

    private async Task RunAsync()
    {
        try
        {
            var published = Stopwatch.StartNew();
            publishing = true;
            try
            {
                PrepareTree();
            }
            finally
            {
                publishing = false;
            }
            PublishMs = published.Elapsed.TotalMilliseconds;
            stopping.Token.ThrowIfCancellationRequested();

            var listening = Stopwatch.StartNew();
            ReleasePort();
            var server = await ZubrikServer.StartAsync(new ServerOptions
            {
                ContentRoot = TreeFolder,
                DatabasePath = Path.Combine(dataFolder, StoreFolderName, "server.db"),
                Urls = BaseAddress.ToString().TrimEnd('/'),
                LoggerFactory = loggerFactory,
            }, stopping.Token).ConfigureAwait(false);
            ListenMs = listening.Elapsed.TotalMilliseconds;
            running = server;
            if (stopping.IsCancellationRequested)
            {
                await server.DisposeAsync().ConfigureAwait(false);
                running = null;
                throw new OperationCanceledException();
            }
            state = EmbeddedServerState.Ready;
            using var self = Process.GetCurrentProcess();
            var sinceLaunch = DateTime.UtcNow - self.StartTime.ToUniversalTime();
            log.LogInformation(System.FormattableString.Invariant(
                $"Embedded server {BaseAddress} ready {sinceStart.Elapsed.TotalMilliseconds:0} ms after its start, {sinceLaunch.TotalMilliseconds:0} ms after launch (content {(Reused ? "reused" : "published")} in {PublishMs:0} ms, Kestrel {ListenMs:0} ms)"));
            ready.TrySetResult(true);
        }
        catch (OperationCanceledException)
        {
            ReleasePort();
            state = EmbeddedServerState.Failed;
            ready.TrySetResult(false);
        }
        catch (Exception e)
        {
            ReleasePort();
            state = EmbeddedServerState.Failed;
            log.LogWarning("The embedded server did not start ({Reason}); services without a configured server are unavailable this run", e.Message);
            ready.TrySetResult(false);
        }
    }

    /// <summary>Under the data folder's lock: reuses the tree when its stamp matches the shipped content, else publishes it.</summary>
    private void PrepareTree()
    {
        Directory.CreateDirectory(dataFolder);
        using var held = Lock(Path.Combine(dataFolder, LockFileName));
        RemoveLeftovers();
        // The publisher encrypts with the key installed for this thread, which runs no engine host.
        GameConfig.Configure(settings);
        try
        {
            var stamp = ShippedContent.Stamp(contentFolder, appVersion, settings.DataFiles);
            var stampFile = Path.Combine(dataFolder, StampFileName);
            var current = File.Exists(stampFile) ? File.ReadAllText(stampFile).Trim() : null;
            if (current == stamp && File.Exists(Path.Combine(TreeFolder, ServerTree.VersionPath)))
            {
                Reused = true;
                return;
            }
            // Gone before the swap: a stop between the swap and the new stamp republishes next time.
            File.Delete(stampFile);
            var result = new ContentPublisher(log).PublishServerTree(contentFolder, TreeFolder, appVersion);
            if (!result.Succeeded)
                throw new IOException($"publishing the shipped content failed ({result.Status}): {string.Join("; ", result.Problems.Take(3))}");
            var temp = stampFile + ".partial";
            File.WriteAllText(temp, stamp + "\n");
            File.Move(temp, stampFile, overwrite: true);
        }
        finally
        {
            GameConfig.Configure(new GameSettings());
        }
    }

    /// <summary>The lock file held exclusively; waits while another App holds it.</summary>
    private FileStream Lock(string path)
    {
        var deadline = Stopwatch.StartNew();
        var waited = false;
        while (true)
        {
            try
            {
                return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            }
            catch (IOException) when (deadline.Elapsed < LockTimeout)
            {
                if (!waited) log.LogInformation("Another Zubrik is preparing the server content in {DataFolder}; waiting", dataFolder);
                waited = true;
                stopping.Token.ThrowIfCancellationRequested();
                Thread.Sleep(50);
            }
        }
    }

    // A publish cut short (the App was closed while it wrote) leaves its staging folder; only this lock's holder may clear it.
    private void RemoveLeftovers()
    {
        foreach (var dir in Directory.GetDirectories(dataFolder, "." + TreeFolderName + ".*"))
        {
            var name = Path.GetFileName(dir);
            if (!name.StartsWith("." + TreeFolderName + ".partial-", StringComparison.Ordinal)
                && !name.StartsWith("." + TreeFolderName + ".old-", StringComparison.Ordinal)) continue;
            try
            {
                Directory.Delete(dir, recursive: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.LogWarning("A leftover folder {Folder} could not be removed: {Reason}", dir, e.Message);
            }
        }
    }

    /// <summary>Stops the server; a publish still running is left to end with the process (its staging folder is cleared next start).</summary>
    public void Dispose()
    {
        stopping.Cancel();
        // Interlocked: the worker may be letting the port go at this very moment.
        Interlocked.Exchange(ref portHold, null)?.Stop();
        // Publishing cannot be interrupted and is safe to cut short, so only a starting Kestrel is waited for.
        if (work is not null && !publishing) ((IAsyncResult)work).AsyncWaitHandle.WaitOne(TimeSpan.FromSeconds(5));
        if (running is { } server)
        {
            running = null;
            var stop = server.DisposeAsync().AsTask();
            ((IAsyncResult)stop).AsyncWaitHandle.WaitOne(TimeSpan.FromSeconds(5));
        }
        ready.TrySetResult(false);
    }
}
