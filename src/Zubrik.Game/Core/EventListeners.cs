/*
 * Prunes the subscription lists of an event registry. RemoveOwner edits one list in place; Sweep
 * also edits the given lists in place but returns a new map holding those same list objects, so a
 * caller must store the result to lose emptied events.
 */
using Zubrik.Engine;

namespace Zubrik.Core;

internal interface IOwnedListener
{
    EngineObject? Owner { get; }
}

/// <summary>List work shared by both arities of the event bus.</summary>
internal static class EventListeners
{
    public static void RemoveOwner<TInfo>(List<TInfo> list, EngineObject? owner) where TInfo : struct, IOwnedListener =>
        list.RemoveAll(e => e.Owner == owner);

    public static Dictionary<TKey, List<TInfo>> Sweep<TKey, TInfo>(Dictionary<TKey, List<TInfo>> map)
        where TKey : struct, Enum
        where TInfo : struct, IOwnedListener
    {
        var kept = new Dictionary<TKey, List<TInfo>>(map.Count);
        foreach (var (eventName, list) in map)
        {
            list.RemoveAll(static e => !EngineObject.IsAlive(e.Owner));
            if (list.Count > 0) kept.Add(eventName, list);
        }
        return kept;
    }
}
