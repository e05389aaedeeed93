using Microsoft.Extensions.Logging.Abstractions;

namespace Zubrik.Engine;

/// <summary>
/// Owns one running engine: its clock, scenes, behaviours, routines, resources, preference store
/// and <see cref="Services"/>, and runs the frame loop in its fixed order. A host is current on
/// the thread that made it until it is disposed; a test creates one and disposes it, so every
/// test starts from a clean state, and tests on other threads have hosts of their own.
/// </summary>
public sealed partial class EngineHost : IDisposable
{
    // Per thread, so hosts of tests running side by side never see each other.
    [ThreadStatic] private static EngineHost? current;

    private readonly List<Behaviour> behaviours = new();
    private readonly List<Action>[] stageHandlers;
    private readonly List<(EngineObject Target, double At)> pendingDestroys = new();
    private readonly int mainThreadId = Environment.CurrentManagedThreadId;
    private long nextCreationOrder;
    private bool quitting;
    private volatile bool disposed;

    public EngineHost(EngineHostOptions? options = null)
    {
        options ??= new EngineHostOptions();
        if (current is not null && !current.disposed)
            throw new InvalidOperationException("Another engine host is still running on this thread; dispose it first.");
        current = this;
        Services = new ServiceRegistry(ReportException);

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
        try
        {
            Backend.Initialize(this);
        }
        catch
        {
            // A backend that cannot start must not leave a half-made host current on this thread.
            disposed = true;
            current = null;
            throw;
        }
    }

    /// <summary>The running host made on this thread, or null (always null on a worker thread).</summary>
    public static EngineHost? Current => current is { disposed: false } ? current : null;

    /// <summary>The running host; throws when there is none.</summary>
    public static EngineHost RequireCurrent() =>
        Current ?? throw new InvalidOperationException("No engine host is running on this thread.");

    /// <summary>This host's services; disposed, newest first, when the host is.</summary>
    public ServiceRegistry Services { get; }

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
        Services.Dispose();
        Backend.Dispose();
        Preferences.Dispose();
        disposed = true;
        if (ReferenceEquals(current, this)) current = null;
    }
}
