using Zubrik.Engine;

namespace Zubrik.Gameplay;

/// <summary>
/// An effect template: builds a fresh copy on demand; copies share materials by child path, so
/// changing a shared material (the landing sparks' texture) changes every copy.
/// </summary>
public sealed class EffectAsset
{
    private readonly Func<EffectAsset, Node?, Node> build;
    private readonly Dictionary<string, Material> shared = new(StringComparer.Ordinal);

    public EffectAsset(string name, Func<EffectAsset, Node?, Node> build)
    {
        Name = name;
        this.build = build;
    }

    public string Name { get; }

    public Node Instantiate(Node? parent = null) => build(this, parent);

    /// <summary>The material every copy's child at <paramref name="childPath"/> uses.</summary>
    public Material SharedMaterial(string childPath)
    {
        if (!shared.TryGetValue(childPath, out var m)) shared[childPath] = m = new Material($"{Name}/{childPath}") { Additive = true };
        return m;
    }

    public IReadOnlyDictionary<string, Material> SharedMaterials => shared;
}
