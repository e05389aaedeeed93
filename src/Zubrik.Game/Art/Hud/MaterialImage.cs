using Zubrik.Engine;

namespace Zubrik.Art;

/// <summary>Shows a material's main texture on its node's image (the meter ornaments).</summary>
public sealed class MaterialImage : Behaviour
{
    public Material? Material { get; set; }

    protected override void Awake() => Sync();
    protected override void LateUpdate() => Sync();

    private void Sync()
    {
        if (Material is not null && Node.GetComponent<Image>() is { } img) img.Sprite = Material.GetTexture(Engine.Material.MainTex);
    }
}
