/*
 * Turns a colour function of (u, v) into RGBA bytes and a texture, and supplies the blending,
 * smoothing and noise helpers such functions are written with. Make is the way in: it paints on
 * the first request for a name and size, then reuses the stored bytes. The noise has no state, so
 * a picture depends only on its function's inputs. Particle shapes work from the distance to the
 * centre and put their outline in alpha.
 */
using System.Numerics;
using Zubrik.Engine;
using Zubrik.Kit;

namespace Zubrik.Art;

/// <summary>Pictures painted per pixel in code: skies, ball skins, particle shapes.</summary>
public static class TexturePaint
{
    /// <summary>A texture whose pixel at (u, v) — 0..1, v from the top — is <paramref name="pixel"/>.</summary>
    public static Texture Make(string name, int width, int height, Func<float, float, Color> pixel)
    {
        // Pictures are deterministic per name, so their pixels are painted once per process.
        var bytes = Painted.GetOrAdd((name, width, height), _ => Paint(width, height, pixel));
        // The stored array is handed over again on each request, so it has to stay unmodified
        // after painting.
        return Textures.Factory.Create(name, width, height, bytes);
    }

    /// <summary>
    /// The key leaves out the pixel function. Whatever changes a picture, such as a tint, must show
    /// in its name, or a later call gets the first one's pixels.
    /// </summary>
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<(string, int, int), byte[]> Painted = new();

    private static byte[] Paint(int width, int height, Func<float, float, Color> pixel)
    {
        var bytes = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
            {
                // Sampling at pixel centres keeps u and v strictly between 0 and 1; at width 320
                // the first u is about 0.0016.
                var c = pixel((x + 0.5f) / width, (y + 0.5f) / height);
                var i = (y * width + x) * 4;
                bytes[i] = ToByte(c.R);
                bytes[i + 1] = ToByte(c.G);
                bytes[i + 2] = ToByte(c.B);
                bytes[i + 3] = ToByte(c.A);
            }
        return bytes;
    }

    /// <summary>
    /// Clamping before the cast stops overbright values from wrapping: 1.2 becomes 306, then 255.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0, 255);

    /// <summary>
    /// An S-curve from 0 at e0 to 1 at e1. The edges may be given in reverse for a falling curve,
    /// as Smooth(0.9, 0.1, d) does, but must differ, since their difference is the divisor.
    /// </summary>
    public static float Smooth(float e0, float e1, float x)
    {
        var t = Math.Clamp((x - e0) / (e1 - e0), 0f, 1f);
        return t * t * (3 - 2 * t);
    }

    /// <summary>A repeatable pseudo-random value in 0..1 for an integer cell.</summary>
    public static float Hash(int x, int y, int seed = 0)
    {
        // The mixing relies on integer overflow wrapping around, even where overflow checks are
        // switched on.
        unchecked
        {
            var h = (uint)(x * 374761393 + y * 668265263 + seed * 2147483647);
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / (float)0xFFFFFF;
        }
    }

