using Microsoft.Extensions.Logging;
using Zubrik.Engine;

namespace Zubrik.Core;

public sealed partial class Loom
{
    /// <summary>What the dispatcher keeps per engine host, in the host's services; a new host starts uninitialised.</summary>
    private sealed class HostState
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
    }

    /// <summary>The most background work items that may run at once (8 on a new host).</summary>
    public static int maxThreads
    {
        get => StateOf(EngineHost.RequireCurrent()).maxThreads;
        set => StateOf(EngineHost.RequireCurrent()).maxThreads =
            value >= 1 ? value : throw new ArgumentOutOfRangeException(nameof(value), "At least one work item must be allowed.");
    }

    /// <summary>Background work items running now on the current host.</summary>
    public static int numThreads => EngineHost.Current is { } host ? Volatile.Read(ref StateOf(host).numThreads) : 0;

    internal static Loom? _current => EngineHost.Current is { } host ? StateOf(host).current : null;

    internal static bool initialized => EngineHost.Current is { } host && StateOf(host).initialized;

    /// <summary>Any thread: the dispatcher of <paramref name="host"/>, or null while none was made or once it was disabled. Makes nothing.</summary>
    public static Loom? For(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        return host.Services.TryGet<HostState>()?.current;
    }

    /// <summary>
    /// Main thread: runs <paramref name="action"/> on a pool thread, first waiting (1 ms at a time)
    /// while <see cref="maxThreads"/> items are running. An exception in it is logged.
    /// </summary>
    public static void RunAsync(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        Initialize();
        var state = StateOf(EngineHost.RequireCurrent());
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

    private static HostState StateOf(EngineHost host) => host.Services.GetOrCreate(() => new HostState(host));
}
