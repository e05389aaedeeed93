using System.Numerics;

namespace Zubrik.Engine;

/// <summary>
/// A scene object: a name, a place in the tree with ordered children, an active flag, a local
/// transform and the components attached to it. New nodes start as roots of the scene that is
/// being built, or of the active scene.
/// </summary>
public sealed partial class Node : EngineObject
{
    private readonly List<Node> children = new();
    private readonly List<Component> components = new();
    private Node? parent;
    private Scene scene;
    private bool activeSelf = true;

    /// <summary>Creates a root node in the scene being built, or else in the active scene.</summary>
    public Node(string name = "Node") : this(name, null) { }

    /// <summary>Creates a node under <paramref name="parent"/> (or as a root when null).</summary>
    public Node(string name, Node? parent) : base(name)
    {
        var host = EngineHost.RequireCurrent();
        Host = host;
        if (parent is not null && !IsAlive(parent)) throw new ArgumentException("Parent node has been destroyed.", nameof(parent));
        if (parent is null)
        {
            scene = host.Scenes.SceneForNewNodes;
            scene.AddRoot(this);
        }
        else
        {
            scene = parent.scene;
            this.parent = parent;
            parent.children.Add(this);
        }
    }

    /// <summary>The host this node was made in.</summary>
    public EngineHost Host { get; }

    /// <summary>The parent node, or null for a root.</summary>
    public Node? Parent => parent;

    /// <summary>The scene this node belongs to.</summary>
    public Scene Scene => scene;

    /// <summary>The children in sibling order.</summary>
    public IReadOnlyList<Node> Children => children;

    /// <summary>Number of children.</summary>
    public int ChildCount => children.Count;

    /// <summary>The child at <paramref name="index"/> in sibling order.</summary>
    public Node GetChild(int index) => children[index];

    /// <summary>The topmost ancestor (this node when it is a root).</summary>
    public Node Root
    {
        get
        {
            var n = this;
            while (n.parent is not null) n = n.parent;
            return n;
        }
    }

    /// <summary>The node's own active flag.</summary>
    public bool ActiveSelf => activeSelf;

