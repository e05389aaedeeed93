/*
 * Builds particle effects and small animated objects in code, without art files apart from the
 * textures passed in. Methods returning an EffectAsset or a Template wrap a builder that makes one
 * copy of a node tree under the given parent, while SpeedLines and Ambient add an emitter straight
 * to a live parent. Root and Emitter create emitters that are stopped and emit nothing by
 * themselves; the setup action then fills them in, often through Sparks, whose values later
 * assignments override. Landing effects add a Ring and a Pulse, both coloured or textured through
 * materials shared by the asset's copies. Meshes and template materials are made once outside the
 * builders and shared too.
 */
using System.Numerics;
using Zubrik.Engine;
using Zubrik.Gameplay;

namespace Zubrik.Art;

/// <summary>The run's particle effects and animated effect objects, as templates.</summary>
public static class EffectArt
{
    /// <summary>
    /// Built once when the class is first used; CoinPopup and ExtraCoin both show this mesh, so a
    /// change to its shape reaches both.
    /// </summary>
    private static readonly Mesh CoinMesh = CoinShape();
    /// <summary>
    /// All eight chunks of every BreakStone copy use this one mesh; they differ only by the
    /// transforms of their nodes.
    /// </summary>
    private static readonly Mesh ChunkMesh = new MeshKit().Cone(new Vector3(0, -0.02f, 0), 0.035f, 0.05f, 4, Color.White, Color.FromHex("#D8D8D8")).ToMesh("chunk");

    /// <summary>
    /// Eighteen segments of 20 degrees, each with a slice of both faces and a piece of the rim. The
    /// radius is 0.5, so the disc is 1 unit wide and 0.12 thick, and a node's scale is directly the
    /// coin's width: 0.2 in ExtraCoin gives a coin 0.2 wide.
    /// </summary>
    private static Mesh CoinShape()
    {
        var kit = new MeshKit();
        var gold = Color.FromHex("#FFD54A");
        var deep = Color.FromHex("#E9A319");
        // a flat disc facing the track (its axis along z)
        const int sides = 18;
        // The last segment ends at a full turn, where the first began, so the disc closes without
        // a gap.
        for (var s = 0; s < sides; s++)
        {
            var a0 = MathF.Tau * s / sides;
            var a1 = MathF.Tau * (s + 1) / sides;
            Vector3 P(float a, float r, float z) => new(MathF.Cos(a) * r, MathF.Sin(a) * r, z);
            // The centre is paler than the rim, so blending between the corners gives each face a
            // soft highlight without a texture.
            kit.Triangle(P(a0, 0.5f, -0.06f), P(a1, 0.5f, -0.06f), new Vector3(0, 0, -0.06f), gold, gold, Color.FromHex("#FFF0A0"));
            kit.Triangle(P(a1, 0.5f, 0.06f), P(a0, 0.5f, 0.06f), new Vector3(0, 0, 0.06f), gold, gold, Color.FromHex("#FFF0A0"));
            // The rim takes the deeper gold on its four corners, which keeps the coin's edge
            // readable while it turns.
            kit.Quad(P(a0, 0.5f, -0.06f), P(a0, 0.5f, 0.06f), P(a1, 0.5f, 0.06f), P(a1, 0.5f, -0.06f), deep);
        }
        return kit.ToMesh("coin");
    }

    /// <summary>
    /// Adds a child node with an emitter that waits to be played. The quiet defaults are written
    /// before the setup runs, so a looping effect can switch Loop and RatePerSecond back on there;
    /// after that someone still has to call Play.
    /// </summary>
    public static ParticleEmitter Emitter(Node parent, string name, Action<ParticleEmitter> setup)
    {
        var n = new Node(name, parent);
        var e = n.AddComponent<ParticleEmitter>();
        e.PlayOnAwake = false;
        e.Stop(withChildren: false);
        e.Loop = false;
        e.RatePerSecond = 0;
        setup(e);
        return e;
    }

