/*
 * Paints the pictures of the looks screen pixel by pixel. Each public method builds a key and, on
 * a miss, runs a painter that hands Make a function from (u, v) to a colour. Scene pixels go
 * through MiniPixel and Tile, ball pixels through BallPixel, and figure pixels through
 * FigurePixel, which stacks signed-distance shapes with Layer. Results live in a dictionary held
 * by the current host's services, so a host must exist before the first call, and callers share
 * the textures and frame lists they get back.
 */
using System.Globalization;
using System.Numerics;
using Zubrik.Engine;
using Zubrik.Kit;
using static Zubrik.Art.TexturePaint;

namespace Zubrik.Art;

/// <summary>
/// The looks screen's pictures, painted in code: a theme's scene in miniature (its sky and feature,
/// its ground and a run of its tiles into the fog), a skin's ball turning, the running figure's stride.
/// </summary>
public static class LookPictures
{
    public const int MiniWidth = 320;
    public const int MiniHeight = 200;
    public const int BallSize = 128;
    public const int BallFrames = 16;
    public const int FigureFrames = 8;

    /// <summary>Where the miniature's horizon lies, from the top.</summary>
    private const float Horizon = 0.44f;

    /// <summary>
    /// Sideways centre of each tile in ground units, nearest row first. The length also sets how
    /// far the run reaches: with 12 entries the last centre lies at depth 1.05 + 11 * 0.9 = 10.95.
    /// </summary>
    private static readonly float[] TileLanes = [0f, -0.7f, 0f, 0.7f, 0.7f, 0f, -0.7f, -0.7f, 0f, 0.7f, 0f, -0.7f];

    public static Texture ThemeMiniature(int themeId) => Cached("theme" + themeId.ToString(CultureInfo.InvariantCulture), () =>
    {
        var t = Themes.ByIndex(themeId);
        return Make("look_theme_" + themeId.ToString(CultureInfo.InvariantCulture), MiniWidth, MiniHeight, (u, v) => MiniPixel(t, u, v));
    });

    // Every card and preview shows the same few pictures: each is made once per host, not per showing.
    private sealed class Made
    {
        public readonly Dictionary<string, object> pictures = new();
    }

    /// <summary>
    /// The result is stored only after make returns, so a painter that throws leaves no entry
    /// behind. The cast holds because each key prefix goes with one result type; reusing a prefix
    /// for another type would throw here.
    /// </summary>
    private static T Cached<T>(string key, Func<T> make) where T : class
    {
        var made = EngineHost.RequireCurrent().Services.GetOrCreate(() => new Made()).pictures;
        if (made.TryGetValue(key, out var found)) return (T)found;
        var value = make();
        made[key] = value;
        return value;
    }

    private static Color MiniPixel(ThemeStyle t, float u, float v)
    {
        // Rescales the rows so that 0 to Horizon here covers 0 to SkyPainter.Horizon there; the
        // sky then ends exactly where the ground begins, even if either constant changes.
        if (v < Horizon) return SkyPainter.Pixel(t, false, u, v / Horizon * SkyPainter.Horizon);
        // Below the horizon: a ground plane seen from the ball's height, depth from the row.
        var row = (v - Horizon) / (1 - Horizon);
        // Perspective by division: the bottom edge (row 1) lies at depth 0.75, halfway up at 1.5.
        // The floor of 0.02 caps depth at 37.5 and prevents a division by zero on the horizon
        // itself.
        var depth = 0.75f / MathF.Max(row, 0.02f);
        var x = (u - 0.5f) * depth * 1.9f;
        var ground = Mix(t.GroundFar, t.GroundNear, MathF.Pow(row, 0.6f));
        // Bands across the ground recur every 1.25 units of depth, where depth * 0.8 nears a whole
        // number. The next line fades them in only beyond |x| = 1.2, clear of the tiles, which
        // reach 1.0 at most.
        var stripe = Smooth(0.46f, 0.5f, MathF.Abs((depth * 0.8f % 1f) - 0.5f)) * 0.08f;
        ground = Mix(ground, t.Glow, stripe * Smooth(1.2f, 1.5f, MathF.Abs(x)));
        var c = Tile(t, ground, x, depth);
        // Glowing motes of the theme float over the ground.
        var mote = Hash((int)(u * 80), (int)(v * 50), t.Index + 5);
        if (mote > 0.992f) c = Add(c, t.Glow, 0.8f);
        var fog = Smooth(2f, 9f, depth);
        return Mix(c, t.FogDay, fog * 0.6f).WithAlpha(1);
    }

