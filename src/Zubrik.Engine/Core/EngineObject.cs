namespace Zubrik.Engine;

/// <summary>
/// Base of every scene object and component. A destroyed object compares equal to null under
/// <c>==</c>, so code holding a stale reference can test it the same way it tests for null.
/// </summary>
#pragma warning disable CS0660, CS0661 // Equals/GetHashCode stay reference-based so collections keep working.
public abstract class EngineObject
#pragma warning restore CS0660, CS0661
{
    private string name;

    protected EngineObject(string name) => this.name = name;

    /// <summary>The object's name; a node's name is what find-by-path matches.</summary>
    public string Name
    {
        get => name;
        set => name = value ?? string.Empty;
    }

    /// <summary>True once the object has been destroyed.</summary>
    public bool IsDestroyed { get; private protected set; }

    /// <summary>True when <paramref name="obj"/> is a live object.</summary>
    public static bool IsAlive(EngineObject? obj) => obj is not null && !obj.IsDestroyed;

    /// <summary>Engine equality: the same live object, or both null or destroyed.</summary>
    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        var aliveA = IsAlive(a);
        var aliveB = IsAlive(b);
        if (!aliveA || !aliveB) return aliveA == aliveB;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    /// <summary>A live object is true, a null or destroyed one false.</summary>
    public static implicit operator bool(EngineObject? obj) => IsAlive(obj);

    /// <summary>Destroys a node (with its children and components) or a single component.</summary>
    public static void Destroy(EngineObject? obj)
    {
        if (!IsAlive(obj)) return;
        obj!.DestroyNow();
    }

    /// <summary>Destroys the object after <paramref name="delaySeconds"/> of scaled game time.</summary>
    public static void Destroy(EngineObject? obj, float delaySeconds)
    {
        if (!IsAlive(obj)) return;
        if (delaySeconds <= 0f)
        {
            obj!.DestroyNow();
            return;
        }
        // The object's own host keeps the timer; only loose objects fall back to this thread's.
        var host = obj switch
        {
            Node n => n.Host,
            Component { IsAttached: true } c => c.Node.Host,
            _ => EngineHost.RequireCurrent(),
        };
        host.ScheduleDestroy(obj!, delaySeconds);
    }

    private protected abstract void DestroyNow();

    public override string ToString() => IsDestroyed ? $"{GetType().Name}({name}, destroyed)" : $"{GetType().Name}({name})";
}
