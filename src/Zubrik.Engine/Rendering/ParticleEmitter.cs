using System.Numerics;

namespace Zubrik.Engine;

/// <summary>
/// A particle effect: emits at a rate and in bursts from a sphere around its node, particles
/// fall with gravity and fade from the start to the end colour; drawn as additive billboards.
/// Play / Stop / Clear act on the children's emitters too, and a child effect can be found by name.
/// </summary>
public sealed class ParticleEmitter : Behaviour
{
    private readonly List<Particle> particles = new();
    private Random random = new(1);
    private float emitDebt;
    private float elapsed;
    private bool burstDone;

    public bool PlayOnAwake { get; set; } = true;
    public bool Loop { get; set; } = true;

    /// <summary>Seconds one cycle lasts; a non-looping effect emits for one cycle.</summary>
    public float Duration { get; set; } = 1f;

    public float RatePerSecond { get; set; } = 20f;

    /// <summary>Particles emitted at once when a cycle starts.</summary>
    public int Burst { get; set; }

    public int MaxParticles { get; set; } = 200;
    public float Lifetime { get; set; } = 1f;
    public float LifetimeJitter { get; set; } = 0.2f;
    public float Speed { get; set; } = 2f;
    public float SpeedJitter { get; set; } = 0.5f;

    /// <summary>Direction particles start toward (normalised); mixed with a random direction by <see cref="Spread"/>.</summary>
    public Vector3 Direction { get; set; } = Vector3.UnitY;

    /// <summary>0 emits straight along <see cref="Direction"/>, 1 in every direction.</summary>
    public float Spread { get; set; } = 0.3f;

    public float EmitRadius { get; set; }
    public Vector3 Gravity { get; set; } = new(0, -2f, 0);
    public float StartSize { get; set; } = 0.3f;
    public float EndSize { get; set; } = 0f;
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White.WithAlpha(0);
    public Texture? Texture { get; set; }

    /// <summary>Seed of the emitter's randomness, so effects replay the same.</summary>
    public int Seed { set => random = new Random(value); }

    public bool IsPlaying { get; private set; }

    /// <summary>True while emitting or while particles are still alive.</summary>
    public bool IsEmittingOrAlive => IsPlaying || particles.Count > 0;

    public IReadOnlyList<Particle> Particles => particles;

    protected override void Awake()
    {
        if (PlayOnAwake) PlaySelf();
    }

    public void Play(bool withChildren = true) => ForEach(withChildren, static e => e.PlaySelf());

    public void Stop(bool withChildren = true, bool clear = false) => ForEach(withChildren, e =>
    {
        e.IsPlaying = false;
        if (clear) e.particles.Clear();
    });

    public void Clear(bool withChildren = true) => ForEach(withChildren, static e => e.particles.Clear());

    /// <summary>A child effect by node name (searched through the subtree).</summary>
    public ParticleEmitter? FindEffect(string name) => Node.FindDeep(name)?.GetComponent<ParticleEmitter>();

    /// <summary>Colour and size of a particle at its age.</summary>
    public (Color Color, float Size) Appearance(in Particle p)
    {
        var t = Math.Clamp(p.Life01, 0f, 1f);
        return (Color.Lerp(StartColor, EndColor, t), p.StartSize * (1 - t) + EndSize * t * (p.StartSize / MathF.Max(StartSize, 1e-5f)));
    }

    protected override void Update() => Simulate(Host.Time.DeltaTime);

    /// <summary>Advances the effect by <paramref name="dt"/> seconds.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0) return;
        for (var i = particles.Count - 1; i >= 0; i--)
        {
            var p = particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime) { particles.RemoveAt(i); continue; }
            p.Velocity += Gravity * dt;
            p.Position += p.Velocity * dt;
            particles[i] = p;
        }
        if (!IsPlaying) return;
        if (!burstDone)
        {
            burstDone = true;
            for (var i = 0; i < Burst; i++) Emit();
        }
        var emitTime = dt;
        elapsed += dt;
        if (elapsed >= Duration)
        {
            if (Loop)
            {
                elapsed %= MathF.Max(Duration, 1e-4f);
                burstDone = false;
            }
            else
            {
                emitTime -= elapsed - Duration;
                IsPlaying = false;
            }
        }
        emitDebt += RatePerSecond * MathF.Max(0, emitTime);
        while (emitDebt >= 1f)
        {
            emitDebt -= 1f;
            Emit();
        }
    }

    private void PlaySelf()
    {
        IsPlaying = true;
        elapsed = 0;
        emitDebt = 0;
        burstDone = false;
    }

    private void Emit()
    {
        if (particles.Count >= MaxParticles) return;
        var rnd = RandomUnit();
        var dir = Vector3.Normalize(Vector3.Lerp(Direction == Vector3.Zero ? Vector3.UnitY : Vector3.Normalize(Direction), rnd, Math.Clamp(Spread, 0, 1)) + rnd * 1e-4f);
        var origin = IsAttached ? Node.Position : Vector3.Zero;
        particles.Add(new Particle
        {
            Position = origin + RandomUnit() * EmitRadius * (float)random.NextDouble(),
            Velocity = dir * MathF.Max(0, Speed + Jitter(SpeedJitter)),
            Lifetime = MathF.Max(0.01f, Lifetime + Jitter(LifetimeJitter)),
            StartSize = StartSize,
            Rotation = (float)random.NextDouble() * 360f,
        });
    }

    private float Jitter(float amount) => ((float)random.NextDouble() * 2f - 1f) * amount;

    private Vector3 RandomUnit()
    {
        while (true)
        {
            var v = new Vector3((float)random.NextDouble() * 2 - 1, (float)random.NextDouble() * 2 - 1, (float)random.NextDouble() * 2 - 1);
            var l = v.LengthSquared();
            if (l is > 1e-4f and <= 1f) return v / MathF.Sqrt(l);
        }
    }

    private void ForEach(bool withChildren, Action<ParticleEmitter> act)
    {
        if (!withChildren) { act(this); return; }
        foreach (var e in Node.GetComponentsInChildren<ParticleEmitter>(includeInactive: true)) act(e);
    }
}