    /// <summary>
    /// Does the same as Emitter, but returns the node, because the emitter sits on the effect's own
    /// root; callers fetch it with GetComponent when a pulse must watch it. The parent may be null.
    /// </summary>
    private static Node Root(string name, Node? parent, Action<ParticleEmitter> setup)
    {
        var root = new Node(name, parent);
        var e = root.AddComponent<ParticleEmitter>();
        e.PlayOnAwake = false;
        e.Stop(withChildren: false);
        e.Loop = false;
        e.RatePerSecond = 0;
        setup(e);
        return root;
    }

    /// <summary>
    /// The ring is a single motionless particle that grows from 15% of its size to full size while
    /// its alpha falls to zero: size 0.45 starts at 0.0675. Its texture comes from the asset's
    /// shared material stored under the path, so changing that material changes the ring in each
    /// copy.
    /// </summary>
    private static void Ring(EffectAsset asset, string path, Node parent, float size, float life)
    {
        var e = Emitter(parent, "quan", r =>
        {
            r.Burst = 1; r.Speed = 0; r.SpeedJitter = 0; r.Gravity = Vector3.Zero;
            r.StartSize = size * 0.15f; r.EndSize = size; r.Lifetime = life; r.LifetimeJitter = 0;
            r.StartColor = Color.White; r.EndColor = Color.White.WithAlpha(0); r.Duration = 0.05f;
        });
        e.Node.AddComponent<SharedParticleTexture>().Material = asset.SharedMaterial(path);
    }

    /// <summary>
    /// Sets the look of a short upward burst that falls back under gravity and shrinks to nothing.
    /// Call it first in a setup, since it overwrites lifetime, gravity, spread and duration; it
    /// leaves Texture, Loop and RatePerSecond alone.
    /// </summary>
    private static void Sparks(ParticleEmitter e, int burst, Color start, Color end, float speed, float size)
    {
        e.Burst = burst; e.Speed = speed; e.SpeedJitter = speed * 0.4f; e.Spread = 0.85f;
        e.Direction = Vector3.UnitY; e.Gravity = new Vector3(0, -6f, 0);
        e.Lifetime = 0.55f; e.LifetimeJitter = 0.2f; e.StartSize = size; e.EndSize = 0;
        e.StartColor = start; e.EndColor = end; e.Duration = 0.05f; e.EmitRadius = 0.05f;
    }

    /// <summary>Where an effect keeps the material holding the colour of its landing pulse.</summary>
    public const string PulsePath = EffectNames.PulsePath;

    /// <summary>The ring of light the effect spreads over the surfaces when it plays; <paramref name="toFace"/> lifts it to the tile's top.</summary>
    private static LandingPulse Pulse(EffectAsset asset, Node root, float toFace, Color? colour = null)
    {
        // The copies of the effect share this material, so setting its colour recolours them all.
        // When no colour is given, as in TapSystem, the material keeps the one it already holds.
        var m = asset.SharedMaterial(PulsePath);
        if (colour is { } c) m.Color = c;
        var p = root.AddComponent<LandingPulse>();
        p.Material = m;
        p.Offset = new Vector3(0, toFace, 0);
        return p;
    }

    // Landing sparks sit 0.1 below the face they play on.
    public static EffectAsset TapSystem(Texture sparkle) => new("TapEffect", (a, parent) =>
    {
        var root = Root("TapEffect", parent, e => { Sparks(e, 16, Color.FromHex("#FFF6C8"), Color.FromHex("#FF8AD000"), 2.0f, 0.08f); e.Texture = sparkle; });
        var good = Emitter(root, "good", e => Sparks(e, 6, Color.FromHex("#FFFFFFE0"), Color.FromHex("#7DF4FF00"), 1.1f, 0.05f));
        Ring(a, "good/quan", good.Node, 0.45f, 0.25f);
        // Both emitters feed one pulse. When they start in the same frame LandingPulse keeps the
        // stronger value, so a full hit gives 1, while "good" playing alone gives 0.55. The 0.1
        // lifts the ring of light back up to the face.
        Pulse(a, root, 0.1f).Watch(root.GetComponent<ParticleEmitter>()!, 1f).Watch(good, 0.55f);
        return root;
    });

