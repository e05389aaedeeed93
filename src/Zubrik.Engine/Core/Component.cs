namespace Zubrik.Engine;

/// <summary>A piece of data or behaviour attached to one node.</summary>
public abstract class Component : EngineObject
{
    private Node? node;

    protected Component() : base(string.Empty) { }

    /// <summary>The node this component is attached to.</summary>
    public Node Node => node ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a node.");

    internal bool IsAttached => node is not null;

    internal void Attach(Node owner)
    {
        node = owner;
        Name = owner.Name;
    }

    /// <summary>Shortcut for <c>Node.GetComponent&lt;T&gt;()</c>.</summary>
    public T? GetComponent<T>() where T : class => Node.GetComponent<T>();

    /// <summary>Called once when the component is attached (after <see cref="Node"/> is set).</summary>
    internal virtual void OnAttached() { }

    /// <summary>Called when the component or its node is destroyed.</summary>
    internal virtual void OnDetached() { }

    private protected override void DestroyNow()
    {
        if (IsDestroyed) return;
        node?.RemoveComponent(this);
        OnDetached();
        IsDestroyed = true;
    }

    internal void DestroyWithNode()
    {
        if (IsDestroyed) return;
        OnDetached();
        IsDestroyed = true;
    }
}
