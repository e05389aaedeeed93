namespace Zubrik.Engine;

/// <summary>A named recipe for a node tree, registered in code and instantiated on demand.</summary>
public sealed class Template
{
    private readonly Func<Node?, Node> build;

    public Template(string name, Func<Node?, Node> build)
    {
        Name = name;
        this.build = build;
    }

    /// <summary>The resource path the template is registered under ("UIPanel/SetPanel").</summary>
    public string Name { get; }

    /// <summary>Builds a fresh copy under <paramref name="parent"/> (or as a root).</summary>
    public Node Instantiate(Node? parent = null)
    {
        var node = build(parent);
        if (parent is not null && !ReferenceEquals(node.Parent, parent)) node.SetParent(parent);
        return node;
    }
}
