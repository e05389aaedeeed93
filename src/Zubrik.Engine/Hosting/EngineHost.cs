using Microsoft.Extensions.Logging.Abstractions;

namespace Zubrik.Engine;

/// <summary>
/// Owns one running engine: its clock, scenes, behaviours, routines, resources, preference store
/// and per-host singletons, and runs the frame loop in its fixed order. There is one current host
/// at a time; a test creates one and disposes it, so every test starts from a clean state.
/// </summary>
public sealed partial class EngineHost : IDisposable
{
    private static EngineHost? current;

    private readonly List<Behaviour> behaviours = new();
    private readonly List<Action>[] stageHandlers;
    private readonly Dictionary<Type, object> globals = new();
    private readonly List<(EngineObject Target, double At)> pendingDestroys = new();
    private readonly int mainThreadId = Environment.CurrentManagedThreadId;
    private long nextCreationOrder;
    private bool quitting;
    private bool disposed;

    public EngineHost(EngineHostOptions? options = null)
    {
        options ??= new EngineHostOptions();
        if (current is not null && !current.disposed)
            throw new InvalidOperationException("Another engine host is still running; dispose it first.");
        current = this;

        LoggerFactory = options.LoggerFactory ?? NullLoggerFactory.Instance;
        Log = LoggerFactory.CreateLogger("Engine");
        Backend = options.Backend ?? new HeadlessBackend();
        Preferences = options.Preferences ?? new MemoryPreferenceStore();
        Clock = options.Clock ?? new SystemClock();
        DataFolder = options.DataFolder;
        Time = new FrameTime();
        Input = new InputState();
        Scenes = new SceneManager(this);
        Routines = new RoutineRunner(this);
        Resources = new ResourceStore(options.AssetsFolder, LoggerFactory.CreateLogger("Resources"));
        stageHandlers = new List<Action>[Enum.GetValues<FrameStage>().Length];
        for (var i = 0; i < stageHandlers.Length; i++) stageHandlers[i] = new List<Action>();
        Backend.Initialize(this);
    }

    /// <summary>The running host, or null.</summary>
    public static EngineHost? Current => current is { disposed: false } ? current : null;

    /// <summary>The running host; throws when there is none.</summary>
    public static EngineHost RequireCurrent() =>
        Current ?? throw new InvalidOperationException("No engine host is running.");

    public IBackend Backend { get; }
    public FrameTime Time { get; }
    public InputState Input { get; }
    public SceneManager Scenes { get; }
    public ResourceStore Resources { get; }
    public IPreferenceStore Preferences { get; }
    public IClock Clock { get; }
    public ILoggerFactory LoggerFactory { get; }
    public ILogger Log { get; }

    /// <summary>The persistent data folder, or null in a run that writes nothing.</summary>
    public string? DataFolder { get; }

    internal RoutineRunner Routines { get; }

    /// <summary>True on the thread that created the host and runs its frames.</summary>
    public bool IsMainThread => Environment.CurrentManagedThreadId == mainThreadId;

    /// <summary>True once <see cref="Quit"/> was called or the window asked to close.</summary>
    public bool IsQuitting => quitting;

    /// <summary>Raised once when the application quits, after behaviours heard of it.</summary>
    public event Action? Quitting;

    /// <summary>Raised when the window gains (true) or loses (false) focus.</summary>
    public event Action<bool>? FocusChanged;

    /// <summary>Live behaviours in creation order.</summary>
    public int BehaviourCount => behaviours.Count;

    /// <summary>Adds work to one step of every frame; handlers of a step run in the order added.</summary>
    public void AddStageHandler(FrameStage stage, Action handler)
    {
        if (stage is FrameStage.Behaviours) throw new ArgumentException("Behaviours run through their own lifecycle.", nameof(stage));
        stageHandlers[(int)stage].Add(handler);
    }

    /// <summary>Removes a handler added by <see cref="AddStageHandler"/>.</summary>
    public void RemoveStageHandler(FrameStage stage, Action handler) => stageHandlers[(int)stage].Remove(handler);

    /// <summary>
    /// A per-host singleton: the object of type <typeparamref name="T"/> made on first use and kept
    /// until the host is disposed (then disposed with it when it is <see cref="IDisposable"/>).
    /// </summary>
    public T Global<T>(Func<T> create) where T : class
    {
        if (globals.TryGetValue(typeof(T), out var existing)) return (T)existing;
        var made = create();
        globals[typeof(T)] = made;
        return made;
    }

    /// <summary>The per-host singleton of type <typeparamref name="T"/>, or null when none was made.</summary>
    public T? TryGetGlobal<T>() where T : class => globals.TryGetValue(typeof(T), out var v) ? (T)v : null;

    /// <summary>Forgets a per-host singleton.</summary>
    public void RemoveGlobal<T>() where T : class => globals.Remove(typeof(T));

    /// <summary>Runs frames until the window closes or <see cref="Quit"/> is called.</summary>
    public void Run()
    {
        while (!quitting && !Backend.CloseRequested) RunFrame();
        NotifyQuit();
    }

    /// <summary>Runs <paramref name="frames"/> frames.</summary>
    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) RunFrame();
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds or <paramref name="maxFrames"/> have run; true when it held.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 100_000)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            RunFrame();
        }
        return condition();
    }

    /// <summary>Asks the loop to stop after the current frame and tells everyone the app quits.</summary>
    public void Quit() => quitting = true;

    /// <summary>Logs an exception raised by a behaviour's step; the frame goes on.</summary>
    public void ReportException(object? source, Exception e) =>
        Log.LogError(e, "Unhandled exception in {Source}", source?.ToString() ?? "engine");

    public void Dispose()
    {
        if (disposed) return;
        foreach (var g in globals.Values.Reverse())
            if (g is IDisposable d)
            {
                try { d.Dispose(); }
                catch (Exception e) { ReportException(g, e); }
            }
        globals.Clear();
        Backend.Dispose();
        Preferences.Dispose();
        disposed = true;
        if (ReferenceEquals(current, this)) current = null;
    }
}