    /// <summary>
    /// Rounds the depth to the nearest tile row, then measures the offset from that tile's centre.
    /// Depth 2.0 gives round(0.95 / 0.9) = 1, so the centre is 1.95, dz is 0.05 and the lane is
    /// -0.7.
    /// </summary>
    private static Color Tile(ThemeStyle t, Color under, float x, float depth)
    {
        const float spacing = 0.9f;
        const float half = 0.3f;
        const float first = 1.05f;
        var i = (int)MathF.Round((depth - first) / spacing);
        if (i < 0 || i >= TileLanes.Length) return under;
        var dz = depth - (first + i * spacing);
        var dx = x - TileLanes[i];
        var edge = MathF.Max(MathF.Abs(dx), MathF.Abs(dz));
        // Darkens a strip just behind the tile, dz from 0.3 to 0.42. Rows are 0.9 apart, so dz
        // never passes 0.45 and the strip ends before the next row takes over.
        if (edge > half) return dz > 0 && dz < half * 1.4f && MathF.Abs(dx) < half ? Mix(under, Color.Black, 0.25f) : under;
        var face = Mix(t.TileTop, t.TileSide, Math.Clamp(dz / half * 0.5f + 0.5f, 0, 1) * 0.35f);
        return Mix(face, t.TileEdge, Smooth(half * 0.72f, half * 0.95f, edge));
    }

    /// <summary>The frames of sphere skin <paramref name="skinId"/> (1001–1007) turning once about its axis.</summary>
    public static IReadOnlyList<Texture> BallTurning(int skinId) => Cached("ball" + skinId.ToString(CultureInfo.InvariantCulture), () => PaintBall(skinId));

    private static IReadOnlyList<Texture> PaintBall(int skinId)
    {
        // Turns the id into a zero-based index: 1001 becomes 0 and 1007 becomes 6.
        var index = skinId % 1000 - 1;
        var frames = new List<Texture>(BallFrames);
        for (var f = 0; f < BallFrames; f++)
        {
            // Stops at 15/16 of a turn, because a full turn would repeat frame 0 and make the loop
            // hesitate.
            var turn = (float)f / BallFrames;
            frames.Add(Make($"look_ball_{skinId}_{f}", BallSize, BallSize, (u, v) => BallPixel(index, turn, u, v)));
        }
        return frames;
    }

    /// <summary>
    /// Points up, left and towards the viewer in BallPixel's axes, where y grows upward. It must
    /// keep unit length, since its dot product with the normal is used as a cosine.
    /// </summary>
    private static readonly Vector3 Light = Vector3.Normalize(new Vector3(-0.45f, 0.6f, 0.75f));

    private static Color BallPixel(int index, float turn, float u, float v)
    {
        var p = new Vector2(u - 0.5f, 0.5f - v) / 0.46f;
        var r = p.Length();
        if (r > 1.02f) return Color.Clear;
        // Beyond the rim, r from 1 to 1.02, the root would be of a negative number; clamping keeps
        // the soft edge paintable with z = 0.
        var z = MathF.Sqrt(MathF.Max(0, 1 - r * r));
        var n = new Vector3(p.X, p.Y, z);
        // The visible half spans a quarter turn either side of 0.5, and turn shifts it. The sum
        // can exceed 1, so the whole part is dropped before SpherePixel is called; lat runs from 0
        // at the top to 1 at the bottom.
        var lon = MathF.Atan2(n.X, n.Z) / MathF.Tau + 0.5f + turn;
        var lat = 0.5f - MathF.Asin(Math.Clamp(n.Y, -1, 1)) / MathF.PI;
        var c = BallArt.SpherePixel(index, lon - MathF.Floor(lon), lat);
        var diffuse = 0.45f + 0.65f * MathF.Max(0, Vector3.Dot(n, Light));
        c = new Color(c.R * diffuse, c.G * diffuse, c.B * diffuse);
        var shine = MathF.Pow(MathF.Max(0, Vector3.Dot(Vector3.Normalize(Light + Vector3.UnitZ), n)), 40);
        c = Add(c, Color.White, shine * 0.8f);
        c = Mix(c, Color.FromHex("#1A1E40"), Smooth(0.8f, 1f, r) * 0.35f);
        return c.WithAlpha(1 - Smooth(0.985f, 1.02f, r));
    }

    /// <summary>The running figure's stride (skin 1008), with earphones, glasses and bag for 1009.</summary>
    public static IReadOnlyList<Texture> FigureRunning(int skinId) => Cached("figure" + skinId.ToString(CultureInfo.InvariantCulture), () => PaintFigure(skinId));

    private static IReadOnlyList<Texture> PaintFigure(int skinId)
    {
        var gear = skinId == 1009;
        var frames = new List<Texture>(FigureFrames);
        for (var f = 0; f < FigureFrames; f++)
        {
            var phase = MathF.Tau * f / FigureFrames;
            frames.Add(Make($"look_figure_{skinId}_{f}", BallSize, BallSize, (u, v) => FigurePixel(gear, phase, u, v)));
        }
        return frames;
    }

