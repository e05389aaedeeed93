using System.Numerics;
using Zubrik.Engine;

namespace Zubrik.Art;

/// <summary>
/// The meshes and pictures of a theme's tiles: a glowing pad with a lit rim and a target ring, the
/// soft halo under it, and the cracked tile broken into dark shards over a hot glow.
/// </summary>
public static class TileArt
{
    public const float Width = 0.46f;
    public const float Depth = 0.56f;
    public const float Height = 0.12f;
    public const float Bevel = 0.035f;

    /// <summary>How far the halo reaches out from the tile's edge, in metres.</summary>
    private const float HaloReach = 0.11f;

    /// <summary>The colour cracked tiles glow with through their cracks, in every theme: nothing else on the track is this red.</summary>
    public static readonly Color CrackGlow = Color.FromHex("#FF4A2E");

    /// <summary>The slab: bevelled, its top a pad brightest in the middle and along the border.</summary>
    public static Mesh Slab(ThemeStyle style, float top) => Slab(style, top, 1f);

    /// <summary>The slab with its pad's whitening scaled by <paramref name="whiten"/> (0 keeps the top one flat colour).</summary>
    public static Mesh Slab(ThemeStyle style, float top, float whiten)
    {
        var rim = Color.Lerp(style.TileTop, Color.White, 0.55f);
        var kit = new MeshKit().BevelSlab(new Vector3(0, top - Height / 2, 0), new Vector3(Width, Height, Depth), Bevel,
            style.TileTop, rim, style.TileSide, Scenery.Shade(style.TileSide, 0.45f));
        var w = Width - 2 * Bevel;
        var d = Depth - 2 * Bevel;
        kit.Pad(top + 0.001f, w, d, [0f, 0.025f, 0.07f, 0.12f],
            [Color.Lerp(style.TileTop, Color.White, 0.5f * whiten), Color.Lerp(style.TileTop, Color.White, 0.18f * whiten), style.TileTop,
                Color.Lerp(style.TileTop, Color.White, 0.35f * whiten)]);
        return kit.ToMesh($"tile{style.Index}");
    }

    /// <summary>The unlit accents on the top: the glowing border and a ring round the landing spot.</summary>
    public static Mesh Accents(ThemeStyle style, float top)
    {
        var kit = new MeshKit().Frame(top + 0.004f, Width - 0.05f, Depth - 0.05f, 0.02f, style.TileEdge);
        FlatRing(kit, top + 0.004f, 0.085f, 0.012f, Color.Lerp(style.TileEdge, style.TileTop, 0.35f));
        return kit.ToMesh($"tileEdge{style.Index}");
    }

    /// <summary>
    /// The halo: a flat band of light just under the slab's edge, fading out away from it. Only the
    /// band is drawn (nothing under the tile) and it has no picture, which keeps it cheap.
    /// </summary>
    public static Mesh Halo(ThemeStyle style, float top)
    {
        var y = top - Height - 0.004f;
        var c = Color.Lerp(style.TileTop, style.TileEdge, 0.5f);
        var kit = new MeshKit();
        // rings: at the edge, halfway out, fully out; brightness falls off faster than linearly
        float[] reach = [0f, HaloReach * 0.4f, HaloReach];
        float[] alpha = [0.8f, 0.25f, 0f];
        for (var k = 0; k < reach.Length - 1; k++)
        {
            float wi = Width / 2 + reach[k], di = Depth / 2 + reach[k];
            float wo = Width / 2 + reach[k + 1], dO = Depth / 2 + reach[k + 1];
            var ci = c.WithAlpha(alpha[k]);
            var co = c.WithAlpha(alpha[k + 1]);
            Vector3[] inner = [new(-wi, y, -di), new(-wi, y, di), new(wi, y, di), new(wi, y, -di)];
            Vector3[] outer = [new(-wo, y, -dO), new(-wo, y, dO), new(wo, y, dO), new(wo, y, -dO)];
            for (var i = 0; i < 4; i++)
            {
                var j = (i + 1) % 4;
                kit.Quad(outer[i], outer[j], inner[j], inner[i], co, co, ci, ci);
            }
        }
        return kit.ToMesh($"tileHalo{style.Index}");
    }

