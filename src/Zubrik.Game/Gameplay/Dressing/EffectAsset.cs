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

/// <summary>Keeps a particle effect's texture on its shared material's main texture.</summary>
public sealed class SharedParticleTexture : Behaviour
{
    public Material? Material { get; set; }

    protected override void Awake() => Sync();
    protected override void LateUpdate() => Sync();

    public void Sync()
    {
        if (Material is null || Node.GetComponent<ParticleEmitter>() is not { } e) return;
        e.Texture = Material.GetTexture(Engine.Material.MainTex) as Texture ?? e.Texture;
        e.StartColor = e.StartColor with { R = Material.Color.R, G = Material.Color.G, B = Material.Color.B };
    }
}