    /// <summary>
    /// The fever version has no separate "good" burst: its ring hangs directly on the root, and its
    /// pulse strength of 1.4 outshines the 1 of an ordinary tap.
    /// </summary>
    public static EffectAsset TapFeverSystem(Texture sparkle) => new("TapFeverEffect", (a, parent) =>
    {
        var root = Root("TapFeverEffect", parent, e => { Sparks(e, 24, Color.FromHex("#FFE066"), Color.FromHex("#FF3FA800"), 2.8f, 0.1f); e.Texture = sparkle; });
        Ring(a, "quan", root, 0.6f, 0.3f);
        Pulse(a, root, 0.1f, Color.FromHex("#FFB0F0")).Watch(root.GetComponent<ParticleEmitter>()!, 1.4f);
        return root;
    });

    public static EffectAsset StarSystem(Texture star) => new("StarEffect", (a, parent) =>
    {
        // The lifetime is set after Sparks so that it replaces the 0.55 seconds written there; set
        // before, it would be lost.
        var root = Root("StarEffect", parent, e => { Sparks(e, 16, Color.FromHex("#FFE066"), Color.FromHex("#FFB03A00"), 2.4f, 0.14f); e.Texture = star; e.Lifetime = 0.9f; });
        Ring(a, "quan", root, 0.9f, 0.4f);
        // The zero offset lays the light at the height of the node itself, unlike the tap effects,
        // which add 0.1.
        Pulse(a, root, 0f, Color.FromHex("#FFD54A")).Watch(root.GetComponent<ParticleEmitter>()!, 1.4f);
        return root;
    });

    /// <summary>
    /// A plain one-shot burst with neither ring nor pulse, which is why the asset argument is
    /// ignored. Weaker gravity and a wider spread than in Sparks let the particles hang and
    /// scatter.
    /// </summary>
    public static EffectAsset Burst(string name, Texture texture, int count, Color start, Color end, float speed, float size, float life) => new(name, (_, parent) =>
        Root(name, parent, e =>
        {
            Sparks(e, count, start, end, speed, size);
            e.Texture = texture; e.Lifetime = life; e.Spread = 1f; e.Gravity = new Vector3(0, -1.5f, 0);
            // The cap follows the burst size with ten to spare: a count of 20 allows 30 particles.
            e.MaxParticles = count + 10;
        }));

    /// <summary>
    /// Sixty particles a second living 0.45 seconds keep about 27 alive, a dense trail. Root leaves
    /// the emitter stopped, so the tail shows only after a call to Play.
    /// </summary>
    public static EffectAsset FeverTail(Texture dot) => new("FeverTail", (_, parent) =>
        Root("FeverTail", parent, e =>
        {
            e.Loop = true; e.RatePerSecond = 60; e.Speed = 0.2f; e.Spread = 1f; e.Gravity = Vector3.Zero;
            e.Lifetime = 0.45f; e.StartSize = 0.12f; e.EndSize = 0; e.Texture = dot;
            e.StartColor = Color.FromHex("#FF6FD8"); e.EndColor = Color.FromHex("#FFE06600"); e.Duration = 1;
        }));

    /// <summary>Speed lines ahead of the camera flying toward it.</summary>
    public static ParticleEmitter SpeedLines(Node parent, string name, Color color, float rate, bool playing)
    {
        // A line covers about 18 units, 30 a second for 0.6 seconds, and goes from transparent to
        // its full colour, so it does not pop into view at the far end. About 0.6 times the rate
        // are alive at once, so rates above 200 run into the cap of 120.
        var e = Emitter(parent, name, l =>
        {
            l.Loop = true; l.Duration = 1; l.RatePerSecond = rate; l.Direction = -Vector3.UnitZ; l.Spread = 0.02f;
            l.Speed = 30; l.SpeedJitter = 6; l.Gravity = Vector3.Zero; l.EmitRadius = 6f;
            l.Lifetime = 0.6f; l.LifetimeJitter = 0.1f; l.StartSize = 0.02f; l.EndSize = 0.05f;
            l.StartColor = color.WithAlpha(0); l.EndColor = color; l.MaxParticles = 120;
        });
        if (playing) e.Play(withChildren: false);
        return e;
    }

