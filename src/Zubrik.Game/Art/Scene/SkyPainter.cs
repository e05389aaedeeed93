/*
 * Computes each backdrop pixel from a theme's colours, layering in a fixed order: sky gradient,
 * fog, night stars, sun or moon, then the theme's feature, so skylines and hills cover the disc
 * behind them. Day and night share that path, while the fever sky has its own formula and takes no
 * theme. TexturePaint.Make calls these functions once per pixel and caches the result by name.
 * Positions are fractions of the picture with v growing downward, so "v > edge" means below an
 * edge.
 */
using System.Numerics;
using Zubrik.Engine;
using static Zubrik.Art.TexturePaint;

namespace Zubrik.Art;

/// <summary>Paints a theme's day and night backdrops, and the shared fever backdrop.</summary>
public static class SkyPainter
{
    public const int Width = 320;
    public const int Height = 256;

    /// <summary>Where the horizon lies in the picture, from the top.</summary>
    public const float Horizon = 0.78f;

    public static Texture Day(ThemeStyle t) => Paint(t, night: false);
    public static Texture Night(ThemeStyle t) => Paint(t, night: true);

    /// <summary>
    /// The name carries both inputs that alter the picture, theme index and night, because Make
    /// caches pixels by name and size.
    /// </summary>
    private static Texture Paint(ThemeStyle t, bool night) => Make($"sky_{t.Index}_{(night ? "night" : "day")}", Width, Height, (u, v) => Pixel(t, night, u, v));

    /// <summary>The backdrop of <paramref name="t"/> at (u, v), v from the top; the horizon is at <see cref="Horizon"/>.</summary>
    public static Color Pixel(ThemeStyle t, bool night, float u, float v)
    {
        var top = night ? t.SkyNightTop : t.SkyDayTop;
        var horizon = night ? t.SkyNightHorizon : t.SkyDayHorizon;
        // the horizon line sits where the fog meets the sky
        var c = Mix(top, horizon, MathF.Pow(Math.Clamp(v / 0.78f, 0, 1), 1.6f));
        if (v > 0.78f) c = horizon;
        // Fog takes over from v = 0.55 and is complete at 0.8, so the lowest part of the gradient
        // is pure fog colour before the feature is drawn.
        c = Mix(c, night ? t.FogNight : t.FogDay, Smooth(0.55f, 0.8f, v));
        if (night)
        {
            var cell = 3;
            var sx = (int)(u * Width / cell);
            var sy = (int)(v * Height / cell);
            // Stars sit on a grid of 3-pixel cells, and a cell lights up when its hash passes
            // 0.985, about one in 67. The excess is stretched to 0..1 for brightness and fades
            // toward the horizon.
            var h = Hash(sx, sy, t.Index);
            if (h > 0.985f && v < 0.75f) c = Add(c, Color.White, (h - 0.985f) / 0.015f * (1 - v));
            // The moon reuses the sun's column but hangs 0.3 higher: a sun at v = 0.62 gives a
            // moon at 0.32.
            c = Body(c, u, v, t.SunU, t.SunV - 0.3f, 0.06f, t.Moon, crescent: true);
        }
        else c = Body(c, u, v, t.SunU, t.SunV, 0.085f, t.Sun, crescent: false);
        c = Feature(c, t, u, v, night);
        return c.WithAlpha(1);
    }

    private static Color Body(Color c, float u, float v, float cu, float cv, float r, Color color, bool crescent)
    {
        // Scaling v by Height / Width measures both axes in picture widths, which keeps the disc
        // round; a radius of 0.085 is about 27 pixels.
        var p = new Vector2(u, v * Height / Width);
        var centre = new Vector2(cu, cv * Height / Width);
        var d = Vector2.Distance(p, centre);
        c = Add(c, color, MathF.Exp(-MathF.Max(0, d - r) * 9f) * 0.45f);
        var disc = 1 - Smooth(r - 0.006f, r + 0.006f, d);
        if (crescent)
        {
            // A second circle, shifted right and up, cuts the disc into a crescent. The glow added
            // earlier is not cut, so the dark part keeps a faint shine.
            var bite = Vector2.Distance(p, centre + new Vector2(r * 0.45f, -r * 0.25f));
            disc *= Smooth(r * 0.8f, r * 0.85f, bite);
        }
        return Mix(c, color, disc);
    }

