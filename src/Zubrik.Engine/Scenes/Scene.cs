namespace Zubrik.Engine;

/// <summary>A set of root nodes that is loaded and unloaded together.</summary>
public sealed class Scene
{
    private readonly List<Node> roots = new();

    internal Scene(string name, bool isPersistent = false)
    {
        Name = name;
        IsPersistent = isPersistent;
    }

    /// <summary>The scene's name, as registered.</summary>
    public string Name { get; }

    /// <summary>True for the scene that holds nodes kept across loads.</summary>
    public bool IsPersistent { get; }

    /// <summary>True once activated and until unloaded; behaviours of a scene that is not loaded do not run.</summary>
    public bool IsLoaded { get; internal set; }

    /// <summary>The root nodes in order.</summary>
    public IReadOnlyList<Node> Roots => roots;

    internal void AddRoot(Node n) => roots.Add(n);
    internal void RemoveRoot(Node n) => roots.Remove(n);
    internal int RootIndexOf(Node n) => roots.IndexOf(n);

    internal void MoveRoot(Node n, int index)
    {
        roots.Remove(n);
        roots.Insert(Math.Clamp(index, 0, roots.Count), n);
    }

    /// <summary>Finds a node by name among the roots, or by path starting at a root ("Canvas/Panel").</summary>
    public Node? Find(string path)
    {
        var slash = path.IndexOf('/');
        var rootName = slash < 0 ? path : path[..slash];
        foreach (var r in roots)
        {
            if (r.IsDestroyed || r.Name != rootName) continue;
            if (slash < 0) return r;
            var hit = r.Find(path[(slash + 1)..]);
            if (hit is not null) return hit;
        }
        return null;
    }

    public override string ToString() => $"Scene({Name})";
}
