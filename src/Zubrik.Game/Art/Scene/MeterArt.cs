/*
 * Paints the meter's bar, glow and ornament textures per pixel from two colours; Normal and Fever
 * differ just in those colours and the name suffix.
 */
using System.Numerics;
using Zubrik.Engine;
using Zubrik.Gameplay;
using Zubrik.Kit;

namespace Zubrik.Art;

/// <summary>The fever meter's pictures: bar fill, glow and ornament, in their normal and fever forms.</summary>
public static class MeterArt
{
    public static GameResources.FeverImg Normal() => Make("normal", Palette.Energy, Palette.EnergyDeep);
    public static GameResources.FeverImg Fever() => Make("fever", Color.FromHex("#FF6FD8"), Color.FromHex("#FFD54A"));

    private static GameResources.FeverImg Make(string name, Color a, Color b)
    {
        var bar = TexturePaint.Make($"meter_bar_{name}", 128, 16, (u, v) =>
        {
            var c = TexturePaint.Mix(a, b, u);
            // White gloss, strongest (0.4) up to v = 0.1 and gone by v = 0.5.
            c = TexturePaint.Add(c, Color.White, (1 - TexturePaint.Smooth(0.1f, 0.5f, v)) * 0.4f);
            // The sine repeats every 1/12 of u, giving twelve stripes; across the full height they
            // slant by one period.
            var stripe = MathF.Sin((u * 24 - v * 2) * MathF.PI) > 0.6f ? 0.12f : 0;
            return TexturePaint.Add(c, Color.White, stripe);
        });
        var glow = TexturePaint.Make($"meter_glow_{name}", 128, 32, (u, v) =>
        {
            // The horizontal part stays zero for u from 0.1 to 0.9, then climbs to 1 at each end,
            // keeping the glow even along the bar.
            var d = MathF.Max(MathF.Abs(u - 0.5f) * 2 - 0.8f, 0) * 5 + MathF.Abs(v - 0.5f) * 2;
            return a.WithAlpha(MathF.Exp(-d * d * 3f) * 0.6f);
        });
        var collect = TexturePaint.Make($"meter_collect_{name}", 64, 64, (u, v) =>
        {
            var p = new Vector2(u - 0.5f, v - 0.5f);
            var d = p.Length() * 2;
            // The absolute cosine of four times the angle peaks eight times per turn, and the
            // power of 8 narrows those peaks into rays.
            var rays = MathF.Pow(MathF.Abs(MathF.Cos(MathF.Atan2(p.Y, p.X) * 4)), 8) * (1 - d);
            var c = TexturePaint.Mix(Color.White, b, d);
            // Clamping is needed: the centre can sum to 2, and corners, where d exceeds 1, go
            // negative.
            return c.WithAlpha(Math.Clamp((1 - TexturePaint.Smooth(0.2f, 0.5f, d)) + rays, 0, 1));
        });
        return new GameResources.FeverImg(bar, collect, glow);
    }
}
