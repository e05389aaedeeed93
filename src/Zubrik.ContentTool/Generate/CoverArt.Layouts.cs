/*
 * Paints abstract cover designs on a canvas treated as 256 by 256 units. Each layout takes the
 * canvas, a palette and a seeded random source, and works from back to front, so later shapes
 * cover or tint earlier ones. No layout fills the whole canvas first, so whatever is already there
 * shows between the shapes. Draws from the random source happen in a fixed order, and adding,
 * removing or moving one changes everything after it for the same seed. The palette needs at least
 * four inks and two sky colours. Sparkles and DrawArcRing are helpers that the layouts call.
 */
using SkiaSharp;

namespace Zubrik.ContentTool.Generate;

public static partial class CoverArt
{
    private static void Horizon(SKCanvas c, CoverPalette p, SeededRandom rng)
    {
        var horizon = rng.Range(150, 175);
        var sunR = rng.Range(62, 80);
        // The centre sits 0.35 to 0.7 of a radius above the horizon, so the foot of the disc dips
        // below it and is covered once the ground is painted. With horizon 160, radius 70 and
        // factor 0.5 the centre is at 125 and the disc reaches down to 195.
        var sunY = horizon - sunR * rng.Range(0.35f, 0.7f);
        using (var glow = Glow(p.Glow.WithAlpha(150), 30)) c.DrawCircle(128, sunY, sunR * 1.15f, glow);
        c.Save();
        // The gradient and the slots are drawn as full-width rectangles, and only this clip gives
        // them the sun's outline. The matching Restore has to come before the ground, or ground
        // and grid would be cut to the circle too.
        using (var clip = Paths.Circle(128, sunY, sunR)) c.ClipPath(clip, antialias: true);
        using (var sun = new SKPaint
        {
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, sunY - sunR), new SKPoint(0, sunY + sunR), [p.Ink[2], p.Ink[1], p.Ink[0]], SKShaderTileMode.Clamp),
        })
            c.DrawRect(0, 0, 256, 256, sun);
        // Slots cut across the lower half of the sun.
        using (var cut = Fill(p.Sky[1]))
            for (var i = 0; i < 6; i++)
            {
                // Slots start at 0.1 to 0.9 of a radius below the centre and thicken from 2 to 8.5
                // units, so the sun breaks up more towards its foot.
                var y = sunY + sunR * (0.1f + i * 0.16f);
                c.DrawRect(0, y, 256, 2 + i * 1.3f, cut);
            }
        c.Restore();

        using (var ground = new SKPaint
        {
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, horizon), new SKPoint(0, 256), [p.Sky[0], p.Sky[0].Mix(SKColors.Black, 0.4f)], SKShaderTileMode.Clamp),
        })
            c.DrawRect(0, horizon, 256, 256 - horizon, ground);
        using var grid = Stroke(p.Ink[0].WithAlpha(200), 1.4f);
        using var gridGlow = new SKPaint { Color = p.Glow.WithAlpha(120), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 3, MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 2) };
        // The blurred pass goes first so that the thin sharp lines land on top of their own glow.
        foreach (var paint in new[] { gridGlow, grid })
        {
            for (var i = -10; i <= 10; i++) c.DrawLine(128 + i * 9, horizon, 128 + i * 60, 256, paint);
            for (var k = 0; k < 9; k++)
            {
                var t = k / 9f;
                // Squaring t crowds the rows near the horizon and spaces them out towards the
                // viewer. With horizon 160, k = 1 lands at about 161, k = 4 at 179 and k = 8 at
                // 236.
                var y = horizon + (256 - horizon) * t * t;
                c.DrawLine(0, y, 256, y, paint);
            }
        }
        using (var line = Stroke(p.Ink[1], 2)) c.DrawLine(0, horizon, 256, horizon, line);
        Sparkles(c, p, rng, 0, horizon - 10, 18);
    }

    private static void Rings(SKCanvas c, CoverPalette p, SeededRandom rng)
    {
        var cx = 128 + rng.Range(-30, 30);
        var cy = 128 + rng.Range(-30, 30);
        using (var core = Glow(p.Glow.WithAlpha(110), 40)) c.DrawCircle(cx, cy, 60, core);
        var count = rng.Next(6, 11);
        for (var i = 0; i < count; i++)
        {
            // The spacing is drawn afresh for each ring and multiplied by its index, so gaps are
            // uneven and neighbours can even cross: ring 5 falls between 73 and 98, ring 6 between
            // 84 and 114. Ring 0 has radius 18 whatever is drawn.
            var r = 18 + i * rng.Range(11, 16);
            var color = p.Ink[i % p.Ink.Length];
            var width = rng.Range(1.5f, 7);
            var ox = rng.Range(-6, 6);
            var oy = rng.Range(-6, 6);
            using (var glow = new SKPaint { Color = color.WithAlpha(150), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = width + 4, MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 5) })
                DrawArcRing(c, cx + ox, cy + oy, r, rng, glow);
            using var ring = Stroke(color, width);
            DrawArcRing(c, cx + ox, cy + oy, r, rng, ring);
        }
        using (var dot = Fill(p.Ink[2])) c.DrawCircle(cx, cy, rng.Range(5, 10), dot);
    }

    /// <summary>
    /// The arc depends on the radius and centre alone, so both calls for a ring must pass exactly
    /// the same numbers or the glow and the line drift apart. The caller's random source is not
    /// advanced here.
    /// </summary>
    private static void DrawArcRing(SKCanvas c, float cx, float cy, float r, SeededRandom rng, SKPaint paint)
    {
        // Re-seeded per ring so the glow and the line share one set of gaps.
        var local = new SeededRandom((ulong)(r * 1000) ^ (ulong)(cx * 7 + cy * 13));
        var start = local.Range(0, 360);
        // A sweep of 200 to 340 degrees leaves a single opening of 20 to 160 degrees.
        var sweep = local.Range(200, 340);
        using var b = new SKPathBuilder();
        b.ArcTo(new SKRect(cx - r, cy - r, cx + r, cy + r), start, sweep, true);
        using var path = b.Detach();
        c.DrawPath(path, paint);
        _ = rng;
    }

    private static void Waves(SKCanvas c, CoverPalette p, SeededRandom rng)
    {
        using (var sun = Glow(p.Glow.WithAlpha(180), 18)) c.DrawCircle(rng.Range(70, 186), rng.Range(50, 90), rng.Range(26, 40), sun);
        var layers = rng.Next(5, 8);
        for (var i = 0; i < layers; i++)
        {
            // Later layers sit lower and are painted over earlier ones. With five layers the base
            // lines are 110, 138, 166, 194 and 222.
            var baseY = 110 + i * (140f / layers);
            var amp = rng.Range(6, 22);
            var freq = rng.Range(1.2f, 2.6f);
            var phase = rng.Range(0, 6.28f);
            using var b = new SKPathBuilder();
            // The outline starts and ends below the canvas and 2 units past its sides, so only the
            // wavy top edge is visible.
            b.MoveTo(-2, 260);
            for (var x = -2f; x <= 258; x += 4)
                b.LineTo(x, baseY + amp * MathF.Sin(phase + x / 256f * freq * MathF.PI * 2) + amp * 0.3f * MathF.Sin(phase * 2 + x / 40f));
            b.LineTo(258, 260);
            b.Close();
            using var path = b.Detach();
            var color = p.Ink[i % p.Ink.Length].Mix(p.Sky[0], i / (float)layers * 0.35f);
            // The blurred copy is shifted 3 units up so that it peeks out above the crest and
            // darkens the layer behind. It must be drawn before the fill, which hides the rest of
            // it.
            using (var shade = Glow(SKColors.Black.WithAlpha(60), 6)) { c.Save(); c.Translate(0, -3); c.DrawPath(path, shade); c.Restore(); }
            using var fill = Fill(color.WithAlpha(235));
            c.DrawPath(path, fill);
        }
    }

    private static void Shards(SKCanvas c, CoverPalette p, SeededRandom rng)
    {
        var count = rng.Next(14, 22);
        for (var i = 0; i < count; i++)
        {
            // The first five shards keep within 44 units of the middle and are 1.3 times larger,
            // which makes a dense core; the others scatter up to 110 units away.
            var cx = 128 + rng.Range(-110, 110) * (i < 5 ? 0.4f : 1);
            var cy = 128 + rng.Range(-110, 110) * (i < 5 ? 0.4f : 1);
            var r = rng.Range(20, 75) * (i < 5 ? 1.3f : 1);
            var a = rng.Range(0, 360);
            // The corner step strays up to 20 degrees from an even 120, and each corner draws its
            // own radius, so the triangles are irregular. The step is an argument, so it is drawn
            // before the corner radii.
            using var tri = Paths.Polygon(Paths.Ring(cx, cy, 3, _ => r * rng.Range(0.6f, 1.2f), a, 120 + rng.Range(-20, 20)));
            var color = p.Ink[rng.Next(p.Ink.Length)];
            using var paint = new SKPaint { Color = color.WithAlpha((byte)rng.Next(110, 220)), IsAntialias = true, BlendMode = SKBlendMode.Screen };
            c.DrawPath(tri, paint);
            if (rng.Chance(0.3))
                using (var edge = Stroke(p.Glow.WithAlpha(200), 1.2f)) c.DrawPath(tri, edge);
        }
        using (var slash = Glow(p.Glow.WithAlpha(200), 6))
        {
            slash.Style = SKPaintStyle.Stroke;
            slash.StrokeWidth = 5;
            var y = rng.Range(60, 196);
            c.DrawLine(-10, y + 40, 266, y - 40, slash);
        }
    }

    private static void Orbs(SKCanvas c, CoverPalette p, SeededRandom rng)
    {
        for (var i = 0; i < 14; i++)
        {
            var color = p.Ink[rng.Next(p.Ink.Length)];
            using var blur = Glow(color.WithAlpha((byte)rng.Next(60, 150)), rng.Range(6, 22));
            c.DrawCircle(rng.Range(0, 256), rng.Range(0, 256), rng.Range(14, 52), blur);
        }
        var r = rng.Range(52, 72);
        var cx = 128 + rng.Range(-20, 20);
        var cy = 128 + rng.Range(-20, 20);
        using (var halo = Glow(p.Glow.WithAlpha(170), 26)) c.DrawCircle(cx, cy, r + 8, halo);
        using (var orb = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateRadialGradient(new SKPoint(cx - r * 0.35f, cy - r * 0.4f), r * 1.5f, [p.Ink[2].Lighter(0.5f), p.Ink[0], p.Ink[3].Darker(0.3f)], [0, 0.5f, 1], SKShaderTileMode.Clamp),
        })
            c.DrawCircle(cx, cy, r, orb);
        using (var ring = Stroke(p.Ink[1].WithAlpha(220), 2)) c.DrawCircle(cx, cy, r + rng.Range(14, 24), ring);
        Sparkles(c, p, rng, 0, 256, 14);
    }

    private static void Stripes(SKCanvas c, CoverPalette p, SeededRandom rng)
    {
        c.Save();
        c.RotateDegrees(rng.Pick(new[] { -35f, -20f, 25f, 40f }), 128, 128);
        // The bands run well past the canvas on all sides, because a rotated 256 square reaches
        // about 181 units from its centre and its corners would otherwise stay bare.
        var x = -140f;
        var i = 0;
        while (x < 400)
        {
            var w = rng.Range(6, 34);
            if (rng.Chance(0.7))
                using (var band = Fill(p.Ink[i % p.Ink.Length].WithAlpha((byte)rng.Next(150, 255))))
                    c.DrawRect(x, -150, w, 560, band);
            x += w + rng.Range(4, 20);
            // The index also moves on when a band is skipped, so the colour order jumps at those
            // gaps.
            i++;
        }
        // Rotation ends here so that the sky gradient in the disc stays vertical.
        c.Restore();
        // A disc window onto the sky, ringed with glow, keeps the circle crop of the cards interesting.
        var r = rng.Range(48, 70);
        using (var halo = Glow(p.Glow.WithAlpha(200), 14)) c.DrawCircle(128, 128, r + 4, halo);
        using (var window = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateLinearGradient(new SKPoint(128, 128 - r), new SKPoint(128, 128 + r), p.Sky, SKShaderTileMode.Clamp),
        })
            c.DrawCircle(128, 128, r, window);
        // The dot's far edge is at most 0.47 + 0.28 = 0.75 of a radius from the centre, so it
        // stays inside the window.
        using (var dot = Fill(p.Ink[rng.Next(p.Ink.Length)])) c.DrawCircle(128 + rng.Range(-r / 3, r / 3), 128 + rng.Range(-r / 3, r / 3), r * 0.28f, dot);
    }

    private static void Mountains(SKCanvas c, CoverPalette p, SeededRandom rng)
    {
        var moonX = rng.Range(70, 186);
        var moonY = rng.Range(55, 95);
        using (var glow = Glow(p.Glow.WithAlpha(170), 24)) c.DrawCircle(moonX, moonY, 34, glow);
        using (var moon = Fill(p.Ink[2].Lighter(0.3f))) c.DrawCircle(moonX, moonY, 24, moon);
        Sparkles(c, p, rng, 0, 120, 22);
        // Ridges take the palette's darkest ink so they stand out as silhouettes against the sky.
        var ridge = p.Ink.MinBy(k => 0.299f * k.Red + 0.587f * k.Green + 0.114f * k.Blue);
        var layers = 5;
        for (var i = 0; i < layers; i++)
        {
            var baseY = 130 + i * 24;
            using var b = new SKPathBuilder();
            b.MoveTo(-2, 260);
            var x = -2f;
            b.LineTo(x, baseY);
            while (x < 258)
            {
                x += rng.Range(18, 46);
                // Peaks get lower towards the viewer: up to 45 units on the farthest ridge but 25
                // on the nearest.
                b.LineTo(x, baseY - rng.Range(5, 45 - i * 5));
                x += rng.Range(12, 30);
                b.LineTo(x, baseY + rng.Range(-4, 10));
            }
            b.LineTo(258, 260);
            b.Close();
            using var path = b.Detach();
            // Runs from 0 for the farthest ridge to 1 for the nearest and drives the colour: the
            // sky share falls from 0.75 to 0 while the darkening rises from 0 to 0.4.
            var t = i / (float)(layers - 1);
            // Far ridges fade into the sky; near ones are darker and fuller.
            var color = ridge.Mix(p.Sky[1], 0.75f * (1 - t)).Mix(p.Glow, (1 - t) * 0.15f).Darker(0.4f * t);
            // Lit from the moon's side at the crest, falling into shadow below.
            using var fill = new SKPaint
            {
                IsAntialias = true,
                Shader = SKShader.CreateLinearGradient(new SKPoint(0, baseY - 45), new SKPoint(0, baseY + 30),
                    [color.Mix(p.Glow, 0.2f), color, color.Darker(0.12f)], [0, 0.35f, 1], SKShaderTileMode.Clamp),
            };
            c.DrawPath(path, fill);
        }
    }

    private static void Halftone(SKCanvas c, CoverPalette p, SeededRandom rng)
    {
        var cx = 128 + rng.Range(-40, 40);
        var cy = 128 + rng.Range(-40, 40);
        var step = rng.Range(9, 13);
        var color = p.Ink[rng.Next(p.Ink.Length)];
        // Takes the next ink in the palette, wrapping from the last to the first.
        var second = p.Ink[(Array.IndexOf(p.Ink, color) + 1) % p.Ink.Length];
        using var a = Fill(color);
        using var b = Fill(second);
        for (var y = step / 2; y < 256; y += step)
        for (var x = step / 2; x < 256; x += step)
        {
            var d = MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy));
            // Dots are full size within 17 units of the centre, shrink with distance and stop at
            // 0.08 of full size. The factor 0.48 keeps neighbours from touching. With step 10 and
            // distance 85 the radius is 10 * 0.48 * 0.6 = 2.88.
            var r = step * 0.48f * Math.Clamp(1.1f - d / 170f, 0.08f, 1f);
            // The ink switches every 40 units of distance, which forms concentric colour bands.
            c.DrawCircle(x, y, r, (int)(d / 40) % 2 == 0 ? a : b);
        }
        using (var glow = Glow(p.Glow.WithAlpha(160), 20)) c.DrawCircle(cx, cy, 30, glow);
        using (var ring = Stroke(p.Ink[2], 4)) c.DrawCircle(cx, cy, rng.Range(40, 70), ring);
    }

    private static void Sparkles(SKCanvas c, CoverPalette p, SeededRandom rng, float top, float bottom, int count)
    {
        using var star = Fill(SKColors.White.WithAlpha(200));
        using var glow = Glow(p.Glow.WithAlpha(160), 2.5f);
        for (var i = 0; i < count; i++)
        {
            var x = rng.Range(4, 252);
            // The upper bound is held at least 1 above the lower one, so a very thin band still
            // gives a valid range.
            var y = rng.Range(top + 4, Math.Max(top + 5, bottom));
            var r = rng.Range(0.6f, 1.8f);
            c.DrawCircle(x, y, r * 2, glow);
            c.DrawCircle(x, y, r, star);
        }
    }
}
