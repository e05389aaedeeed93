/*
 * Copies the material's main texture and colour to the emitter on the same node, on waking and
 * again in each late update, so later material changes reach it.
 */
using Zubrik.Engine;

namespace Zubrik.Gameplay;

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
        // Only red, green and blue are copied; the emitter keeps its own alpha.
        e.StartColor = e.StartColor with { R = Material.Color.R, G = Material.Color.G, B = Material.Color.B };
    }
}
