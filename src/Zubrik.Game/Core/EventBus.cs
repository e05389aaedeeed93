using System.Buffers;
using Zubrik.Engine;

namespace Zubrik.Core;

/// <summary>
/// The listener table both arities of the event bus share: subscriptions per event in the order they
/// were added, removal by owner, the sweep of dead owners on every scene unload, and the posting loop.
/// </summary>
public abstract class EventBus<Etype, TInfo> : IDisposable
    where Etype : struct, Enum
    where TInfo : struct, IOwnedListener
{
    private readonly SceneManager scenes;
    private protected Dictionary<Etype, List<TInfo>> listeners = new();

    private protected EventBus(EngineHost host)
    {
        scenes = host.Scenes;
        scenes.SceneUnloaded += OnSceneUnloaded;
    }

    private protected void Add(Etype eventName, TInfo info)
    {
        if (listeners.TryGetValue(eventName, out var list)) list.Add(info);
        else listeners.Add(eventName, [info]);
    }

    private protected void RemoveOwner(EngineObject? owner)
    {
        foreach (var list in listeners.Values) list.RemoveAll(e => e.Owner == owner);
    }

    private protected void RemoveOwner(Etype eventName, EngineObject? owner)
    {
        if (listeners.TryGetValue(eventName, out var list)) list.RemoveAll(e => e.Owner == owner);
    }

    /// <summary>Drops subscriptions of destroyed (or null) owners and events left without any.</summary>
    private protected void Sweep()
    {
        var kept = new Dictionary<Etype, List<TInfo>>(listeners.Count);
        foreach (var (eventName, list) in listeners)
        {
            list.RemoveAll(static e => !EngineObject.IsAlive(e.Owner));
            if (list.Count > 0) kept.Add(eventName, list);
        }
        listeners = kept;
    }

    /// <summary>
    /// Calls <paramref name="call"/> for every subscription of <paramref name="eventName"/> whose owner
    /// is alive, over a snapshot: changes made by a callback take effect from the next posting, an owner
    /// destroyed by an earlier callback is skipped, an exception ends the posting and reaches the caller.
    /// The state is passed through so the callers' lambdas capture nothing.
    /// </summary>
    private protected void Post<TState>(Etype eventName, TState state, Action<TInfo, TState> call)
    {
        if (!listeners.TryGetValue(eventName, out var list) || list.Count == 0) return;
        var count = list.Count;
        var snapshot = ArrayPool<TInfo>.Shared.Rent(count);
        list.CopyTo(snapshot);
        try
        {
            for (var i = 0; i < count; i++)
            {
                var entry = snapshot[i];
                if (EngineObject.IsAlive(entry.Owner)) call(entry, state);
            }
        }
        finally
        {
            ArrayPool<TInfo>.Shared.Return(snapshot, clearArray: true);
        }
    }

    private void OnSceneUnloaded(Scene scene) => Sweep();

    void IDisposable.Dispose() => scenes.SceneUnloaded -= OnSceneUnloaded;
}
