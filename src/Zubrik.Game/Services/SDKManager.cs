using Microsoft.Extensions.Logging;
using Zubrik.Core;
using Zubrik.Engine;

namespace Zubrik.Services;

/// <summary>
/// Hosts the ad, cross-promotion and social-login services on one object kept across scene loads,
/// and releases them in reverse order of registration when the application quits. The object is
/// made on first use when no scene has placed one.
/// </summary>
public sealed class SDKManager : Behaviour
{
    private sealed class HostState
    {
        public Node? rootObj;
        public SDKManager? owner;
        public readonly List<Action> releaseList = new();
    }

    private static HostState State => EngineHost.RequireCurrent().Services.GetOrCreate(static () => new HostState());

    /// <summary>The object that carries the host and every service, or null before it has started.</summary>
    internal static Node? _rootObj => EngineHost.Current?.Services.TryGet<HostState>()?.rootObj;

    /// <summary>One release action per registered service, in order of registration.</summary>
    internal static List<Action> _singletonReleaseList => State.releaseList;

    protected override void Awake()
    {
        var state = State;
        if (EngineObject.IsAlive(state.rootObj) && !ReferenceEquals(state.rootObj, Node))
        {
            // A second host (a scene that places one loaded again) would register every service twice.
            Log.LogWarning("An SDKManager is already running on {Root}; {Node} hosts nothing", state.rootObj!.Path, Node.Path);
            return;
        }
        state.rootObj = Node;
        state.owner = this;
        Node.KeepAcrossLoads();
        InitSingletons();
    }

    protected override void OnApplicationQuit()
    {
        var state = State;
        if (!ReferenceEquals(state.owner, this)) return;
        for (var i = state.releaseList.Count - 1; i >= 0; i--)
        {
            try { state.releaseList[i](); }
            catch (Exception e) { Log.LogError(e, "Releasing a service failed"); }
        }
    }

    /// <summary>Registers the ad, cross-promotion and social-login services, in that order.</summary>
    public static void InitSingletons()
    {
        AddSingleton<AdmobManager>();
        AddSingleton<PromoManager>();
        AddSingleton<FBManager>();
    }

    /// <summary>Attaches service <typeparamref name="T"/> to the host object, registers and initialises it; does nothing when it is there already.</summary>
    public static void AddSingleton<T>() where T : Singleton<T>, new()
    {
        var root = RootObject();
        if (root.GetComponent<T>() is not null) return;
        var service = root.AddComponent<T>();
        Singleton<T>.SetInstance(service);
        service.Init();
        State.releaseList.Add(service.Release);
    }

    /// <summary>The host object's <typeparamref name="T"/>, registered first when it is missing.</summary>
    public static T GetSingleton<T>() where T : Singleton<T>, new()
    {
        var existing = RootObject().GetComponent<T>();
        if (existing is not null) return existing;
        AddSingleton<T>();
        return RootObject().GetComponent<T>()!;
    }

    /// <summary>Destroys every child of the scene object named "Canvas".</summary>
    public static void ClearCanvas() => EngineHost.RequireCurrent().Scenes.FindNode("Canvas")?.DestroyChildren();

    private static Node RootObject()
    {
        var state = State;
        if (!EngineObject.IsAlive(state.rootObj))
        {
            var node = new Node(nameof(SDKManager));
            // Kept first so the host wakes at once even while a scene is being built.
            node.KeepAcrossLoads();
            node.AddComponent<SDKManager>();
        }
        return EngineObject.IsAlive(state.rootObj)
            ? state.rootObj!
            : throw new InvalidOperationException("The service host could not start.");
    }

    private static ILogger Log => EngineHost.RequireCurrent().LoggerFactory.CreateLogger<SDKManager>();
}