    /// <summary>
    /// Signed distance to a thick line: p is projected onto the segment, clamped to its ends, and r
    /// is taken off, so inside is negative. The ends a and b must differ, or the projection divides
    /// zero by zero.
    /// </summary>
    private static float Capsule(Vector2 p, Vector2 a, Vector2 b, float r)
    {
        var pa = p - a;
        var ba = b - a;
        var h = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0, 1);
        return (pa - ba * h).Length() - r;
    }

    /// <summary>
    /// Angle 0 hangs straight down, since v grows downward; a positive angle swings towards the
    /// right, the way the figure faces.
    /// </summary>
    private static Vector2 Swing(Vector2 from, float length, float angle) => from + new Vector2(MathF.Sin(angle), MathF.Cos(angle)) * length;

    private static Color FigurePixel(bool gear, float phase, float u, float v)
    {
        var p = new Vector2(u, v);
        var bob = MathF.Abs(MathF.Sin(phase)) * -0.02f;
        var hip = new Vector2(0.5f, 0.6f + bob);
        var neck = new Vector2(0.52f, 0.36f + bob);
        var head = new Vector2(0.53f, 0.24f + bob);
        // Limbs A and B use opposite signs, and each arm opposes the leg of its own letter, as in
        // a real run.
        var swing = MathF.Sin(phase) * 0.7f;
        var kneeA = Swing(hip, 0.14f, swing);
        var kneeB = Swing(hip, 0.14f, -swing);
        // The shin trails the thigh by 0.5 radians and folds further while the thigh is behind the
        // hip. At a quarter of the stride swing is 0.7, so shin A sits at 0.2 and shin B at -0.7 -
        // 0.5 - 0.56 = -1.76.
        var footA = Swing(kneeA, 0.14f, swing - 0.5f - MathF.Max(0, -swing) * 0.8f);
        var footB = Swing(kneeB, 0.14f, -swing - 0.5f - MathF.Max(0, swing) * 0.8f);
        var shoulder = neck + new Vector2(0, 0.03f);
        var elbowA = Swing(shoulder, 0.11f, -swing);
        var elbowB = Swing(shoulder, 0.11f, swing);
        var handA = Swing(elbowA, 0.1f, -swing + 1.2f);
        var handB = Swing(elbowB, 0.1f, swing + 1.2f);

        var skin = Color.FromHex("#F4F1FF");
        var shade = Color.FromHex("#B9B2E8");
        var far = MathF.Min(Capsule(p, hip, kneeB, 0.034f), Capsule(p, kneeB, footB, 0.03f));
        far = MathF.Min(far, MathF.Min(Capsule(p, shoulder, elbowB, 0.028f), Capsule(p, elbowB, handB, 0.025f)));
        var near = MathF.Min(Capsule(p, hip, kneeA, 0.036f), Capsule(p, kneeA, footA, 0.032f));
        near = MathF.Min(near, MathF.Min(Capsule(p, shoulder, elbowA, 0.03f), Capsule(p, elbowA, handA, 0.027f)));
        var body = Capsule(p, hip, neck, 0.07f);
        var skull = (p - head).Length() - 0.075f;

        var c = Color.Clear;
        // Layers go from back to front, so their order decides what covers what: ground shadow,
        // far limbs, bag, body, near limbs, head, then glasses and earphones. The shadow ignores
        // bob and stays on the ground while the body rises.
        c = Layer(c, Color.FromHex("#0A0C2440"), MathF.Abs(p.Y - 0.9f) * 4f + MathF.Abs(p.X - 0.5f) - 0.16f);
        c = Layer(c, shade, far);
        if (gear) c = Layer(c, Palette.OrangeDeep, Box(p, hip + new Vector2(-0.09f, -0.14f), new Vector2(0.05f, 0.08f)));
        c = Layer(c, Mix(skin, shade, 0.25f), body);
        c = Layer(c, skin, near);
        c = Layer(c, skin, skull);
        if (gear)
        {
            c = Layer(c, Palette.Ink, Box(p, head + new Vector2(0.045f, -0.005f), new Vector2(0.04f, 0.014f)));
            // A ring around the skull; the last term grows quickly below the head's centre and
            // cuts the ring down to a band over the top.
            c = Layer(c, Palette.RedDeep, MathF.Abs((p - head).Length() - 0.088f) - 0.012f + MathF.Max(0, p.Y - head.Y + 0.01f) * 10f);
            c = Layer(c, Palette.Red, (p - head - new Vector2(-0.02f, 0.01f)).Length() - 0.032f);
        }
        return c;
    }

    private static float Box(Vector2 p, Vector2 centre, Vector2 half)
    {
        var d = Vector2.Abs(p - centre) - half;
        return Vector2.Max(d, Vector2.Zero).Length() + MathF.Min(MathF.Max(d.X, d.Y), 0) - 0.01f;
    }

    // Soft-edged shape over what is there: a pixel of antialiasing at 128 px.
    private static Color Layer(Color under, Color color, float distance)
    {
        var a = (1 - Smooth(-0.006f, 0.006f, distance)) * color.A;
        if (a <= 0) return under;
        var outA = a + under.A * (1 - a);
        // Colours are not premultiplied, so the blend weight is the new layer's share of the
        // combined alpha. Half cover over a half-clear pixel gives outA 0.75 and weight 0.67; over
        // a fully clear pixel the weight is 1, so no colour bleeds in from below.
        var mix = Mix(under, color.WithAlpha(1), under.A <= 0 ? 1 : a / outA);
        return mix.WithAlpha(outA);
    }
}
