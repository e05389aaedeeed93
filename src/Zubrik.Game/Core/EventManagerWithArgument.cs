using Zubrik.Engine;

namespace Zubrik.Core;

/// <summary>
/// The event bus for notifications with one argument: one registry per event enumeration and
/// argument type, made on first use; each is a channel of its own. Subscriptions belong to an engine object; once it is destroyed they stop
/// firing and are swept away when a scene is unloaded, so subscribers need not unsubscribe.
/// Main thread only. Each engine host has registries of its own.
/// </summary>
public sealed class EventManager<Etype, Param> : EventBus<Etype, EventManager<Etype, Param>.ListenerInfo> where Etype : struct, Enum
{
    /// <summary>One subscription: the object that owns it and the callback, called with the sender and the argument.</summary>
    public readonly struct ListenerInfo : IOwnedListener
    {
        public readonly EngineObject? owner;
        public readonly Action<EngineObject?, Param> action;

        public ListenerInfo(EngineObject? owner, Action<EngineObject?, Param> action)
        {
            this.owner = owner;
            this.action = action;
        }

        EngineObject? IOwnedListener.Owner => owner;
    }

    private EventManager(EngineHost host) : base(host) { }

    /// <summary>The registry of this enumeration and argument type on the current host, made (and hooked to scene unloads) on first use.</summary>
    internal static EventManager<Etype, Param> m_instance
    {
        get
        {
            var host = EngineHost.RequireCurrent();
            return host.Services.GetOrCreate(() => new EventManager<Etype, Param>(host));
        }
    }

    /// <summary>Event to its subscriptions in the order they were added.</summary>
    public static Dictionary<Etype, List<ListenerInfo>> Listeners
    {
        get => m_instance.listeners;
        set => m_instance.listeners = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Appends a subscription of <paramref name="owner"/> to <paramref name="eventName"/>; duplicates are kept.</summary>
    public static void AddListener(Etype eventName, EngineObject? owner, Action<EngineObject?, Param> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        m_instance.Add(eventName, new ListenerInfo(owner, callback));
    }

    /// <summary>Removes every subscription of <paramref name="owner"/> (engine equality) from every event; emptied lists stay.</summary>
    public static void RemoveListener(EngineObject? owner) =>
        m_instance.RemoveOwner(owner);

    /// <summary>Removes the subscriptions of <paramref name="owner"/> from <paramref name="eventName"/> only.</summary>
    public static void RemoveCallback(Etype eventName, EngineObject? owner) =>
        m_instance.RemoveOwner(eventName, owner);

    /// <summary>Drops subscriptions of destroyed (or null) owners and events left without any.</summary>
    public static void RemoveRedundancies() => m_instance.Sweep();

    /// <summary>
    /// Calls, in order, the callback of every subscription of <paramref name="eventName"/> whose
    /// owner is alive. Subscriptions added or removed by a callback take effect from the next posting;
    /// an owner destroyed by an earlier callback is skipped. An exception from a callback ends the
    /// posting and reaches the caller.
    /// </summary>
    public static void PostNotification(Etype eventName, EngineObject? sender, Param param) =>
        m_instance.Post(eventName, (sender, param), static (entry, s) => entry.action(s.sender, s.param));
}
