/*
 * Paints the scenes set after dark, and holds two helpers used beyond them: BuildPath, which turns
 * drawing calls into a path, and VerticalSky, which DrawScene runs before it calls a scene. The
 * canvas is already scaled, so coordinates run from 0 to 256 at any output size. Scenes keep
 * nothing between calls; a cover varies only through its palette and the seeded generator. Some
 * random calls sit in branches or in loops of varying length, so a change to one shape can shift
 * the random values of all that follow. Shapes are painted from back to front, and several rely on
 * later ones to hide their ends.
 */
using SkiaSharp;

namespace Zubrik.ContentTool.Generate;

// Scenes after dark: a window, lanterns, roofs, a skyline, a harbour, an aurora.
public static partial class CoverArt
{
    /// <summary>
    /// The callback runs before this returns, so lambdas may use loop variables and see their
    /// current values. Detach hands the finished path over from the builder, which is disposed
    /// here; the path belongs to the caller, who must dispose of it.
    /// </summary>
    private static SKPath BuildPath(Action<SKPathBuilder> draw)
    {
        using var b = new SKPathBuilder();
        draw(b);
        return b.Detach();
    }

    /// <summary>
    /// Spreads the sky colours evenly from top to bottom over the whole canvas. It takes no random
    /// values, unlike Sky, which turns its gradient by a random angle for abstract covers.
    /// </summary>
    private static void VerticalSky(SKCanvas c, CoverPalette p)
    {
        using var paint = new SKPaint { Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, 256), p.Sky, SKShaderTileMode.Clamp) };
        c.DrawRect(0, 0, 256, 256, paint);
    }

    /// <summary>A rainy night through a window: moon, streaks on the glass, a desk lamp's pool of light and a cassette on the sill.</summary>
    private static void RainyWindow(SKCanvas c, CoverPalette p, SeededRandom rng)
    {
        var pane = new SKRect(44, 30, 212, 170);
        using (var moonGlow = Glow(p.Ink[1].WithAlpha(90), 16)) c.DrawCircle(rng.Range(150, 180), 64, 26, moonGlow);
        using (var moon = Fill(p.Ink[1].WithAlpha(230))) c.DrawCircle(rng.Range(150, 180) - 0, 64, 15, moon);
        // Rain and drops are clipped to the pane, as streaks may start above it or run past its
        // edges.
        c.Save();
        c.ClipRect(pane);
        using (var rain = Stroke(p.Ink[2].Lighter(0.4f).WithAlpha(120), 1.1f))
            for (var i = 0; i < 60; i++)
            {
                var x = rng.Range(pane.Left, pane.Right);
                var y = rng.Range(pane.Top - 10, pane.Bottom);
                c.DrawLine(x, y, x - 3, y + rng.Range(8, 18), rain);
            }
        using (var drop = Fill(p.Ink[1].WithAlpha(150)))
            for (var i = 0; i < 12; i++) c.DrawCircle(rng.Range(pane.Left, pane.Right), rng.Range(pane.Top, pane.Bottom), rng.Range(1.2f, 2.6f), drop);
        // The clip has to go before the frame is drawn: its 8-unit stroke is centred on the pane's
        // edge, so the outer 4 units would be cut off, and the room with them.
        c.Restore();
        // Frame and cross bars: the room is darker than the night outside.
        var wall = p.Ink[3];
        using (var frame = new SKPaint { Color = wall, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 8 })
        {
            c.DrawRect(pane, frame);
            c.DrawLine(pane.MidX, pane.Top, pane.MidX, pane.Bottom, frame);
            c.DrawLine(pane.Left, pane.MidY, pane.Right, pane.MidY, frame);
        }
        // Starts at 174, the pane's bottom at 170 plus half the frame's stroke, so wall and frame
        // meet without a gap.
        using (var room = Fill(wall)) c.DrawRect(0, 174, 256, 82, room);
        using (var desk = Fill(wall.Darker(0.35f))) c.DrawRect(0, 196, 256, 60, desk);
        // Lamp: shade, arm and a warm cone spilling on the desk.
        using (var cone = new SKPaint { IsAntialias = true, Shader = SKShader.CreateLinearGradient(new SKPoint(0, 150), new SKPoint(0, 205), [p.Glow.WithAlpha(150), p.Glow.WithAlpha(0)], SKShaderTileMode.Clamp) })
        using (var conePath = Paths.Polygon(58, 150, 86, 150, 120, 205, 24, 205))
            c.DrawPath(conePath, cone);
        // The arm begins at y 142, inside the shade, which spans 132 to 150 and is painted next,
        // so its upper end stays hidden.
        using (var arm = Stroke(p.Ink[0].Darker(0.5f), 3)) { c.DrawLine(72, 142, 90, 176, arm); c.DrawLine(90, 176, 78, 198, arm); }
        using (var shade = Paths.Polygon(58, 150, 86, 150, 80, 132, 64, 132))
        using (var shadeFill = Fill(p.Ink[0])) c.DrawPath(shade, shadeFill);
        using (var pool = Glow(p.Glow.WithAlpha(120), 14)) c.DrawOval(72, 204, 44, 7, pool);
        // A cassette and a steaming cup beside the lamp.
        var tape = new SKRect(140, 182, 196, 202);
        using (var body = Fill(p.Ink[2])) c.DrawRoundRect(tape, 3, 3, body);
        using (var label = Fill(p.Ink[1])) c.DrawRect(146, 185, 44, 7, label);
        // The hubs sit 11 units either side of the tape's middle at x 168.
        using (var hub = Fill(wall.Darker(0.5f))) { c.DrawCircle(157, 196, 3.5f, hub); c.DrawCircle(179, 196, 3.5f, hub); }
        using (var cup = Fill(p.Ink[1].Darker(0.1f))) c.DrawRoundRect(new SKRect(206, 184, 224, 202), 3, 3, cup);
        using (var steam = Stroke(p.Ink[1].WithAlpha(110), 1.5f))
            for (var k = 0; k < 2; k++)
            using (var s = BuildPath(b => { b.MoveTo(211 + k * 7, 180); b.CubicTo(207 + k * 7, 172, 217 + k * 7, 168, 212 + k * 7, 158); }))
                c.DrawPath(s, steam);
    }

    /// <summary>Paper lanterns rising into a dusk sky, softly lit from inside.</summary>
    private static void Lanterns(SKCanvas c, CoverPalette p, SeededRandom rng)
    {
        Sparkles(c, p, rng, 0, 120, 20);
        using (var hills = BuildPath(b => { b.MoveTo(0, 256); b.LineTo(0, 214); b.CubicTo(70, 190, 150, 226, 256, 200); b.LineTo(256, 256); b.Close(); }))
        using (var hillFill = Fill(p.Ink[3])) c.DrawPath(hills, hillFill);
        var count = rng.Next(7, 10);
        var lanterns = new List<(float X, float Y, float S)>();
        // All positions and sizes are drawn before anything is painted, so sorting the lanterns
        // does not affect which random values they get.
        for (var i = 0; i < count; i++) lanterns.Add((rng.Range(30, 226), rng.Range(40, 200), rng.Range(0.45f, 1f)));
        // A fixed lantern near the middle, where the round crop keeps it. Its scale of 1.45 is
        // above the random maximum of 1, so it sorts last and lies on top.
        lanterns.Add((128, 130, 1.45f));
        // Small lanterns are painted first, so they read as further away behind the large ones.
        foreach (var (x, y, s) in lanterns.OrderBy(l => l.S))
        {
            var w = 22 * s;
            var h = 28 * s;
            // The alpha runs from 126 at scale 0.45 to 206 at 1.45. A scale above about 2.06 would
            // pass 255 and no longer fit the byte.
            using (var halo = Glow(p.Glow.WithAlpha((byte)(90 + 80 * s)), 10 * s)) c.DrawOval(x, y, w * 1.1f, h * 1.1f, halo);
            using (var body = new SKPaint
            {
                IsAntialias = true,
                Shader = SKShader.CreateRadialGradient(new SKPoint(x, y + h * 0.2f), h * 1.2f, [p.Ink[1], p.Ink[0], p.Ink[2]], [0, 0.55f, 1], SKShaderTileMode.Clamp),
            })
                c.DrawRoundRect(new SKRect(x - w / 2, y - h / 2, x + w / 2, y + h / 2), w * 0.45f, h * 0.35f, body);
            // The floor of 0.6 keeps the ribs visible on small lanterns: at scale 0.45 the width
            // would otherwise be about 0.5.
            using var rib = Stroke(p.Ink[2].WithAlpha(140), Math.Max(0.6f, 1.1f * s));
            for (var k = -1; k <= 1; k++) c.DrawLine(x - w / 2 + 2, y + k * h / 4, x + w / 2 - 2, y + k * h / 4, rib);
            using var cap = Fill(p.Ink[3].Lighter(0.2f));
            // Both caps overlap the body by one scaled unit and stick out by two, so no gap shows
            // at the rounded ends.
            c.DrawRect(x - w / 4, y - h / 2 - 2 * s, w / 2, 3 * s, cap);
            c.DrawRect(x - w / 4, y + h / 2 - 1 * s, w / 2, 3 * s, cap);
        }
    }

    /// <summary>Night roofs with chimneys, aerials and a few lit windows under a big moon.</summary>
    private static void Rooftops(SKCanvas c, CoverPalette p, SeededRandom rng)
    {
        using (var glow = Glow(p.Glow.WithAlpha(120), 26)) c.DrawCircle(150, 92, 56, glow);
        using (var moon = Fill(p.Ink[0])) c.DrawCircle(150, 92, 42, moon);
        Sparkles(c, p, rng, 0, 110, 16);
        // Row 0 is the far row, higher up and in a sky colour; row 1 is painted over it.
        for (var row = 0; row < 2; row++)
        {
            var color = row == 0 ? p.Sky[2].Darker(0.35f) : p.Ink[2];
            var baseY = row == 0 ? 170f : 196f;
            var x = -10f;
            // Houses run from -10 to past 266, so the row has no bare edge on either side.
            while (x < 266)
            {
                var w = rng.Range(34, 60);
                var top = baseY - rng.Range(0, 26);
                var peak = rng.Chance(0.6);
                // With a flat roof the third point falls on the second, so one list of points
                // serves both shapes.
                using (var house = Paths.Polygon(x, 256, x, top, peak ? x + w / 2 : x, peak ? top - w * 0.45f : top, x + w, top, x + w, 256))
                using (var fill = Fill(color)) c.DrawPath(house, fill);
                // The chimney rises 18 units from the top of the wall. A peaked roof is 0.27 of
                // the width high at that place, at most about 16 units, so the chimney still shows
                // above it.
                using (var fill = Fill(color))
                    if (rng.Chance(0.5)) c.DrawRect(x + w * 0.7f, top - 18, 7, 18, fill);
                // The row test comes first, so the far row skips this random call. Swapping the
                // two conditions would change the covers.
                if (row == 1 && rng.Chance(0.7))
                    using (var aerial = Stroke(color, 1.5f))
                    {
                        var ax = x + w * 0.3f;
                        // On a peaked roof the foot is raised by 0.3 of the width, to about the
                        // height of the slope there.
                        c.DrawLine(ax, top - (peak ? w * 0.3f : 0), ax, top - 40, aerial);
                        c.DrawLine(ax - 8, top - 34, ax + 8, top - 34, aerial);
                        c.DrawLine(ax - 5, top - 28, ax + 5, top - 28, aerial);
                    }
                // Three window places per house, each lit with a chance of 0.45 and set on one of
                // two floors 14 units apart. The far row's windows are dimmer.
                using (var lit = Fill(p.Ink[1].WithAlpha((byte)(row == 0 ? 150 : 255))))
                    for (var k = 0; k < 3; k++)
                        if (rng.Chance(0.45)) c.DrawRect(x + 6 + k * (w - 12) / 3, top + 14 + rng.Next(0, 2) * 14, 6, 8, lit);
                // The next house may overlap this one by up to 4 units or leave a gap of up to 6.
                x += w + rng.Range(-4, 6);
            }
        }
        // A courier's paper plane crossing the moon.
        using var plane = Paths.Polygon(118, 84, 146, 74, 126, 92);
        using var planeFill = Fill(p.Ink[3].Lighter(0.1f));
        c.DrawPath(plane, planeFill);
        // Plane and trail use fixed points that match the fixed moon: the trail ends just below
        // the plane's left tip.
        using var trail = new SKPaint { Color = p.Ink[3].WithAlpha(120), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 1.2f, PathEffect = SKPathEffect.CreateDash([4, 4], 0) };
        using var trailPath = BuildPath(b => { b.MoveTo(40, 128); b.QuadTo(80, 80, 118, 86); });
        c.DrawPath(trailPath, trail);
    }

    /// <summary>A city skyline at dusk: a low sun, a tide of reflections and a palm in the foreground.</summary>
    private static void DuskSkyline(SKCanvas c, CoverPalette p, SeededRandom rng)
    {
        // The common ground line: towers stand on it, and the sea starts there and covers the
        // lower part of the sun, which reaches down to 198.
        const float shore = 178;
        using (var glow = Glow(p.Glow.WithAlpha(170), 24)) c.DrawCircle(128, 150, 58, glow);
        using (var sun = new SKPaint { IsAntialias = true, Shader = SKShader.CreateLinearGradient(new SKPoint(0, 100), new SKPoint(0, 190), [p.Ink[0], p.Ink[2]], SKShaderTileMode.Clamp) })
            c.DrawCircle(128, 150, 48, sun);
        var x = 0f;
        while (x < 256)
        {
            var w = rng.Range(12, 26);
            // Towers shrink with distance from the middle: the factor is 1 at x 128 and about 0.57
            // at the border, so a height of 86 becomes about 49 there.
            var h = rng.Range(24, 86) * (1 - MathF.Abs(x + w / 2 - 128) / 300);
            using (var tower = Fill(p.Ink[1])) c.DrawRect(x, shore - h, w, h, tower);
            // Windows form a grid of 5 by 7 units, inset from the tower's edges. The number of
            // random calls depends on the tower's size.
            using (var lit = Fill(p.Ink[0].WithAlpha(200)))
                for (var wy = shore - h + 5; wy < shore - 4; wy += 7)
                for (var wx = x + 3; wx < x + w - 3; wx += 5)
                    if (rng.Chance(0.3)) c.DrawRect(wx, wy, 2, 3, lit);
            x += w + rng.Range(0, 3);
        }
        using (var sea = new SKPaint { Shader = SKShader.CreateLinearGradient(new SKPoint(0, shore), new SKPoint(0, 256), [p.Sky[1].Darker(0.3f), p.Sky[0].Darker(0.4f)], SKShaderTileMode.Clamp) })
            c.DrawRect(0, shore, 256, 256 - shore, sea);
        using (var shimmer = Stroke(p.Ink[0].WithAlpha(170), 2))
            for (var k = 0; k < 9; k++)
            {
                var y = shore + 6 + k * 8;
                // The streaks narrow towards the viewer: half runs from about 40 down to 16, give
                // or take 6, so it does not fall below 10.
                var half = 40 - k * 3 + rng.Range(-6, 6);
                c.DrawLine(128 - half, y, 128 + half, y, shimmer);
            }
        using (var neon = Stroke(p.Ink[3], 2)) c.DrawLine(0, shore, 256, shore, neon);
        // Palm: a curved trunk and fronds, in silhouette.
        using var trunk = new SKPaint { Color = p.Ink[1].Darker(0.3f), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 6, StrokeCap = SKStrokeCap.Round };
        // The trunk ends at (196, 96), the point where the fronds start; move them together.
        using (var t = BuildPath(b => { b.MoveTo(214, 256); b.QuadTo(222, 170, 196, 96); })) c.DrawPath(t, trunk);
        using var frond = Fill(p.Ink[1].Darker(0.3f));
        // Degrees on a canvas whose y axis points down, so negative angles point up.
        foreach (var angle in new[] { -170f, -140f, -100f, -60f, -25f, 10f })
        {
            var a = angle * MathF.PI / 180;
            // Tips lie on a flattened ellipse that is lowered by 16 units, which makes the fronds
            // droop. At 10 degrees the tip is near (253, 119).
            var tip = new SKPoint(196 + 58 * MathF.Cos(a), 96 + 40 * MathF.Sin(a) + 16);
            using var leaf = BuildPath(b =>
            {
                b.MoveTo(196, 96);
                b.QuadTo((196 + tip.X) / 2 + 8 * MathF.Sin(a), (96 + tip.Y) / 2 - 14, tip.X, tip.Y);
                // The way back bends less than the way out and ends 4 units below the root, which
                // gives the frond its thickness.
                b.QuadTo((196 + tip.X) / 2, (96 + tip.Y) / 2 - 2, 196, 100);
                b.Close();
            });
            c.DrawPath(leaf, frond);
        }
    }

    /// <summary>A harbour in big pixels: moon, sea bands, a boat and a lighthouse, drawn on a 32 × 32 grid.</summary>
    private static void PixelHarbour(SKCanvas c, CoverPalette p, SeededRandom rng)
    {
        const int cell = 8;
        // Without smoothing the cells keep hard edges, even at sizes where a cell is not a whole
        // number of pixels.
        using var paint = new SKPaint { IsAntialias = false };
        // Takes grid cells, not canvas units: 32 cells of 8 fill the 256 units. The shared paint
        // is recoloured on each call.
        void Px(int x, int y, SKColor color) { paint.Color = color; c.DrawRect(x * cell, y * cell, cell, cell, paint); }
        // The stars are the only random part of this scene; moon, sea, pier and boat are the same
        // on every cover but for their colours.
        for (var i = 0; i < 26; i++) Px(rng.Next(0, 32), rng.Next(0, 14), p.Ink[1].WithAlpha((byte)rng.Next(120, 255)));
        // Moon: a filled pixel disc.
        for (var y = -3; y <= 3; y++)
        for (var x = -3; x <= 3; x++)
            if (x * x + y * y <= 10) Px(22 + x, 6 + y, p.Ink[0]);
        // Whole-number division makes bands two rows high: rows 18 and 19 take one sky colour, 20
        // and 21 the other. Each row is also slightly darker than the band colour the further down
        // it lies.
        for (var y = 18; y < 32; y++)
        for (var x = 0; x < 32; x++)
            Px(x, y, ((y - 18) / 2 % 2 == 0 ? p.Sky[2] : p.Sky[1]).Darker(0.15f * (y - 18) / 14f));
        // The moon's reflection, on every second row. The remainder scatters it over columns 20 to
        // 24, around the moon's column 22, without random calls: rows 19, 21, 23 and 25 give 23,
        // 22, 21 and 20.
        for (var y = 19; y < 32; y += 2) Px(22 + (y * 7 % 5) - 2, y, p.Ink[0].WithAlpha(190));
        // Pier and lighthouse on the left.
        for (var x = 0; x < 10; x++) Px(x, 18, p.Ink[3]);
        for (var y = 8; y < 18; y++) { Px(4, y, y % 4 < 2 ? p.Ink[1] : p.Ink[2]); Px(5, y, y % 4 < 2 ? p.Ink[1] : p.Ink[2]); }
        Px(4, 7, p.Ink[0]); Px(5, 7, p.Ink[0]);
        // These are canvas units, not cells: x 48 is the right edge of the tower and y 60 the
        // middle of the lamp's row.
        using (var beam = Glow(p.Glow.WithAlpha(110), 6))
        using (var beamPath = Paths.Polygon(48, 60, 140, 40, 140, 80)) c.DrawPath(beamPath, beam);
        // Boat: hull, mast and a sail, centred for the round crop.
        for (var x = 11; x <= 21; x++) Px(x, 20, p.Ink[3]);
        for (var x = 12; x <= 20; x++) Px(x, 21, p.Ink[3]);
        for (var y = 11; y < 20; y++) Px(16, y, p.Ink[1]);
        // Whole-number division gives the sail its stepped slope, from one cell wide at row 12 to
        // four at row 18.
        for (var y = 12; y < 19; y++)
        for (var x = 17; x <= 17 + (y - 12) * 4 / 7; x++) Px(x, y, p.Ink[2]);
        // The smaller sail grows to the left from the mast, from one cell at row 13 to three at
        // row 18.
        for (var y = 13; y < 19; y++)
        for (var x = 15 - (y - 13) * 3 / 6; x <= 15; x++) Px(x, y, p.Ink[1]);
    }

    /// <summary>An aurora: ribbons of light over dark ridges and a lake that mirrors them.</summary>
    private static void Aurora(SKCanvas c, CoverPalette p, SeededRandom rng)
    {
        Sparkles(c, p, rng, 0, 150, 30);
        for (var band = 0; band < 3; band++)
        {
            var color = p.Ink[band % 2];
            var baseY = 70 + band * 24 + rng.Range(-8, 8);
            var phase = rng.Range(0, 6.28f);
            // Strips are 3.4 units wide but only 3 apart; the overlap keeps thin gaps from showing
            // between them.
            for (var x = -4f; x < 260; x += 3)
            {
                // This is the ribbon's lower edge: a wide wave plus a smaller, quicker one,
                // together at most 30 units from baseY. The light rises from it by h, which is 30
                // to 70 units.
                var y = baseY + 22 * MathF.Sin(phase + x / 45f) + 8 * MathF.Sin(phase * 2 + x / 17f);
                var h = 50 + 20 * MathF.Sin(phase + x / 30f);
                // The gradient follows each strip's own height and place, so a paint cannot be
                // shared along the ribbon. It is brightest near the lower edge and fades out
                // upwards.
                using var curtain = new SKPaint
                {
                    IsAntialias = true,
                    Shader = SKShader.CreateLinearGradient(new SKPoint(0, y - h), new SKPoint(0, y), [color.WithAlpha(0), color.WithAlpha(120), color.WithAlpha(10)], [0, 0.8f, 1], SKShaderTileMode.Clamp),
                };
                c.DrawRect(x, y - h, 3.4f, h, curtain);
            }
        }
        using (var ridge = Paths.Polygon(0, 256, 0, 178, 40, 150, 70, 168, 112, 132, 150, 166, 190, 144, 226, 170, 256, 156, 256, 256))
        using (var fill = Fill(p.Ink[3])) c.DrawPath(ridge, fill);
        // The lake is a tint in the colour of the first and third ribbons, not a mirrored copy.
        // Its upper part is translucent and lets the ridge show through.
        using (var lake = new SKPaint { Shader = SKShader.CreateLinearGradient(new SKPoint(0, 196), new SKPoint(0, 256), [p.Ink[0].WithAlpha(90), p.Ink[3]], SKShaderTileMode.Clamp) })
            c.DrawRect(0, 196, 256, 60, lake);
        // A runner's light trail along the shore.
        using var trail = Glow(p.Ink[2], 2.5f);
        // Glow returns a filling paint; without the switch to a stroke the open curve would be
        // filled as an area.
        trail.Style = SKPaintStyle.Stroke;
        trail.StrokeWidth = 2.5f;
        // Both ends lie 4 units outside the canvas, so the trail seems to pass through the
        // picture.
        using var path = BuildPath(b => { b.MoveTo(-4, 214); b.CubicTo(70, 200, 150, 226, 260, 206); });
        c.DrawPath(path, trail);
    }
}
