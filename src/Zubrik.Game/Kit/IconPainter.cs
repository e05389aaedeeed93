using System.Numerics;
using Zubrik.Engine;

namespace Zubrik.Kit;

/// <summary>
/// Paints icons from signed distance functions into RGBA pixels: each layer is a shape (negative
/// inside, in units of half the icon) and a colour, composited in order, edges anti-aliased.
/// </summary>
public sealed class IconPainter
{
    private readonly float[] rgba;

    public IconPainter(int size)
    {
        Size = size;
        rgba = new float[size * size * 4];
    }

    public int Size { get; }

    /// <summary>Composites a shape over what is painted. <paramref name="sdf"/> takes a point in -1..1 (y down).</summary>
    public IconPainter Layer(Func<Vector2, float> sdf, Color color)
    {
        var pixel = 2f / Size;
        for (var y = 0; y < Size; y++)
            for (var x = 0; x < Size; x++)
            {
                var p = new Vector2((x + 0.5f) * pixel - 1f, (y + 0.5f) * pixel - 1f);
                var d = sdf(p);
                var coverage = Math.Clamp(0.5f - d / pixel, 0f, 1f);
                if (coverage <= 0) continue;
                var a = color.A * coverage;
                var i = (y * Size + x) * 4;
                var outA = a + rgba[i + 3] * (1 - a);
                if (outA <= 0) continue;
                rgba[i] = (color.R * a + rgba[i] * rgba[i + 3] * (1 - a)) / outA;
                rgba[i + 1] = (color.G * a + rgba[i + 1] * rgba[i + 3] * (1 - a)) / outA;
                rgba[i + 2] = (color.B * a + rgba[i + 2] * rgba[i + 3] * (1 - a)) / outA;
                rgba[i + 3] = outA;
            }
        return this;
    }

    /// <summary>A shape with a darker rim, a soft drop shadow and a light top highlight: the icon look.</summary>
    public IconPainter Badge(Func<Vector2, float> sdf, Color fill, Color rim, float rimWidth = 0.09f)
    {
        Layer(p => sdf(p - new Vector2(0, 0.06f)) - rimWidth, new Color(0.04f, 0.05f, 0.15f, 0.28f));
        Layer(p => sdf(p) - rimWidth, rim);
        Layer(sdf, fill);
        Layer(p => MathF.Max(sdf(p) + rimWidth * 0.6f, p.Y + 0.15f), Color.White.WithAlpha(0.22f));
        return this;
    }

    public byte[] ToBytes()
    {
        var bytes = new byte[rgba.Length];
        for (var i = 0; i < rgba.Length; i++) bytes[i] = (byte)Math.Clamp((int)MathF.Round(rgba[i] * 255f), 0, 255);
        return bytes;
    }

    // Distance functions (p in -1..1, y down).
    public static float Circle(Vector2 p, Vector2 c, float r) => Vector2.Distance(p, c) - r;

    public static float Box(Vector2 p, Vector2 c, Vector2 half, float radius = 0)
    {
        var q = Vector2.Abs(p - c) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - radius;
    }

    public static float Capsule(Vector2 p, Vector2 a, Vector2 b, float r)
    {
        var pa = p - a;
        var ba = b - a;
        var h = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0f, 1f);
        return (pa - ba * h).Length() - r;
    }

    /// <summary>Signed distance to a simple polygon.</summary>
    public static float Polygon(Vector2 p, Vector2[] v)
    {
        var d = Vector2.DistanceSquared(p, v[0]);
        var s = 1f;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f);
            d = MathF.Min(d, b.LengthSquared());
            var c1 = p.Y >= v[i].Y;
            var c2 = p.Y < v[j].Y;
            var c3 = e.X * w.Y > e.Y * w.X;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
        }
        return s * MathF.Sqrt(d);
    }

    public static Vector2[] Star(int points, float outer, float inner, Vector2 c)
    {
        var v = new Vector2[points * 2];
        for (var i = 0; i < v.Length; i++)
        {
            var a = -MathF.PI / 2 + MathF.PI * i / points;
            var r = i % 2 == 0 ? outer : inner;
            v[i] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        return v;
    }

    public static float Heart(Vector2 p)
    {
        // The classic heart distance, for a heart spanning y = 0 (tip) to about 1 (lobes), y up.
        var q = new Vector2(MathF.Abs(p.X), -p.Y * 1.05f + 0.62f) / 1.25f;
        float Dot2(Vector2 v) => Vector2.Dot(v, v);
        if (q.Y + q.X > 1f) return (MathF.Sqrt(Dot2(q - new Vector2(0.25f, 0.75f))) - MathF.Sqrt(2f) / 4f) * 1.25f;
        var m = MathF.Min(Dot2(q - new Vector2(0f, 1f)), Dot2(q - 0.5f * MathF.Max(q.X + q.Y, 0f) * Vector2.One));
        return MathF.Sqrt(m) * MathF.Sign(q.X - q.Y) * 1.25f;
    }

    public static float Gear(Vector2 p, int teeth, float radius, float toothDepth, float hole)
    {
        var a = MathF.Atan2(p.Y, p.X);
        var wave = Math.Clamp(MathF.Cos(a * teeth) * 2.2f, -1f, 1f) * 0.5f + 0.5f;
        var body = p.Length() - (radius + toothDepth * wave);
        return MathF.Max(body * 0.8f, -(p.Length() - hole));
    }
}