    /// <summary>The theme's drifting motes: fireflies, snow, sand, embers.</summary>
    public static ParticleEmitter Ambient(Node parent, ThemeStyle style)
    {
        // Fourteen motes a second living 3 seconds make about 42 alive, under the cap of 60. The
        // theme with index 4 gets a downward pull, and the others drift slowly up.
        var e = Emitter(parent, "ambient", a =>
        {
            a.Loop = true; a.Duration = 2; a.RatePerSecond = 14; a.EmitRadius = 9f; a.Spread = 1f;
            a.Speed = 0.3f; a.Gravity = style.Index == 4 ? new Vector3(0, -0.4f, 0) : new Vector3(0, 0.1f, 0);
            a.Lifetime = 3f; a.StartSize = 0.09f; a.EndSize = 0.02f;
            a.StartColor = Color.Lerp(style.Glow, Color.White, 0.4f); a.EndColor = style.Glow.WithAlpha(0); a.MaxParticles = 60;
        });
        e.Play(withChildren: false);
        return e;
    }

    /// <summary>
    /// Makes a new material on each call. CoinPopup and ExtraCoin call it once per template, so
    /// copies of one template share a material while the two templates stay independent.
    /// </summary>
    private static Material Gold()
    {
        var m = new Material("Coin");
        m.SetColor("_EmissionColor", new Color(0.25f, 0.18f, 0.02f));
        return m;
    }

    /// <summary>
    /// Serves both as the clip's length and as the divisor of its progress, so changing it rescales
    /// the whole motion.
    /// </summary>
    public const float CoinPopupSeconds = 0.45f;

    /// <summary>The coin pop-up of fever landings: rises, spins and fades in its state "get_coins".</summary>
    public static Template CoinPopup(Texture sparkle)
    {
        var mat = Gold();
        return new Template("Effects/getCoins", parent =>
        {
            var root = new Node("GetCoins", parent);
            var coin = new Node("coin", root) { LocalScale = new Vector3(0.16f) };
            var r = coin.AddComponent<MeshRenderer>();
            r.Mesh = CoinMesh; r.Material = mat;
            var shine = Emitter(root, "shine", e => { Sparks(e, 6, Color.FromHex("#FFF0A0"), Color.FromHex("#FFD54A00"), 0.8f, 0.06f); e.Texture = sparkle; e.Gravity = Vector3.Zero; });
            var anim = root.AddComponent<Animator>();
            // A scale of zero hides the coin at rest. The get_coins state returns here when it
            // ends, and the template starts here, so the scale given when the node is made never
            // stays on show.
            anim.AddState("idle", new AnimationClip("idle", 0.1f, false, (n, _) => n.Find("coin")!.LocalScale = Vector3.Zero));
            // Quick and upward: the run carries the camera toward the coin, which must be gone before it comes close.
            anim.AddState("get_coins", new AnimationClip("get_coins", CoinPopupSeconds, false, (n, t) =>
            {
                var c = n.Find("coin")!;
                var k = Math.Clamp(t / CoinPopupSeconds, 0f, 1f);
                // The first quarter pops the coin up with a small overshoot, ending at 1; it holds
                // there until 0.55 and then shrinks to 0. The vanishing is done by size, not by
                // alpha.
                var pop = k < 0.25f ? Easing.Evaluate(Ease.BackOut, k / 0.25f) : 1 - TexturePaint.Smooth(0.55f, 1f, k);
                c.LocalScale = new Vector3(0.1f * pop);
                // Position depends on progress alone, so a skipped frame does not bend the path.
                // Halfway through, the coin is 0.4125 up, since the quadratic ease gives 0.75
                // there, 0.3 along z and one full turn round.
                c.LocalPosition = new Vector3(0, 0.55f * Easing.Evaluate(Ease.QuadOut, k), 0.6f * k);
                c.LocalEulerAngles = new Vector3(0, k * 720f, 0);
                if (t == 0) n.GetComponent<ParticleEmitter>()?.Play();
            }), next: "idle");
            shine.Node.LocalPosition = new Vector3(0, 0.2f, 0);
            anim.Play("idle");
            return root;
        });
    }