    /// <summary>Active itself and every ancestor active.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            for (var n = this; n is not null; n = n.parent)
                if (!n.activeSelf) return false;
            return !IsDestroyed;
        }
    }

    /// <summary>Sets the node's own active flag; behaviours below it are enabled or disabled accordingly.</summary>
    public void SetActive(bool value)
    {
        if (IsDestroyed || activeSelf == value) return;
        activeSelf = value;
        RefreshSubtree();
    }

    /// <summary>Moves the node under <paramref name="newParent"/> (null makes it a root), last in sibling order.</summary>
    public void SetParent(Node? newParent, bool keepWorldPosition = false)
    {
        if (IsDestroyed) throw new InvalidOperationException("Node has been destroyed.");
        if (newParent is not null)
        {
            if (newParent.IsDestroyed) throw new ArgumentException("Parent node has been destroyed.", nameof(newParent));
            for (var n = newParent; n is not null; n = n.parent)
                if (ReferenceEquals(n, this)) throw new InvalidOperationException("A node cannot be its own ancestor.");
        }
        if (ReferenceEquals(parent, newParent)) return;

        Matrix4x4 world = default;
        if (keepWorldPosition) world = LocalToWorld;

        if (parent is not null) parent.children.Remove(this);
        else scene.RemoveRoot(this);

        parent = newParent;
        if (newParent is null)
        {
            scene.AddRoot(this);
        }
        else
        {
            newParent.children.Add(this);
            if (!ReferenceEquals(scene, newParent.scene)) SetSceneRecursive(newParent.scene);
        }

        if (keepWorldPosition)
        {
            var parentInverse = Matrix4x4.Identity;
            if (newParent is not null) Matrix4x4.Invert(newParent.LocalToWorld, out parentInverse);
            var local = world * parentInverse;
            if (Matrix4x4.Decompose(local, out var s, out var r, out var t))
            {
                LocalScale = s;
                LocalRotation = r;
                LocalPosition = t;
            }
        }
        RefreshSubtree();
    }

    /// <summary>Index among the parent's children (or among the scene's roots).</summary>
    public int GetSiblingIndex() => parent is not null ? parent.children.IndexOf(this) : scene.RootIndexOf(this);

    /// <summary>Moves the node to <paramref name="index"/> among its siblings (clamped).</summary>
    public void SetSiblingIndex(int index)
    {
        if (parent is null)
        {
            scene.MoveRoot(this, index);
            return;
        }
        parent.children.Remove(this);
        parent.children.Insert(Math.Clamp(index, 0, parent.children.Count), this);
    }

    /// <summary>Draws first among its siblings.</summary>
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Draws last (on top) among its siblings.</summary>
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>
    /// Finds a descendant by a slash-separated path of child names, such as "man/animation/Bip001".
    /// Returns null when any step is missing. Inactive nodes are found too.
    /// </summary>
    public Node? Find(string path)
    {
        var node = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Node? next = null;
            foreach (var c in node.children)
            {
                if (c.Name == part) { next = c; break; }
            }
            if (next is null) return null;
            node = next;
        }
        return node;
    }

    /// <summary>Finds the first descendant (depth first, this node included) with the given name.</summary>
    public Node? FindDeep(string name)
    {
        if (Name == name) return this;
        foreach (var c in children)
        {
            var hit = c.FindDeep(name);
            if (hit is not null) return hit;
        }
        return null;
    }

    /// <summary>The node path from the root, for logs.</summary>
    public string Path => parent is null ? Name : parent.Path + "/" + Name;

    /// <summary>Keeps this node's root (and everything under it) alive across scene loads.</summary>
    public void KeepAcrossLoads()
    {
        var root = Root;
        var persistent = Host.Scenes.PersistentScene;
        if (ReferenceEquals(root.scene, persistent)) return;
        root.scene.RemoveRoot(root);
        root.SetSceneRecursive(persistent);
        persistent.AddRoot(root);
        root.RefreshSubtree();
    }

    private void SetSceneRecursive(Scene s)
    {
        scene = s;
        foreach (var c in children) c.SetSceneRecursive(s);
    }

    internal void RefreshSubtree()
    {
        // An Awake may add components to its own node (a scroll view adds its clip): walk by index.
        for (var i = 0; i < components.Count; i++)
            if (components[i] is Behaviour b) RefreshLiveness(b);
        // Children may be added or removed by lifecycle calls; walk a snapshot.
        if (children.Count == 0) return;
        foreach (var c in children.ToArray())
            if (!c.IsDestroyed) c.RefreshSubtree();
    }

    internal void RefreshLiveness(Behaviour b)
    {
        if (b.IsDestroyed || IsDestroyed) return;
        var active = ActiveInHierarchy && scene.IsLoaded;
        if (active && !b.awoken)
        {
            Host.Invoke(b, b.CallAwake);
            if (b.IsDestroyed || IsDestroyed) return;
            active = ActiveInHierarchy && scene.IsLoaded;
        }
        var live = active && b.Enabled;
        if (live == b.isLive) return;
        b.isLive = live;
        if (live)
        {
            Host.Invoke(b, b.CallOnEnable);
        }
        else
        {
            Host.Routines.StopAllOwnedBy(b);
            Host.Invoke(b, b.CallOnDisable);
        }
    }

    private protected override void DestroyNow()
    {
        if (IsDestroyed) return;
        foreach (var c in children.ToArray()) c.DestroyNow();
        for (var i = components.Count - 1; i >= 0; i--) components[i].DestroyWithNode();
        components.Clear();
        if (parent is not null) parent.children.Remove(this);
        else scene.RemoveRoot(this);
        IsDestroyed = true;
    }

    /// <summary>Destroys every child of this node.</summary>
    public void DestroyChildren()
    {
        foreach (var c in children.ToArray()) Destroy(c);
    }
}
