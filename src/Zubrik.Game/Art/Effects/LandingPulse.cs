using System.Numerics;
using Zubrik.Engine;

namespace Zubrik.Art;

/// <summary>
/// A ring of light that runs over the tile and the ground around it each time the effect it sits
/// on starts playing (a landing). Its colour is the one of <see cref="Material"/>, which the scene
/// sets, scaled by the strength given for the emitter that played.
/// </summary>
public sealed class LandingPulse : Behaviour
{
    public const float LifeSeconds = RenderSettings.SurfacePulseSeconds;

    private sealed class Watched(ParticleEmitter emitter, float strength)
    {
        public readonly ParticleEmitter Emitter = emitter;
        public readonly float Strength = strength;
        public bool wasPlaying;
        public int lastCount;
    }

    private readonly List<Watched> watched = new();
    private float age = -1f;
    private float strength;
    private int slot = -1;

    /// <summary>Holds the pulse colour (its main colour); shared by every copy of the effect.</summary>
    public Material? Material { get; set; }

    /// <summary>From the node to the face the ring lies on.</summary>
    public Vector3 Offset { get; set; }

    /// <summary>Starts a pulse of <paramref name="strength"/> whenever <paramref name="emitter"/> starts playing.</summary>
    public LandingPulse Watch(ParticleEmitter emitter, float strength)
    {
        watched.Add(new Watched(emitter, strength));
        return this;
    }

    protected override void LateUpdate()
    {
        foreach (var w in watched)
        {
            // A burst that started and ended within one long frame shows only as new particles.
            var playing = w.Emitter.IsPlaying;
            var count = w.Emitter.Particles.Count;
            if ((playing && !w.wasPlaying) || count > w.lastCount) Begin(w.Strength);
            w.wasPlaying = playing;
            w.lastCount = count;
        }
        if (age < 0) return;
        age += Host.Time.DeltaTime;
        if (age > LifeSeconds)
        {
            Release();
            return;
        }
        var owners = SurfaceLightOwners.Current;
        if (slot < 0 || !ReferenceEquals(owners.pulses[slot], this)) return;
        var colour = (Material?.Color ?? Color.White) with { A = strength };
        RenderSettings.Current.SurfacePulses[slot] = new SurfacePulse(Node.Position + Offset, age, colour);
    }

    private void Begin(float s)
    {
        // Several watched emitters may start together; the strongest wins.
        if (age == 0f && s <= strength) return;
        strength = s;
        age = 0f;
        if (slot >= 0 && ReferenceEquals(SurfaceLightOwners.Current.pulses[slot], this)) return;
        var owners = SurfaceLightOwners.Current;
        // The oldest pulse gives way when all slots are taken.
        slot = owners.next;
        owners.next = (owners.next + 1) % owners.pulses.Length;
        owners.pulses[slot] = this;
    }

    private void Release()
    {
        age = -1f;
        if (slot < 0) return;
        if (Host.Services.TryGet<SurfaceLightOwners>() is { } owners && ReferenceEquals(owners.pulses[slot], this))
        {
            owners.pulses[slot] = null;
            RenderSettings.Current.SurfacePulses[slot] = new SurfacePulse(default, -1f, default);
        }
        slot = -1;
    }

    protected override void OnDisable() => Release();
}
