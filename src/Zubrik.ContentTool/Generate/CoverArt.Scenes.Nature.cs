/*
 * Paints five cover scenes on a canvas of 256 by 256 units, which Render scales to the wanted
 * size, so the numbers here are units and not pixels. DrawScene lays down VerticalSky, then calls
 * one of these methods; vignette and grain follow on top. Each method paints back to front, so
 * moving a paint step changes what hides what. They take their chance values from one seeded
 * generator that Grain goes on using, so adding, dropping or reordering a random call changes the
 * bytes of existing covers. Colours are picked by index and need at least four inks and three sky
 * colours.
 */
using SkiaSharp;

namespace Zubrik.ContentTool.Generate;

// Scenes of things that grow, weather and wood, and one of copper traces.
public static partial class CoverArt
{
    /// <summary>A flower of translucent glass petals, layered so their overlaps brighten.</summary>
    private static void GlassFlower(SKCanvas c, CoverPalette p, SeededRandom rng)
    {
        Sparkles(c, p, rng, 0, 256, 18);
        // One turn for the whole flower: the three rings share it, so they keep their places
        // relative to each other from cover to cover.
        var turn = rng.Range(0, 60);
        // Rings run from the outermost to the innermost, so the short petals land on top of the
        // long ones. The last number is an index into p.Ink.
        foreach (var (count, length, width, ink) in new[] { (7, 96f, 40f, 2), (7, 74f, 32f, 0), (5, 46f, 22f, 3) })
            for (var i = 0; i < count; i++)
            {
                c.Save();
                // Every petal is built pointing straight up and turned into place about the
                // centre. The length / 7 term staggers the rings: 96 adds about 13.7 degrees, 74
                // about 10.6 and 46 about 6.6, so petals of different rings do not line up
                // exactly.
                c.RotateDegrees(turn + i * 360f / count + length / 7, 128, 128);
                // The widths are control points, which the curve does not reach: a petal bulges to
                // about 0.58 of width on either side, so 40 gives some 23 units.
                using var petal = BuildPath(b => { b.MoveTo(128, 128); b.CubicTo(128 - width, 128 - length * 0.4f, 128 - width * 0.5f, 128 - length, 128, 128 - length); b.CubicTo(128 + width * 0.5f, 128 - length, 128 + width, 128 - length * 0.4f, 128, 128); b.Close(); });
                using (var glass = new SKPaint
                {
                    IsAntialias = true,
                    BlendMode = SKBlendMode.Screen,
                    Shader = SKShader.CreateLinearGradient(new SKPoint(128, 128), new SKPoint(128, 128 - length), [p.Ink[ink].WithAlpha(90), p.Ink[ink].WithAlpha(200), p.Ink[1].WithAlpha(160)], [0, 0.7f, 1], SKShaderTileMode.Clamp),
                })
                    c.DrawPath(petal, glass);
                using (var edge = Stroke(p.Ink[1].WithAlpha(200), 1.1f)) c.DrawPath(petal, edge);
                // Drops this petal's rotation. Without it the angles would add up from petal to
                // petal, and the facets below would be turned too.
                c.Restore();
            }
        using (var heart = Glow(p.Glow.WithAlpha(230), 6)) c.DrawCircle(128, 128, 12, heart);
        using var facet = Fill(p.Ink[1].WithAlpha(230));
        // 1.047 radians is about 60 degrees, so the six dots form an even ring of radius 7 inside
        // the heart's radius of 12.
        for (var i = 0; i < 6; i++) c.DrawCircle(128 + 7 * MathF.Cos(i * 1.047f), 128 + 7 * MathF.Sin(i * 1.047f), 2, facet);
    }