    /// <summary>Smooth value noise in 0..1.</summary>
    public static float Noise(float x, float y, int seed = 0)
    {
        // Floor, unlike a plain cast, rounds negatives down: -0.3 falls in cell -1 with a fraction
        // of 0.7, so the noise stays continuous across zero.
        var xi = (int)MathF.Floor(x);
        var yi = (int)MathF.Floor(y);
        var fx = x - xi;
        var fy = y - yi;
        fx = fx * fx * (3 - 2 * fx);
        fy = fy * fy * (3 - 2 * fy);
        var a = Hash(xi, yi, seed); var b = Hash(xi + 1, yi, seed);
        var c = Hash(xi, yi + 1, seed); var d = Hash(xi + 1, yi + 1, seed);
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    /// <summary>
    /// Sums octaves of halving strength and roughly doubling frequency, each with its own seed,
    /// then divides by the total weight to stay in 0..1. Needs at least one octave, or that
    /// division is 0 / 0.
    /// </summary>
    public static float Fbm(float x, float y, int octaves = 4, int seed = 0)
    {
        float sum = 0, amp = 0.5f, norm = 0;
        for (var i = 0; i < octaves; i++)
        {
            sum += Noise(x, y, seed + i * 17) * amp;
            norm += amp;
            x *= 2.03f; y *= 2.03f; amp *= 0.5f;
        }
        return sum / norm;
    }

    public static Color Mix(Color a, Color b, float t) => Color.Lerp(a, b, Math.Clamp(t, 0f, 1f));

    /// <summary><paramref name="top"/> drawn over <paramref name="bottom"/> with weight <paramref name="t"/>, keeping the larger alpha.</summary>
    public static Color Over(Color bottom, Color top, float t)
    {
        var c = Mix(bottom, top, t);
        // For example, a bottom alpha of 0.2 under an opaque top at weight 0.5 gives 0.5.
        return c with { A = MathF.Max(bottom.A, top.A * Math.Clamp(t, 0f, 1f)) };
    }

    /// <summary>
    /// Adds light and keeps the alpha of a. The weight may exceed 1, because each channel is capped
    /// at 1.
    /// </summary>
    public static Color Add(Color a, Color b, float t) =>
        new(Math.Min(1, a.R + b.R * t), Math.Min(1, a.G + b.G * t), Math.Min(1, a.B + b.B * t), a.A);

    /// <summary>A soft round dot: the default particle.</summary>
    public static Texture Dot(string name, int size = 64) => Make(name, size, size, (u, v) =>
    {
        var d = Vector2.Distance(new Vector2(u, v), new Vector2(0.5f)) * 2f;
        var core = 1 - Smooth(0.0f, 0.35f, d);
        // The clamp comes first because a negative base with a fractional power gives NaN, and d
        // reaches 1.41 in the corners.
        var halo = MathF.Pow(Math.Clamp(1 - d, 0, 1), 2.2f);
        return Color.White.WithAlpha(Math.Clamp(core * 0.7f + halo, 0, 1));
    });

    /// <summary>A glowing ring (landing sparks), tinted by <paramref name="tint"/>.</summary>
    public static Texture Ring(string name, Color tint, int size = 128) => Make(name, size, size, (u, v) =>
    {
        var d = Vector2.Distance(new Vector2(u, v), new Vector2(0.5f)) * 2f;
        var ring = MathF.Exp(-MathF.Pow((d - 0.78f) / 0.07f, 2));
        var glow = MathF.Exp(-MathF.Pow((d - 0.72f) / 0.22f, 2)) * 0.45f;
        var inner = (1 - Smooth(0.0f, 0.75f, d)) * 0.12f;
        var a = Math.Clamp(ring + glow + inner, 0, 1);
        return Mix(tint, Color.White, ring * 0.6f).WithAlpha(a);
    });

    /// <summary>A four-pointed sparkle.</summary>
    public static Texture Sparkle(string name, int size = 64) => Make(name, size, size, (u, v) =>
    {
        var x = MathF.Abs(u - 0.5f) * 2f;
        var y = MathF.Abs(v - 0.5f) * 2f;
        // Each arm is thin across one axis and fades to nothing at its tip along the other; Max
        // keeps the crossing from adding up.
        var cross = MathF.Max(MathF.Exp(-x * 14f) * (1 - y), MathF.Exp(-y * 14f) * (1 - x));
        var core = MathF.Exp(-(x * x + y * y) * 18f);
        return Color.White.WithAlpha(Math.Clamp(cross + core, 0, 1));
    });

    /// <summary>A five-pointed star filled with <paramref name="color"/>.</summary>
    public static Texture Star(string name, Color color, int size = 64)
    {
        // The outline is worked out once here rather than for each pixel.
        var pts = IconPainter.Star(5, 0.46f, 0.2f, new Vector2(0.5f, 0.52f));
        return Make(name, size, size, (u, v) =>
        {
            var d = IconPainter.Polygon(new Vector2(u, v), pts);
            // The distance is negative inside the outline, so this is 1 within, 0 outside and soft
            // over 0.02 between.
            var fill = 1 - Smooth(-0.01f, 0.01f, d);
            var glow = MathF.Exp(-MathF.Max(d, 0) * 18f) * 0.5f;
            return Mix(color, Color.White, 1 - Smooth(-0.2f, 0f, d)).WithAlpha(Math.Clamp(fill + glow, 0, 1));
        });
    }
}