    /// <summary>The stone break: dust and chunks flying apart in its state "break_Stone".</summary>
    public static Template BreakStone(Texture dot)
    {
        var chunk = new Material("Chunk") { Color = Color.FromHex("#CFC8D8") };
        return new Template("Effects/breakStone", parent =>
        {
            var root = new Node("BreakStone", parent);
            root.AddComponent<ParticleEmitter>();
            var dust = root.GetComponent<ParticleEmitter>()!;
            dust.PlayOnAwake = false; dust.Loop = false; dust.RatePerSecond = 0; dust.Stop(false);
            Sparks(dust, 10, Color.FromHex("#FFFFFFA0"), Color.FromHex("#B8B0C800"), 1.2f, 0.16f);
            dust.Texture = dot; dust.Gravity = new Vector3(0, -1, 0);
            var dirs = new Vector3[8];
            for (var i = 0; i < dirs.Length; i++)
            {
                var a = MathF.Tau * i / dirs.Length + 0.3f;
                // The chunks leave 45 degrees apart, with the whole circle turned by 0.3 radians.
                // Sideways speed is 0.9 for each, and the upward speed cycles through 1.6, 2.0 and
                // 2.4 so that they do not rise as one ring.
                dirs[i] = new Vector3(MathF.Cos(a) * 0.9f, 1.6f + (i % 3) * 0.4f, MathF.Sin(a) * 0.9f);
                // Both clips find the chunks by this name, so it has to match the names used
                // there.
                var c = new Node($"chunk{i}", root);
                var r = c.AddComponent<MeshRenderer>();
                r.Mesh = ChunkMesh; r.Material = chunk;
                c.LocalScale = Vector3.Zero;
            }
            var anim = root.AddComponent<Animator>();
            anim.AddState("idle", new AnimationClip("idle", 0.1f, false, (n, _) =>
            {
                for (var i = 0; i < dirs.Length; i++) n.Find($"chunk{i}")!.LocalScale = Vector3.Zero;
            }));
            anim.AddState("break_Stone", new AnimationClip("break_Stone", 0.9f, false, (n, t) =>
            {
                for (var i = 0; i < dirs.Length; i++)
                {
                    var c = n.Find($"chunk{i}")!;
                    var d = dirs[i];
                    // Free fall worked out from the clip time, with all three axes halved. A chunk
                    // with upward speed 1.6 peaks after about 0.16 seconds at a height of 0.065
                    // and is about 1.26 below its start at 0.9 seconds.
                    c.LocalPosition = new Vector3(d.X * t, d.Y * t - 4.9f * t * t, d.Z * t) * 0.5f;
                    // Full size until 0.6 seconds, then down to zero exactly as the clip ends, so
                    // the change to idle shows no jump.
                    c.LocalScale = new Vector3(1 - TexturePaint.Smooth(0.6f, 0.9f, t));
                    // The extra 40 degrees per index keeps the chunks from tumbling in step.
                    c.LocalEulerAngles = new Vector3(t * 400 + i * 40, t * 250, 0);
                }
            }), next: "idle");
            anim.Play("idle");
            return root;
        });
    }