    /// <summary>Concrete slabs in a stepped wall, cracked, with leaves and vines growing through.</summary>
    private static void ConcreteGarden(SKCanvas c, CoverPalette p, SeededRandom rng)
    {
        for (var row = 0; row < 6; row++)
        for (var col = 0; col < 4; col++)
        {
            // Odd rows shift by half a slab, as in brickwork: before the jitter, even rows start
            // at -32 and odd rows at 0.
            var x = col * 64 + (row % 2) * 32 - 32 + rng.Range(-3, 3);
            var y = row * 44 - 8;
            var shade = p.Sky[rng.Next(3)].Mix(p.Ink[3], rng.Range(0, 0.25f));
            // A slab of 60 by 40 sits in a cell of 64 by 44, so the sky shows through as joints.
            // Those between rows stay 4 units high, while the jitter of up to 3 per slab makes the
            // upright ones uneven.
            using (var slab = Fill(shade)) c.DrawRect(x + 2, y + 2, 60, 40, slab);
            using (var lip = Fill(shade.Lighter(0.15f))) c.DrawRect(x + 2, y + 2, 60, 4, lip);
            using (var hole = Fill(shade.Darker(0.3f)))
                for (var k = 0; k < 2; k++) c.DrawCircle(x + 14 + k * 36, y + 24, 2.2f, hole);
        }
        using (var crack = Stroke(p.Ink[3], 1.6f))
        using (var path = BuildPath(b => { b.MoveTo(150, 0); b.LineTo(140, 40); b.LineTo(158, 76); b.LineTo(132, 120); b.LineTo(146, 150); })) c.DrawPath(path, crack);
        // Vines climb from the bottom and out of the crack; leaves alternate along them.
        for (var v = 0; v < 4; v++)
        {
            var startX = 30 + v * 62 + rng.Range(-10, 10);
            var sway = rng.Range(-40, 40);
            var top = rng.Range(40, 140);
            using var vine = Stroke(p.Ink[0].Darker(0.3f), 2.2f);
            // The stem starts at 262, below the canvas, so its cut end is out of sight. The two
            // control points lean to opposite sides by the same sway, which bends the stem into an
            // S.
            using var stem = BuildPath(b => { b.MoveTo(startX, 262); b.CubicTo(startX + sway, 200, startX - sway, top + 40, startX + sway * 0.5f, top); });
            c.DrawPath(stem, vine);
            // Measuring the path lets leaves be placed by distance along the curve, so their
            // spacing of 12 to 18 units holds in the bends as well.
            using var measure = new SKPathMeasure(stem, false);
            for (var d = 10f; d < measure.Length; d += rng.Range(12, 18))
            {
                if (!measure.GetPositionAndTangent(d, out var at, out var tangent)) continue;
                // The side follows from which 14-unit stretch of stem the leaf falls in: 10 gives
                // 1, 25 gives -1, 40 gives 1. Two leaves in one stretch, such as 28 and 41, share
                // a side.
                var side = (int)(d / 14) % 2 == 0 ? 1 : -1;
                // Stem direction in degrees, opened by 60 to the chosen side. Where the stem runs
                // straight up the tangent gives -90, so the leaf points to -30 (up and right) or
                // -150 (up and left). The leaf is drawn along the positive x axis for this to
                // work.
                var angle = MathF.Atan2(tangent.Y, tangent.X) * 180 / MathF.PI + 60 * side;
                c.Save();
                c.RotateDegrees(angle, at.X, at.Y);
                var size = rng.Range(8, 14);
                using var leaf = BuildPath(b => { b.MoveTo(at.X, at.Y); b.QuadTo(at.X + size / 2, at.Y - size / 2, at.X + size, at.Y); b.QuadTo(at.X + size / 2, at.Y + size / 2, at.X, at.Y); b.Close(); });
                using (var fill = Fill(p.Ink[rng.Chance(0.6) ? 0 : 1])) c.DrawPath(leaf, fill);
                c.Restore();
            }
        }
        // Painted last and half transparent, so the light washes over slabs and vines alike.
        using (var sun = Glow(p.Glow.WithAlpha(120), 40)) c.DrawCircle(200, 40, 50, sun);
    }