    private static Color Feature(Color c, ThemeStyle t, float u, float v, bool night)
    {
        var fc = night ? Scenery.Shade(t.FeatureColor, 0.55f) : t.FeatureColor;
        switch (t.Feature)
        {
            case SkyFeature.Skyline:
            {
                var col = (int)(u * 40);
                // Each of the 40 columns is 8 pixels wide and hashes to its own roof height,
                // between v = 0.66 and 0.76.
                var h = 0.66f + Hash(col, 0, 3) * 0.1f;
                if (v > h) c = Mix(c, fc, 0.9f);
                if (v > h && Hash((int)(u * 160), (int)(v * 200), 5) > 0.93f) c = Add(c, t.Glow, 0.7f);
                break;
            }
            case SkyFeature.Dunes:
            {
                var ridge = 0.745f + MathF.Sin(u * 9f + 1) * 0.012f + MathF.Sin(u * 23f) * 0.005f;
                if (v > ridge) c = Mix(c, fc, 0.45f);
                break;
            }
            case SkyFeature.Aurora:
            {
                // The band's centre waves between v = 0.24 and 0.36; the violet band below in the
                // code follows the same curve 0.07 higher in the sky.
                var band = MathF.Sin(u * 7f + MathF.Sin(u * 3f) * 2f) * 0.06f + 0.3f;
                var w = MathF.Exp(-MathF.Pow((v - band) / 0.05f, 2)) * (0.5f + Fbm(u * 8, v * 2, 3, 9) * 0.8f);
                c = Add(c, fc, w * (night ? 1.1f : 0.35f));
                c = Add(c, Color.FromHex("#A86BFF"), MathF.Exp(-MathF.Pow((v - band + 0.07f) / 0.04f, 2)) * (night ? 0.5f : 0.15f));
                // A sawtooth repeated five times: summits reach v = 0.72 where u * 5 is whole,
                // valleys drop to 0.76 halfway between.
                var peaks = 0.76f - MathF.Abs(((u * 5) % 1) - 0.5f) * 0.08f;
                if (v > peaks) c = Mix(c, night ? Color.FromHex("#0E2A48") : Color.FromHex("#B8DFF5"), 0.8f);
                break;
            }
            case SkyFeature.Canopy:
            {
                var edge = 0.05f + Fbm(u * 6, 0, 3, 2) * 0.08f;
                if (v < edge) c = Mix(c, fc, 0.95f);
                var hills = 0.7f + Fbm(u * 4, 1, 3, 4) * 0.06f;
                if (v > hills) c = Mix(c, fc, 0.7f);
                break;
            }
            case SkyFeature.Horizon:
            {
                if (v > 0.8f)
                {
                    // Noise runs faster down than across, giving cells about 11 pixels wide and 3
                    // high that read as ripples. They break up the reflection under the sun's
                    // column.
                    var shimmer = Fbm(u * 30, v * 80, 2, 6);
                    c = Mix(c, Scenery.Shade(t.GroundNear, 0.9f), 0.6f);
                    c = Add(c, night ? t.Moon : t.Sun, MathF.Exp(-MathF.Pow((u - t.SunU) / 0.08f, 2)) * shimmer * 0.8f);
                }
                break;
            }
            case SkyFeature.Planet:
            {
                var p = new Vector2(u, v * Height / Width);
                var centre = new Vector2(0.26f, 0.62f);
                var d = Vector2.Distance(p, centre);
                var disc = 1 - Smooth(0.17f, 0.175f, d);
                // Light comes from the upper right, as negative y is up. The tiny offset keeps
                // Normalize from dividing by zero at the exact centre.
                var lit = Math.Clamp(Vector2.Dot(Vector2.Normalize(p - centre + new Vector2(1e-4f)), new Vector2(0.7f, -0.7f)), 0, 1);
                var bands = 0.8f + MathF.Sin((p.Y - centre.Y) * 60f) * 0.1f;
                c = Mix(c, Scenery.Shade(fc, (0.35f + lit * 0.65f) * bands), disc);
                c = Add(c, fc, MathF.Exp(-MathF.Max(0, d - 0.175f) * 30f) * 0.3f);
                if (Hash((int)(u * 128), (int)(v * 192), 11) > 0.99f) c = Add(c, Color.White, 0.8f);
                break;
            }
        }
        return c;
    }

    /// <summary>The fever sky: a hot radial burst over deep violet.</summary>
    public static Texture Fever() => Make("sky_fever", Width, Height, (u, v) =>
    {
        var p = new Vector2(u - 0.5f, (v - 0.62f) * Height / Width);
        var d = p.Length();
        // The angle jumps by a full turn at the left, but a whole number of rays (16) makes the
        // cosine meet itself there without a seam.
        var a = MathF.Atan2(p.Y, p.X);
        // Broad, soft-shouldered rays that melt into the glow at the centre, where thin ones would
        // crowd into a few pixels and shimmer.
        var rays = MathF.Pow(0.5f + 0.5f * MathF.Cos(a * 16f), 2.5f) * Smooth(0.9f, 0.1f, d) * Smooth(0.02f, 0.12f, d);
        var c = Mix(Color.FromHex("#FF3FA8"), Color.FromHex("#2A0A6A"), Smooth(0f, 0.9f, d));
        c = Add(c, Color.FromHex("#FFD84A"), rays * 0.5f + MathF.Exp(-d * 8f) * 0.6f);
        return c.WithAlpha(1);
    });
}