    /// <summary>The bonus coin of the endless gap: a spinning, glowing coin.</summary>
    public static Template ExtraCoin(Texture dot)
    {
        var mat = Gold();
        return new Template("Effects/extraCoin", parent =>
        {
            var root = new Node("ExtraCoin", parent);
            var coin = new Node("coin", root) { LocalScale = new Vector3(0.2f) };
            var r = coin.AddComponent<MeshRenderer>();
            r.Mesh = CoinMesh; r.Material = mat;
            // Only the child turns, one revolution every 2 seconds; the root's own transform stays
            // free for whoever places the coin.
            coin.AddComponent<Spin>().DegreesPerSecond = new Vector3(0, 180, 0);
            var glow = Emitter(root, "glow", e =>
            {
                e.Loop = true; e.RatePerSecond = 10; e.Speed = 0.15f; e.Spread = 1; e.Gravity = Vector3.Zero; e.Duration = 1;
                e.Lifetime = 0.6f; e.StartSize = 0.3f; e.EndSize = 0.1f; e.Texture = dot;
                e.StartColor = Color.FromHex("#FFD54A80"); e.EndColor = Color.FromHex("#FFB03A00");
            });
            // Emitter leaves the glow stopped, so it has to be started here for the coin to shine
            // as soon as a copy is built.
            glow.Play(false);
            return root;
        });
    }

    /// <summary>The star decoration of star tiles: a gold star turning above the tile.</summary>
    public static Template StarDecoration(Texture sparkle)
    {
        // Mesh and material are made once per call, outside the builder, so the stars on all tiles
        // built from this template share them.
        var mesh = StarMesh();
        var mat = new Material("StarDeco");
        mat.SetFloat("_Unlit", 1f);
        return new Template("Effects/star", parent =>
        {
            var root = new Node("star", parent);
            var s = new Node("mesh", root) { LocalPosition = new Vector3(0, 0.42f, 0), LocalScale = new Vector3(0.22f) };
            var r = s.AddComponent<MeshRenderer>();
            r.Mesh = mesh; r.Material = mat;
            s.AddComponent<Spin>().DegreesPerSecond = new Vector3(0, 120, 0);
            var glint = Emitter(root, "glint", e =>
            {
                e.Loop = true; e.RatePerSecond = 8; e.Speed = 0.3f; e.Spread = 1; e.Gravity = Vector3.Zero; e.Duration = 1;
                e.EmitRadius = 0.15f; e.Lifetime = 0.7f; e.StartSize = 0.12f; e.EndSize = 0; e.Texture = sparkle;
                e.StartColor = Color.FromHex("#FFF6C8"); e.EndColor = Color.FromHex("#FFD54A00");
            });
            // Matches the height of the star mesh, so the glints surround the star and not the
            // tile; move both together.
            glint.Node.LocalPosition = new Vector3(0, 0.42f, 0);
            glint.Play(false);
            return root;
        });
    }

    /// <summary>
    /// A five-pointed star made of two shallow pyramids sharing one flat outline, pale at the
    /// centres and darker at the edge. It is 2 units across before scaling, so the 0.22 in
    /// StarDecoration gives a radius of 0.22.
    /// </summary>
    private static Mesh StarMesh()
    {
        var kit = new MeshKit();
        var outer = Color.FromHex("#FFB21E");
        var inner = Color.FromHex("#FFF3A0");
        const int points = 5;
        // Ten rim points stand 36 degrees apart, starting straight up; even ones are tips at
        // radius 1 and odd ones notches at 0.45. Index 0 gives (0, 1) and index 1 about (-0.26,
        // 0.36).
        Vector3 Rim(int i) { var a = MathF.PI / 2 + MathF.PI * i / points; var r = i % 2 == 0 ? 1f : 0.45f; return new(MathF.Cos(a) * r, MathF.Sin(a) * r, 0); }
        var front = new Vector3(0, 0, -0.28f);
        var back = new Vector3(0, 0, 0.28f);
        for (var i = 0; i < points * 2; i++)
        {
            var a = Rim(i);
            // The remainder joins the last point to the first: index 9 pairs with index 0.
            var b = Rim((i + 1) % (points * 2));
            kit.Triangle(b, a, front, outer, outer, inner);
            kit.Triangle(a, b, back, outer, outer, inner);
        }
        return kit.ToMesh("star");
    }
}
