using Zubrik.Engine;

namespace Zubrik.Core;

/// <summary>
/// The one live instance of a process-wide scene object (panel manager, audio manager) on the
/// current host. It registers itself when it wakes; asking before one exists makes a bare object
/// that is kept across scene loads.
/// </summary>
internal static class HostInstance<T> where T : Behaviour, new()
{
    private sealed class Slot
    {
        public T? instance;
    }

    /// <summary>The registered live instance, or null.</summary>
    public static T? Registered =>
        EngineHost.Current?.Services.TryGet<Slot>()?.instance is { IsDestroyed: false } t ? t : null;

    /// <summary>Registers <paramref name="candidate"/> unless another live instance is registered; true when it is the one.</summary>
    public static bool Register(T candidate)
    {
        var slot = EngineHost.RequireCurrent().Services.GetOrCreate(static () => new Slot());
        if (slot.instance is { IsDestroyed: false } existing) return ReferenceEquals(existing, candidate);
        slot.instance = candidate;
        return true;
    }

    /// <summary>The registered instance, made on a new kept object named <paramref name="name"/> when there is none.</summary>
    public static T Get(string name)
    {
        if (Registered is { } live) return live;
        var node = new Node(name);
        // Kept first, so the object wakes at once even while a scene is being built.
        node.KeepAcrossLoads();
        var made = node.AddComponent<T>();
        Register(made);
        return made;
    }
}
