/*
 * Paints figurative scenes in bold colours on a 256 by 256 unit canvas, mostly at fixed
 * coordinates, with the random source varying details such as sizes, angles and tints. Each method
 * is a complete scene that stacks its shapes from back to front; none calls another, and they
 * share only drawing helpers and the palette. HeatMango and Record take no random values, so their
 * geometry is the same for every seed. The scenes index inks 0 to 3 and sky colours up to 2, so a
 * shorter palette would throw.
 */
using SkiaSharp;

namespace Zubrik.ContentTool.Generate;

// Loud scenes for the club styles: neon, shards, heat, bounce, a burst, a mirror ball, a record.
public static partial class CoverArt
{
    /// <summary>A neon heart cracked in two, with an equaliser under it.</summary>
    private static void NeonHeart(SKCanvas c, CoverPalette p, SeededRandom rng)
    {
        // The right half mirrors the left about x = 128: each control point at x has a partner at
        // 256 - x. Change both sides together to keep the heart even.
        using var heart = BuildPath(b =>
        {
            b.MoveTo(128, 196);
            b.CubicTo(60, 150, 44, 110, 62, 84);
            b.CubicTo(82, 56, 118, 66, 128, 94);
            b.CubicTo(138, 66, 174, 56, 194, 84);
            b.CubicTo(212, 110, 196, 150, 128, 196);
            b.Close();
        });
        using (var fill = new SKPaint { IsAntialias = true, Shader = SKShader.CreateRadialGradient(new SKPoint(110, 100), 110, [p.Ink[0].WithAlpha(110), p.Ink[2].WithAlpha(40)], SKShaderTileMode.Clamp) })
            c.DrawPath(heart, fill);
        // The wide blurred pass in the glow colour comes first, then a 4 unit line on top as the
        // tube. A blur of 0 marks the sharp pass, which takes the ink colour and gets no mask
        // filter.
        foreach (var (width, alpha, blur) in new[] { (12f, 110, 8f), (4f, 255, 0f) })
        {
            using var neon = new SKPaint { Color = (blur > 0 ? p.Glow : p.Ink[1]).WithAlpha((byte)alpha), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = width, StrokeJoin = SKStrokeJoin.Round };
            if (blur > 0) neon.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, blur);
            c.DrawPath(heart, neon);
        }
        // The crack: a zigzag in the second neon colour.
        using (var crack = Stroke(p.Ink[3], 3))
        using (var zig = BuildPath(b => { b.MoveTo(128, 94); b.LineTo(118, 118); b.LineTo(136, 136); b.LineTo(120, 160); b.LineTo(130, 190); }))
            c.DrawPath(zig, crack);
        var bars = 15;
        for (var i = 0; i < bars; i++)
        {
            // The factor peaks near the middle and halves at the left end: 0.5 for bar 0, about
            // 0.97 for bar 7 and 0.57 for bar 14. Bars grow upward from a shared base at 232.
            var h = rng.Range(6, 30) * (1 - MathF.Abs(i - bars / 2f) / bars);
            using var bar = Fill(p.Ink[i % 2 == 0 ? 0 : 2].WithAlpha(220));
            c.DrawRoundRect(new SKRect(44 + i * 12, 232 - h, 52 + i * 12, 232), 2, 2, bar);
        }
        Sparkles(c, p, rng, 0, 80, 10);
    }

    /// <summary>Glass shards thrown outward from the centre, with speed lines streaking past.</summary>
    private static void SpeedShards(SKCanvas c, CoverPalette p, SeededRandom rng)
    {
        using (var streak = new SKPaint { IsAntialias = true, StrokeCap = SKStrokeCap.Round, Style = SKPaintStyle.Stroke })
            for (var i = 0; i < 46; i++)
            {
                var y = rng.Range(0, 256);
                var len = rng.Range(30, 140);
                // Starting as far left as -40 lets some streaks enter from beyond the edge.
                var x = rng.Range(-40, 256);
                // One paint serves all the streaks, so colour and width must be set before each
                // line.
                streak.Color = p.Ink[rng.Chance(0.8) ? 1 : 0].WithAlpha((byte)rng.Next(40, 170));
                streak.StrokeWidth = rng.Range(0.6f, 2.2f);
                c.DrawLine(x, y - len * 0.12f, x + len, y + len * 0.12f * -1, streak);
            }
        using (var core = Glow(p.Glow.WithAlpha(150), 22)) c.DrawCircle(128, 128, 30, core);
        for (var i = 0; i < 13; i++)
        {
            // Shards are spaced evenly round the circle, about 0.48 radians apart. A jitter of 0.2
            // either way is less than half of that, so they keep their order. Angles here are in
            // radians, unlike those passed to RotateDegrees and Paths.Ring.
            var a = i / 13f * MathF.PI * 2 + rng.Range(-0.2f, 0.2f);
            var near = rng.Range(18, 40);
            var far = rng.Range(70, 130);
            var spread = rng.Range(0.08f, 0.2f);
            // Two inner corners and one distant tip form a spike. One inner corner is 1.3 times as
            // far out as the other, which skews the base so the shards look broken rather than
            // cut.
            using var shard = Paths.Polygon(
                128 + near * MathF.Cos(a - spread), 128 + near * MathF.Sin(a - spread),
                128 + far * MathF.Cos(a), 128 + far * MathF.Sin(a),
                128 + near * 1.3f * MathF.Cos(a + spread), 128 + near * 1.3f * MathF.Sin(a + spread));
            // The gradient runs from the canvas centre to this shard's own tip, so short and long
            // shards both reach their end colour at the point.
            using (var fill = new SKPaint { IsAntialias = true, Shader = SKShader.CreateLinearGradient(new SKPoint(128, 128), new SKPoint(128 + far * MathF.Cos(a), 128 + far * MathF.Sin(a)), [p.Ink[1], p.Ink[i % 3 == 0 ? 2 : 3].WithAlpha(200)], SKShaderTileMode.Clamp) })
                c.DrawPath(shard, fill);
            using var edge = Stroke(p.Ink[1].WithAlpha(220), 0.8f);
            c.DrawPath(shard, edge);
        }
    }

    /// <summary>A mango sun over bold leaves, with heat rising off it in waves.</summary>
    private static void HeatMango(SKCanvas c, CoverPalette p, SeededRandom rng)
    {
        using (var heat = Stroke(p.Ink[2].WithAlpha(110), 3))
            for (var k = 0; k < 5; k++)
            using (var wave = BuildPath(b =>
            {
                // Each line sits 14 units below the last and is shifted by one radian, so the
                // crests do not line up.
                var y = 34 + k * 14f;
                b.MoveTo(20, y);
                for (var x = 20f; x <= 236; x += 8) b.LineTo(x, y + 4 * MathF.Sin(x / 12f + k));
            }))
                c.DrawPath(wave, heat);
        // Leaves: big flat shapes behind and around the fruit.
        foreach (var (angle, scale) in new[] { (-150f, 1f), (-30f, 1.1f), (200f, 0.9f), (20f, 0.8f) })
        {
            c.Save();
            // Every leaf is drawn pointing right from (128, 150) and then turned about that same
            // point, so its base stays under the fruit. Save and Restore keep one leaf's turn from
            // adding to the next.
            c.RotateDegrees(angle, 128, 150);
            using var leaf = BuildPath(b => { b.MoveTo(128, 150); b.QuadTo(128 + 60 * scale, 150 - 50 * scale, 128 + 120 * scale, 150); b.QuadTo(128 + 60 * scale, 150 + 40 * scale, 128, 150); b.Close(); });
            // Only the leaf at 200 degrees passes the test and is darkened.
            using (var fill = Fill(p.Ink[0].Darker(angle > 100 ? 0.25f : 0))) c.DrawPath(leaf, fill);
            using (var vein = Stroke(p.Ink[0].Lighter(0.3f), 1.5f)) c.DrawLine(128, 150, 128 + 110 * scale, 150, vein);
            c.Restore();
        }
        using (var glow = Glow(p.Glow.WithAlpha(160), 18)) c.DrawOval(128, 150, 62, 56, glow);
        using (var mango = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateRadialGradient(new SKPoint(108, 128), 90, [p.Glow, p.Ink[1], p.Ink[2]], [0, 0.45f, 1], SKShaderTileMode.Clamp),
        })
        using (var fruit = BuildPath(b => { b.MoveTo(128, 96); b.CubicTo(186, 96, 196, 176, 142, 204); b.CubicTo(90, 226, 62, 170, 78, 136); b.CubicTo(88, 112, 104, 96, 128, 96); b.Close(); }))
            c.DrawPath(fruit, mango);
        using (var stem = Stroke(p.Ink[3], 4)) c.DrawLine(128, 98, 134, 84, stem);
        // Bold blocks of colour across the bottom, like a poster.
        using (var bandA = Fill(p.Ink[3])) c.DrawRect(0, 226, 256, 30, bandA);
        // This strip covers 222 to 227 and overlaps the block below by one unit, so no seam shows
        // between them.
        using (var bandB = Fill(p.Ink[2])) c.DrawRect(0, 222, 256, 5, bandB);
        _ = rng;
    }

    /// <summary>Balls bouncing along arcs, their trails drawn as dotted loops.</summary>
    private static void Bounce(SKCanvas c, CoverPalette p, SeededRandom rng)
    {
        using (var floor = Stroke(p.Ink[3].WithAlpha(120), 1.5f))
            for (var k = 0; k < 6; k++) c.DrawLine(0, 206 + k * 9, 256, 206 + k * 9, floor);
        for (var ball = 0; ball < 3; ball++)
        {
            var color = p.Ink[ball];
            var height = 150 - ball * 36 + rng.Range(-10, 10);
            var span = 58 - ball * 10f;
            var x = 10f + ball * 14;
            // Dashes of 0.1 with round caps come out as round dots about 2.5 units wide, 7 units
            // apart.
            using var dots = new SKPaint { Color = color.WithAlpha(200), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 2.5f, StrokeCap = SKStrokeCap.Round, PathEffect = SKPathEffect.CreateDash([0.1f, 7], 0) };
            using var arcs = BuildPath(b =>
            {
                b.MoveTo(x, 204);
                // A quadratic curve rises only halfway to its control point, so the height is
                // doubled to make the arc peak at the intended height. The exponent is the hop
                // number, so each hop reaches 0.82 of the one before.
                for (var hop = x; hop < 256; hop += span) b.QuadTo(hop + span / 2, 204 - height * 2 * MathF.Pow(0.82f, (hop - x) / span), hop + span, 204);
            });
            c.DrawPath(arcs, dots);
            // The ball itself, caught at the top of one hop, squashed where it lands.
            var at = x + span * (2 + ball) + span / 2;
            var top = 204 - height * MathF.Pow(0.82f, 2 + ball);
            using (var halo = Glow(color.WithAlpha(150), 10)) c.DrawCircle(at, top, 16, halo);
            using (var body = new SKPaint { IsAntialias = true, Shader = SKShader.CreateRadialGradient(new SKPoint(at - 4, top - 5), 18, [color.Lighter(0.5f), color], SKShaderTileMode.Clamp) })
                c.DrawCircle(at, top, 12, body);
            // The mark lies on a landing point one hop before the ball's own arc begins: x = 68
            // for ball 0, whose arc starts at 126.
            using (var squash = Fill(color.WithAlpha(200))) c.DrawOval(x + span * (1 + ball), 202, 13, 5, squash);
        }
    }

    /// <summary>A comic burst with a lightning bolt through it, over rusted halftone.</summary>
    private static void ThunderBurst(SKCanvas c, CoverPalette p, SeededRandom rng)
    {
        using (var dots = Fill(p.Ink[1].WithAlpha(110)))
            for (var y = 6; y < 256; y += 10)
            for (var x = 6 + y / 10 % 2 * 5; x < 256; x += 10)
            {
                var d = MathF.Sqrt((x - 128) * (x - 128) + (y - 128) * (y - 128));
                // Dots grow away from the centre, from 0.5 within 30 units to about 2.9 in the
                // corners, which leaves the middle quiet for the burst.
                c.DrawCircle(x, y, Math.Clamp(d / 60, 0.5f, 4.2f), dots);
            }
        // Even corners are tips and odd ones valleys, so 28 corners give 14 spikes, the first
        // pointing straight up. Each corner draws its own radius.
        using (var outer = Paths.Polygon(Paths.Ring(128, 128, 28, i => i % 2 == 0 ? rng.Range(100, 122) : rng.Range(62, 76), -90, 360f / 28)))
        using (var outerFill = Fill(p.Ink[2])) c.DrawPath(outer, outerFill);
        // With 11 spikes and a start turned by 10 degrees, the inner star does not line up with
        // the outer one.
        using (var inner = Paths.Polygon(Paths.Ring(128, 128, 22, i => i % 2 == 0 ? rng.Range(72, 86) : rng.Range(44, 54), -80, 360f / 22)))
        using (var innerFill = Fill(p.Ink[0])) c.DrawPath(inner, innerFill);
        using var bolt = Paths.Polygon(142, 40, 96, 136, 126, 136, 104, 220, 166, 110, 134, 110, 158, 40);
        // The shifted copy goes under the bolt as a hard drop shadow, and Restore puts the bolt
        // itself back in place.
        using (var shadow = Fill(p.Ink[1])) { c.Save(); c.Translate(5, 5); c.DrawPath(bolt, shadow); c.Restore(); }
        using (var boltFill = Fill(p.Ink[3])) c.DrawPath(bolt, boltFill);
        using (var edge = new SKPaint { Color = p.Ink[1], IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 3, StrokeJoin = SKStrokeJoin.Miter }) c.DrawPath(bolt, edge);
    }

    /// <summary>A mirror ball hung in the dark, throwing beams and flecks of light.</summary>
    private static void DiscoBall(SKCanvas c, CoverPalette p, SeededRandom rng)
    {
        const float cx = 128, cy = 120, r = 62;
        c.Save();
        using (var beam = new SKPaint { IsAntialias = true, BlendMode = SKBlendMode.Screen })
            for (var i = 0; i < 9; i++)
            {
                var a = rng.Range(0, MathF.PI * 2);
                var spread = rng.Range(0.04f, 0.09f);
                // The beam fades out at 220 units, short of the triangle's 260, so its far end
                // never shows as a hard edge.
                beam.Shader = SKShader.CreateRadialGradient(new SKPoint(cx, cy), 220, [p.Ink[1 + i % 3].WithAlpha(120), p.Ink[1 + i % 3].WithAlpha(0)], SKShaderTileMode.Clamp);
                using var path = Paths.Polygon(cx, cy, cx + 260 * MathF.Cos(a - spread), cy + 260 * MathF.Sin(a - spread), cx + 260 * MathF.Cos(a + spread), cy + 260 * MathF.Sin(a + spread));
                c.DrawPath(path, beam);
            }
        c.Restore();
        using (var wire = Stroke(p.Ink[0].WithAlpha(160), 1.5f)) c.DrawLine(cx, 0, cx, cy - r, wire);
        using (var halo = Glow(p.Glow.WithAlpha(120), 20)) c.DrawCircle(cx, cy, r + 6, halo);
        c.Save();
        using (var clip = Paths.Circle(cx, cy, r)) c.ClipPath(clip, antialias: true);
        using var tile = new SKPaint { IsAntialias = true };
        const int rows = 12;
        for (var row = 0; row < rows; row++)
        {
            var y0 = cy - r + row * 2 * r / rows;
            // Half the width of the ball at the middle of this row, from Pythagoras; the Max keeps
            // rounding from passing a negative number to the square root. For row 0 the middle is
            // 56.8 above the centre, which gives about 24.8.
            var rowHalf = MathF.Sqrt(MathF.Max(0, r * r - MathF.Pow(y0 + r / rows - cy, 2)));
            // Narrow rows get fewer tiles so that tile width stays near 10 units: 4 in the top row
            // and 12 in the middle ones, but at least 3.
            var cols = Math.Max(3, (int)(rowHalf / 5));
            for (var col = 0; col < cols; col++)
            {
                var x0 = cx - rowHalf + col * 2 * rowHalf / cols;
                // Brightness falls with distance from a point up and left of the centre, from 1 to
                // no less than 0.35, so tiles on the far side stay visible.
                var light = 0.35f + 0.65f * MathF.Max(0, 1 - MathF.Sqrt(MathF.Pow(x0 - (cx - 22), 2) + MathF.Pow(y0 - (cy - 24), 2)) / (r * 1.3f));
                tile.Color = p.Ink[0].Mix(p.Ink[rng.Next(1, 4)], rng.Range(0, 0.35f)).Darker(1 - light);
                // An inset of 0.6 on each side leaves dark joints between the tiles. Tile corners
                // that stick out past the ball are trimmed by the clip.
                c.DrawRect(x0 + 0.6f, y0 + 0.6f, 2 * rowHalf / cols - 1.2f, 2 * r / rows - 1.2f, tile);
            }
        }
        c.Restore();
        using (var flare = Glow(SKColors.White.WithAlpha(230), 3)) c.DrawCircle(cx - 24, cy - 26, 5, flare);
        using var fleck = Fill(p.Ink[0].WithAlpha(200));
        for (var i = 0; i < 40; i++)
        {
            var fx = rng.Range(0, 256);
            var fy = rng.Range(0, 256);
            // Skips flecks in a square around the ball. They are not drawn again elsewhere, so the
            // total is usually below 40.
            if (MathF.Abs(fx - cx) < r + 4 && MathF.Abs(fy - cy) < r + 4) continue;
            c.DrawRect(fx, fy, 2.2f, 2.2f, fleck);
        }
    }

    /// <summary>A record on a warm sunrise: grooves catching the light, a bright label, circles behind.</summary>
    private static void Record(SKCanvas c, CoverPalette p, SeededRandom rng)
    {
        using (var ring = Stroke(p.Ink[2].WithAlpha(70), 2))
            for (var k = 1; k < 7; k++) c.DrawCircle(128, 236, k * 34, ring);
        using (var sun = Glow(p.Glow.WithAlpha(200), 10)) c.DrawCircle(128, 236, 40, sun);
        const float cx = 128, cy = 118, r = 86;
        using (var shadow = Glow(SKColors.Black.WithAlpha(110), 10)) c.DrawCircle(cx + 4, cy + 6, r, shadow);
        using (var disc = Fill(p.Ink[0])) c.DrawCircle(cx, cy, r, disc);
        using (var groove = Stroke(p.Ink[2].WithAlpha(26), 0.8f))
            for (var k = 36f; k < r - 3; k += 3.2f) c.DrawCircle(cx, cy, k, groove);
        // Two highlights across the grooves, opposite each other, as a lamp would draw them.
        using (var sheen = new SKPaint { IsAntialias = true, Shader = SKShader.CreateSweepGradient(new SKPoint(cx, cy), [SKColors.Transparent, p.Ink[2].WithAlpha(70), SKColors.Transparent, SKColors.Transparent, p.Ink[2].WithAlpha(70), SKColors.Transparent], [0, 0.08f, 0.16f, 0.5f, 0.58f, 0.66f]) })
            c.DrawCircle(cx, cy, r - 2, sheen);
        var labelR = 30f;
        using (var label = new SKPaint { IsAntialias = true, Shader = SKShader.CreateLinearGradient(new SKPoint(cx, cy - labelR), new SKPoint(cx, cy + labelR), [p.Ink[1], p.Sky[1]], SKShaderTileMode.Clamp) })
            c.DrawCircle(cx, cy, labelR, label);
        using (var band = Fill(p.Ink[3])) c.DrawRect(cx - labelR, cy + 6, labelR * 2, 6, band);
        using (var hole = Fill(p.Sky[2])) c.DrawCircle(cx, cy, 3.5f, hole);
        // The arm ends about 53 units from the centre, between label and rim, so the head drawn
        // next rests on the grooves.
        using (var tone = Stroke(p.Ink[2], 3)) c.DrawLine(214, 34, 176, 96, tone);
        using (var head = Fill(p.Ink[2])) c.DrawRoundRect(new SKRect(168, 92, 182, 104), 2, 2, head);
        _ = rng;
    }
}
