using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace Zubrik.Services;

/// <summary>
/// The ad network's callback thread: every ad event is raised here, in the order it happened,
/// never on the game's main thread, the way a phone's ad SDK reports. Disposed with the host.
/// </summary>
public sealed class AdEventThread : IDisposable
{
    private readonly BlockingCollection<Action> queue = new();
    private readonly Thread thread;
    private readonly ILogger log;
    private int pending;

    public AdEventThread(ILogger log)
    {
        this.log = log;
        thread = new Thread(Run) { IsBackground = true, Name = "Ad events" };
        thread.Start();
    }

    /// <summary>The thread's managed id, to tell its callbacks apart.</summary>
    public int ThreadId => thread.ManagedThreadId;

    /// <summary>Any thread: raises <paramref name="action"/> on the callback thread after everything posted before it.</summary>
    public void Post(Action action)
    {
        Interlocked.Increment(ref pending);
        try { queue.Add(action); }
        catch (InvalidOperationException) { Interlocked.Decrement(ref pending); }
    }

    /// <summary>Waits until every posted event has been raised (and the events those raised in turn); for tests and tools.</summary>
    public bool WaitIdle(TimeSpan timeout) => SpinWait.SpinUntil(() => Volatile.Read(ref pending) == 0, timeout);

    private void Run()
    {
        foreach (var action in queue.GetConsumingEnumerable())
        {
            try { action(); }
            catch (Exception e) { log.LogError(e, "An ad event handler failed"); }
            finally { Interlocked.Decrement(ref pending); }
        }
    }

    public void Dispose()
    {
        queue.CompleteAdding();
        thread.Join(TimeSpan.FromSeconds(2));
    }
}