    /// <summary>A flat ring of <paramref name="radius"/> lying at height <paramref name="y"/>.</summary>
    public static MeshKit FlatRing(MeshKit kit, float y, float radius, float thickness, Color color, int segments = 28)
    {
        for (var s = 0; s < segments; s++)
        {
            var a0 = -MathF.Tau * s / segments;
            var a1 = -MathF.Tau * (s + 1) / segments;
            Vector3 P(float a, float r) => new(MathF.Cos(a) * r, y, MathF.Sin(a) * r);
            kit.Quad(P(a0, radius + thickness / 2), P(a0, radius - thickness / 2), P(a1, radius - thickness / 2), P(a1, radius + thickness / 2), color);
        }
        return kit;
    }

    /// <summary>The cracked tile: the slab split into sunken, tilted shards with gaps between them.</summary>
    public static Mesh Shards(int seed, float top)
    {
        var rnd = new Random(seed);
        float R() => (float)rnd.NextDouble();
        var kit = new MeshKit();
        var hw = Width / 2;
        var hd = Depth / 2;
        var centre = new Vector2((R() - 0.5f) * 0.08f, (R() - 0.5f) * 0.1f);
        // Points on the border, in the order the tile's corners run, with the corners between them.
        var border = new List<(Vector2 P, bool Cut)>();
        Vector2[] corners = [new(-hw, -hd), new(-hw, hd), new(hw, hd), new(hw, -hd)];
        for (var c = 0; c < 4; c++)
        {
            border.Add((corners[c], false));
            var next = corners[(c + 1) % 4];
            var cuts = c % 2 == 0 ? 2 : 1;
            for (var k = 1; k <= cuts; k++)
                border.Add((Vector2.Lerp(corners[c], next, (k + (R() - 0.5f) * 0.6f) / (cuts + 1)), true));
        }
        var firstCut = border.FindIndex(b => b.Cut);
        var stone = Color.FromHex("#A49EA8");
        for (var i = 0; i < border.Count; i++)
        {
            var start = (firstCut + i) % border.Count;
            if (!border[start].Cut) continue;
            var piece = new List<Vector2> { centre, border[start].P };
            var j = (start + 1) % border.Count;
            while (!border[j].Cut)
            {
                piece.Add(border[j].P);
                j = (j + 1) % border.Count;
            }
            piece.Add(border[j].P);
            var mid = piece.Aggregate(Vector2.Zero, (s, p) => s + p) / piece.Count;
            // Each shard shrinks toward its middle (the gaps) and sinks a little.
            var shrunk = piece.Select(p => p + Vector2.Normalize(mid - p + new Vector2(1e-5f)) * 0.016f).ToList();
            var sink = 0.006f + R() * 0.02f;
            var shade = 0.82f + R() * 0.22f;
            var topColor = Scenery.Shade(stone, shade);
            kit.Prism(shrunk, top - Height, top - sink, topColor, Scenery.Shade(stone, 0.55f), Scenery.Shade(stone, 0.3f));
        }
        return kit.ToMesh($"shards{seed}");
    }

    /// <summary>The hot glow under the shards, seen through the cracks.</summary>
    public static Mesh CrackBed(float top) => CrackBed(top, CrackGlow);

    /// <summary>The bed under the shards in <paramref name="glow"/>.</summary>
    public static Mesh CrackBed(float top, Color glow)
    {
        var y = top - 0.035f;
        float w = Width / 2 - 0.01f, d = Depth / 2 - 0.01f;
        return new MeshKit().Quad(new(-w, y, -d), new(-w, y, d), new(w, y, d), new(w, y, -d), glow).ToMesh("crackBed");
    }
}
