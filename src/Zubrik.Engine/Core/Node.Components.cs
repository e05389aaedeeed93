namespace Zubrik.Engine;

public sealed partial class Node
{
    /// <summary>The components in the order they were added.</summary>
    public IReadOnlyList<Component> Components => components;

    /// <summary>Attaches a new component of type <typeparamref name="T"/>; a behaviour wakes at once when the node is live.</summary>
    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    /// <summary>Attaches an already constructed component.</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        if (IsDestroyed) throw new InvalidOperationException("Node has been destroyed.");
        if (component.IsAttached) throw new InvalidOperationException("Component is already attached.");
        components.Add(component);
        component.Attach(this);
        component.OnAttached();
        if (component is Behaviour b) RefreshLiveness(b);
        return component;
    }

    /// <summary>The first component of type <typeparamref name="T"/> (class or interface), or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    /// <summary>The existing component of type <typeparamref name="T"/>, or a new one.</summary>
    public T GetOrAddComponent<T>() where T : Component, new() => GetComponent<T>() ?? AddComponent<T>();

    /// <summary>Every component of type <typeparamref name="T"/> on this node.</summary>
    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        return list;
    }

    /// <summary>The first <typeparamref name="T"/> on this node or its descendants, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var c in children)
        {
            var hit = c.GetComponentInChildren<T>(includeInactive);
            if (hit is not null) return hit;
        }
        return null;
    }

    /// <summary>Every <typeparamref name="T"/> on this node and its descendants, depth first.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        foreach (var c in children) c.CollectInChildren(list, includeInactive);
    }

    /// <summary>The first <typeparamref name="T"/> on this node or an ancestor.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var n = this; n is not null; n = n.parent)
        {
            var hit = n.GetComponent<T>();
            if (hit is not null) return hit;
        }
        return null;
    }

    internal void RemoveComponent(Component c) => components.Remove(c);
}
