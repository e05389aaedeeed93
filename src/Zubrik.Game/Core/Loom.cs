using Microsoft.Extensions.Logging;
using Zubrik.Engine;

namespace Zubrik.Core;

/// <summary>
/// Hands work from other threads to the main thread: queued actions run at the frame's
/// main-thread-queue step (after tweens), delayed ones on the first frame whose game time has
/// reached their due time. Lives on an object of its own kept across scene loads. Each engine
/// host has a dispatcher of its own.
/// </summary>
public sealed partial class Loom : Behaviour
{
    /// <summary>An action due at a game-time second.</summary>
    public readonly struct DelayedQueueItem
    {
        public readonly float time;
        public readonly Action action;

        public DelayedQueueItem(float time, Action action)
        {
            this.time = time;
            this.action = action;
        }
    }

    private readonly List<Action> _actions = new();
    private readonly List<DelayedQueueItem> _delayed = new();
    private readonly List<Action> _currentActions = new();
    private readonly List<DelayedQueueItem> _currentDelayed = new();
    private readonly Action drainStep;
    private EngineHost? owner;

    public Loom() => drainStep = Drain;

    /// <summary>The dispatcher, made first when called on the main thread; null once it was disabled.</summary>
    public static Loom? Current
    {
        get
        {
            Initialize();
            return _current;
        }
    }

    /// <summary>Makes the dispatcher once. Does nothing without a running host or off the main thread.</summary>
    public static void Initialize()
    {
        var host = EngineHost.Current;
        if (host is null || !host.IsMainThread) return;
        var state = StateOf(host);
        if (state.initialized) return;
        state.initialized = true;
        var node = new Node(nameof(Loom));
        node.KeepAcrossLoads();
        state.current = node.AddComponent<Loom>();
    }

    /// <summary>Main thread: runs <paramref name="action"/> at the next queue step.</summary>
    public static void QueueOnMainThread(Action action) => QueueOnMainThread(action, 0f);

    /// <summary>
    /// Main thread: runs <paramref name="action"/> on the first frame at which game time has reached
    /// now + <paramref name="time"/> seconds (at the next queue step for 0). Dropped when the
    /// dispatcher was disabled. A worker thread has no current host: it passes the host it captured.
    /// </summary>
    public static void QueueOnMainThread(Action action, float time)
    {
        var host = EngineHost.Current
            ?? throw new InvalidOperationException("No engine host runs on this thread; a worker queues through the host it was given.");
        Initialize();
        QueueOnMainThread(host, action, time);
    }

    /// <summary>
    /// Any thread: runs <paramref name="action"/> on <paramref name="host"/>'s main thread on the first
    /// frame at which game time has reached now + <paramref name="time"/> seconds (at the next queue
    /// step for 0). Dropped when the dispatcher was disabled or, off the main thread, not made yet.
    /// </summary>
    public static void QueueOnMainThread(EngineHost host, Action action, float time = 0f)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(action);
        if (host.IsMainThread) Initialize();
        var state = host.Services.TryGet<HostState>();
        var loom = state?.current;
        if (loom is null)
        {
            if (state is not { initialized: true })
                host.LoggerFactory.CreateLogger<Loom>().LogWarning("An action was queued from another thread before the main-thread dispatcher was made; it is dropped");
            return;
        }
        loom.Enqueue(action, time);
    }

    private void Enqueue(Action action, float time)
    {
        var loom = this;
        if (time > 0f)
        {
            var due = (float)(loom.owner!.Time.GameTime + time);
            lock (loom._delayed) loom._delayed.Add(new DelayedQueueItem(due, action));
        }
        else
        {
            lock (loom._actions) loom._actions.Add(action);
        }
    }

    protected override void Awake() => owner = Host;

    protected override void OnEnable()
    {
        var state = StateOf(owner!);
        state.current ??= this;
        owner!.AddStageHandler(FrameStage.MainThreadQueue, drainStep);
    }

    protected override void OnDisable()
    {
        owner!.RemoveStageHandler(FrameStage.MainThreadQueue, drainStep);
        var state = StateOf(owner);
        if (ReferenceEquals(state.current, this)) state.current = null;
    }

    // An exception here ends the step: the rest of the batch taken is lost, the host logs it.
    private void Drain()
    {
        lock (_actions)
        {
            _currentActions.Clear();
            _currentActions.AddRange(_actions);
            _actions.Clear();
        }
        for (var i = 0; i < _currentActions.Count; i++) _currentActions[i]();

        var now = (float)owner!.Time.GameTime;
        lock (_delayed)
        {
            _currentDelayed.Clear();
            var kept = 0;
            for (var i = 0; i < _delayed.Count; i++)
            {
                var item = _delayed[i];
                if (item.time <= now) _currentDelayed.Add(item);
                else _delayed[kept++] = item;
            }
            _delayed.RemoveRange(kept, _delayed.Count - kept);
        }
        for (var i = 0; i < _currentDelayed.Count; i++) _currentDelayed[i].action();
    }
}