    /// <summary>Heavy cloud banks, a lightning fork and slanting rain over a low horizon.</summary>
    private static void Storm(SKCanvas c, CoverPalette p, SeededRandom rng)
    {
        // Rain goes down before the clouds and ground, which then cover its ends. Starting points
        // reach past both sides so that the slanting streaks fill the picture to its edges.
        using (var rain = Stroke(p.Ink[3].WithAlpha(110), 1.2f))
            for (var i = 0; i < 110; i++)
            {
                var x = rng.Range(-20, 270);
                var y = rng.Range(90, 256);
                c.DrawLine(x, y, x - 7, y + 16, rain);
            }
        using (var flash = Glow(p.Glow.WithAlpha(110), 30)) c.DrawCircle(140, 150, 50, flash);
        using (var bolt = Stroke(p.Ink[1], 3.2f))
        using (var glow = new SKPaint { Color = p.Glow.WithAlpha(170), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 9, MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 5) })
        {
            // The bolt starts at y 96, behind the lowest cloud bank, which is centred on y 92 and
            // painted later, so it seems to come out of the cloud.
            var points = new List<SKPoint> { new(132, 96) };
            var x = 132f;
            // x keeps its value from point to point, so the bolt wanders instead of jumping about
            // a fixed line. Steps of at most 22 from 110 to 224 give six points or more, so
            // points[2], where the fork starts, is there in every case.
            for (var y = 110f; y < 224; y += rng.Range(12, 22)) points.Add(new SKPoint(x += rng.Range(-16, 16), y));
            using var path = BuildPath(b => { b.MoveTo(points[0]); foreach (var q in points.Skip(1)) b.LineTo(q); });
            using var fork = BuildPath(b => { b.MoveTo(points[2]); b.LineTo(points[2].X + 22, points[2].Y + 18); b.LineTo(points[2].X + 30, points[2].Y + 40); });
            // The blurred glow goes first and the sharp bolt over it; the other order would veil
            // the bright core.
            foreach (var paint in new[] { glow, bolt }) { c.DrawPath(path, paint); c.DrawPath(fork, paint); }
        }
        // Cloud banks: overlapping puffs, darker on the underside.
        for (var bank = 0; bank < 3; bank++)
        {
            var baseY = 40 + bank * 26f;
            var color = p.Ink[2].Mix(p.Sky[0], bank * 0.3f);
            for (var i = 0; i < 8; i++)
            {
                // Each bank is moved 12 units further right, so its puffs do not sit straight
                // below those of the bank above.
                var cx = -10 + i * 38 + rng.Range(-8, 8) + bank * 12;
                var r = rng.Range(22, 36) - bank * 3;
                // The gradient spans this puff's own height, so each puff needs its own paint to
                // be light on top and dark below.
                using var puff = new SKPaint { IsAntialias = true, Shader = SKShader.CreateLinearGradient(new SKPoint(0, baseY - r), new SKPoint(0, baseY + r), [color.Lighter(0.15f), color.Darker(0.45f)], SKShaderTileMode.Clamp) };
                c.DrawCircle(cx, baseY, r, puff);
            }
        }
        using (var ground = Fill(p.Sky[0].Darker(0.4f))) c.DrawRect(0, 232, 256, 24, ground);
    }

    /// <summary>An oak's cut rings as wood grain, with leaves and small lights drifting over it.</summary>
    private static void OakRings(SKCanvas c, CoverPalette p, SeededRandom rng)
    {
        const float cx = 128, cy = 132;
        // Larger than the wood by 8 units across and 7 up and down; the rim left showing is the
        // bark.
        using (var bark = Fill(p.Ink[1].Darker(0.35f))) c.DrawOval(cx, cy, 98, 92, bark);
        using (var wood = new SKPaint { IsAntialias = true, Shader = SKShader.CreateRadialGradient(new SKPoint(cx, cy), 90, [p.Ink[2], p.Ink[0], p.Ink[1]], [0, 0.7f, 1], SKShaderTileMode.Clamp) })
            c.DrawOval(cx, cy, 90, 85, wood);
        using var ring = Stroke(p.Ink[1].WithAlpha(150), 1.1f);
        for (var k = 6f; k < 88; k += rng.Range(3.5f, 7f))
        {
            var wobble = rng.Range(0, 6.28f);
            using var grain = BuildPath(b =>
            {
                // Points lie 5 degrees apart, and the last, at a full turn, falls on the first
                // again.
                for (var a = 0; a <= 72; a++)
                {
                    var t = a / 72f * MathF.PI * 2;
                    // The multipliers 3 and 7 must stay whole numbers, so that the radius at the
                    // end of the turn equals that at its start; a fraction would leave a notch at
                    // the seam. The waves move the radius by at most 6 percent: for k = 80,
                    // between 75.2 and 84.8.
                    var rr = k * (1 + 0.04f * MathF.Sin(3 * t + wobble) + 0.02f * MathF.Sin(7 * t));
                    var pt = new SKPoint(cx + 2 + rr * MathF.Cos(t), cy + 4 + rr * 0.94f * MathF.Sin(t));
                    if (a == 0) b.MoveTo(pt); else b.LineTo(pt);
                }
                b.Close();
            });
            c.DrawPath(grain, ring);
        }
        using (var split = Stroke(p.Ink[1].Darker(0.3f), 2)) c.DrawLine(cx + 6, cy + 4, cx + 70, cy - 30, split);
        foreach (var (x, y, angle, size) in new[] { (40f, 52f, -30f, 26f), (208f, 206f, 150f, 30f), (196f, 46f, 40f, 20f), (56f, 214f, 200f, 22f) })
        {
            c.Save();
            c.RotateDegrees(angle + rng.Range(-15, 15), x, y);
            // The leaf reaches size to both sides of its point, so it turns about its middle and
            // not about its stalk.
            using var leaf = BuildPath(b => { b.MoveTo(x - size, y); b.CubicTo(x - size / 2, y - size * 0.7f, x + size / 2, y - size * 0.6f, x + size, y); b.CubicTo(x + size / 2, y + size * 0.6f, x - size / 2, y + size * 0.7f, x - size, y); b.Close(); });
            using (var fill = Fill(p.Ink[3])) c.DrawPath(leaf, fill);
            using (var vein = Stroke(p.Ink[3].Darker(0.35f), 1.2f)) c.DrawLine(x - size, y, x + size, y, vein);
            c.Restore();
        }
        using var firefly = Glow(p.Glow.WithAlpha(220), 3);
        using var dot = Fill(p.Glow);
        for (var i = 0; i < 14; i++)
        {
            var x = rng.Range(10, 246);
            var y = rng.Range(10, 246);
            c.DrawCircle(x, y, 4, firefly);
            c.DrawCircle(x, y, 1.4f, dot);
        }
    }

    /// <summary>Circuit traces in satin colours running to a glowing chip, with solder pads at the ends.</summary>
    private static void Circuit(SKCanvas c, CoverPalette p, SeededRandom rng)
    {
        using (var sheen = new SKPaint { IsAntialias = true, Shader = SKShader.CreateLinearGradient(new SKPoint(0, 60), new SKPoint(256, 200), [SKColors.Transparent, p.Ink[2].WithAlpha(60), SKColors.Transparent], SKShaderTileMode.Clamp) })
            c.DrawRect(0, 0, 256, 256, sheen);
        var chip = new SKRect(96, 96, 160, 160);
        using var trace = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 2.4f, StrokeJoin = SKStrokeJoin.Round, StrokeCap = SKStrokeCap.Round };
        using var pad = new SKPaint { IsAntialias = true };
        for (var side = 0; side < 4; side++)
        for (var k = 0; k < 5; k++)
        {
            // Gives 104, 116, 128, 140 and 152, used as x on the top and bottom and as y on the
            // sides. That works only while the chip's Left and Top are equal.
            var t = chip.Left + 8 + k * 12;
            SKPoint start = side switch { 0 => new(t, chip.Top), 1 => new(chip.Right, t), 2 => new(t, chip.Bottom), _ => new(chip.Left, t) };
            SKPoint dir = side switch { 0 => new(0, -1), 1 => new(1, 0), 2 => new(0, 1), _ => new(-1, 0) };
            var first = rng.Range(10, 40);
            var bend = rng.Chance(0.5) ? 1 : -1;
            var mid = new SKPoint(start.X + dir.X * first, start.Y + dir.Y * first);
            var second = rng.Range(14, 40);
            // Adds a sideways step to the outward one, which makes a 45-degree bend: with dir (0,
            // -1) and bend 1 the step goes up and left. The factor 0.7 is close to 1/√2, so second
            // is roughly the length of the slanted piece.
            var diag = new SKPoint(mid.X + (dir.X + dir.Y * bend) * second * 0.7f, mid.Y + (dir.Y + dir.X * bend) * second * 0.7f);
            // Both random calls run although dir has a zero in one axis. Dropping the one that has
            // no effect would still shift the later random values.
            var end = new SKPoint(diag.X + dir.X * rng.Range(8, 40), diag.Y + dir.Y * rng.Range(8, 40));
            // With side 0, k from 0 to 4 gives inks 0, 1, 0, 3, 0; the next side starts one step
            // further on.
            trace.Color = p.Ink[(side + k) % 4 == 1 ? 1 : (side + k) % 2 == 0 ? 0 : 3].WithAlpha(220);
            using var path = BuildPath(b => { b.MoveTo(start); b.LineTo(mid); b.LineTo(diag); b.LineTo(end); });
            c.DrawPath(path, trace);
            // One paint serves both circles: first the pad in its trace's colour, then a smaller
            // dot in the sky colour that makes it look drilled.
            pad.Color = trace.Color;
            c.DrawCircle(end, 3.6f, pad);
            pad.Color = p.Sky[0];
            c.DrawCircle(end, 1.4f, pad);
        }
        // The chip comes after the traces, so its glow and body cover the points where they start.
        using (var glow = Glow(p.Glow.WithAlpha(160), 16)) c.DrawRoundRect(chip, 8, 8, glow);
        using (var body = new SKPaint { IsAntialias = true, Shader = SKShader.CreateLinearGradient(new SKPoint(chip.Left, chip.Top), new SKPoint(chip.Right, chip.Bottom), [p.Ink[1], p.Ink[2], p.Sky[2]], SKShaderTileMode.Clamp) })
            c.DrawRoundRect(chip, 6, 6, body);
        using (var core = Fill(p.Ink[0])) c.DrawCircle(chip.MidX, chip.MidY, 10, core);
        using (var ringPaint = Stroke(p.Sky[0].WithAlpha(160), 1.5f)) c.DrawCircle(chip.MidX, chip.MidY, 18, ringPaint);
    }
}
