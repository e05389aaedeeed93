using Microsoft.Extensions.Logging;
using Zubrik.Engine;

namespace Zubrik.Core;

public sealed partial class Loom
{
    /// <summary>What the dispatcher keeps per engine host; a new host starts uninitialised.</summary>
    private sealed class HostState : IDisposable
    {
        public readonly EngineHost host;
        public readonly ILogger log;
        public volatile Loom? current;
        public volatile bool initialized;
        public volatile int maxThreads = 8;
        public int numThreads;

        public HostState(EngineHost host)
        {
            this.host = host;
            log = host.LoggerFactory.CreateLogger<Loom>();
        }

        public void Dispose() => Interlocked.CompareExchange(ref shared, null, this);
    }

    // The current host's state, published so other threads can reach it without the host's globals.
    private static HostState? shared;

    /// <summary>The most background work items that may run at once (8 on a new host).</summary>
    public static int maxThreads
    {
        get => StateOnMainThread(EngineHost.RequireCurrent()).maxThreads;
        set => StateOnMainThread(EngineHost.RequireCurrent()).maxThreads =
            value >= 1 ? value : throw new ArgumentOutOfRangeException(nameof(value), "At least one work item must be allowed.");
    }

    /// <summary>Background work items running now.</summary>
    public static int numThreads => StateOnAnyThread() is { } s ? Volatile.Read(ref s.numThreads) : 0;

    internal static Loom? _current => StateOnAnyThread()?.current;

    internal static bool initialized => StateOnAnyThread()?.initialized ?? false;

    /// <summary>
    /// Runs <paramref name="action"/> on a pool thread, first waiting (1 ms at a time) while
    /// <see cref="maxThreads"/> items are running. An exception in it is logged.
    /// </summary>
    public static void RunAsync(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        Initialize();
        var state = StateOnAnyThread() ?? throw new InvalidOperationException("No engine host is running on this thread.");
        while (Volatile.Read(ref state.numThreads) >= state.maxThreads) Thread.Sleep(1);
        Interlocked.Increment(ref state.numThreads);
        ThreadPool.QueueUserWorkItem(static work => work.Run(), new BackgroundWork(state, action), preferLocal: false);
    }

    private sealed class BackgroundWork(HostState state, Action action)
    {
        public void Run()
        {
            try { action(); }
            catch (Exception e) { state.log.LogError(e, "Background work failed"); }
            finally { Interlocked.Decrement(ref state.numThreads); }
        }
    }

    private static HostState StateOnMainThread(EngineHost host)
    {
        var s = Volatile.Read(ref shared);
        if (s is not null && ReferenceEquals(s.host, host)) return s;
        s = host.Global(() => new HostState(host));
        Volatile.Write(ref shared, s);
        return s;
    }

    private static HostState? StateOnAnyThread()
    {
        var host = EngineHost.Current;
        if (host is null) return null;
        var s = Volatile.Read(ref shared);
        if (s is not null && ReferenceEquals(s.host, host)) return s;
        return host.IsMainThread ? StateOnMainThread(host) : null;
    }
}
