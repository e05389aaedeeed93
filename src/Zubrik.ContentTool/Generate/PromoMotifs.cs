/*
 * Draws one animated frame of a promoted app's emblem onto a canvas the caller owns. Draw turns
 * the phase into an angle, and the motif's case places its shapes from that angle, with sizes and
 * offsets as fractions of the radius so the emblem scales as a whole. One paint is shared by a
 * whole call, so a case sets the colour before each plain shape. Disc lends that paint a gradient
 * for one circle and takes it away again, and Tile supplies a small repeating palette.
 */
using SkiaSharp;

namespace Zubrik.ContentTool.Generate;

/// <summary>Each promoted app's emblem, drawn about a centre with a radius; <c>phase</c> (0..1) moves it through one loop.</summary>
public static class PromoMotifs
{
    public static void Draw(SKCanvas c, PromoMotif motif, float cx, float cy, float r, float phase, SKColor accent)
    {
        using var p = new SKPaint { IsAntialias = true };
        // One loop of phase is one full circle, so a plain sine or cosine of this angle has the
        // same value at phase 0 and 1 and the animation joins up.
        var turn = phase * MathF.Tau;
        switch (motif)
        {
            case PromoMotif.Planet:
                Disc(c, p, cx, cy, r, new SKColor(0xFF4FB86A), new SKColor(0xFF1F7A45));
                for (var i = 0; i < 7; i++)
                {
                    // Seven tiles sit evenly on a ring just outside the planet. Sine for x and
                    // minus cosine for y put tile 0 at the top and carry it clockwise as the phase
                    // grows.
                    var a = turn + i * MathF.Tau / 7f;
                    p.Color = Tile(i);
                    c.DrawCircle(cx + MathF.Sin(a) * r * 1.1f, cy - MathF.Cos(a) * r * 1.1f, r * 0.17f, p);
                }
                p.Color = SKColors.White.WithAlpha(50);
                c.DrawCircle(cx - r * 0.3f, cy - r * 0.32f, r * 0.38f, p);
                break;
            case PromoMotif.Lanterns:
                for (var i = 0; i < 3; i++)
                {
                    // The 2.1 radian offset is about a third of a circle, so the three lanterns
                    // bob out of step.
                    var bob = MathF.Sin(turn + i * 2.1f) * r * 0.12f;
                    var x = cx + (i - 1) * r * 0.8f;
                    // The middle lantern hangs higher and is drawn at full size; its neighbours
                    // are three quarters of that.
                    var y = cy + bob + (i == 1 ? -r * 0.25f : r * 0.15f);
                    var s = i == 1 ? 1f : 0.75f;
                    Disc(c, p, x, y, r * 0.42f * s, accent, new SKColor(0xFFFF8A3D));
                    p.Color = new SKColor(0xFF6B2A1A);
                    c.DrawRect(x - r * 0.14f * s, y - r * 0.5f * s, r * 0.28f * s, r * 0.1f * s, p);
                    p.Color = SKColors.White.WithAlpha(120);
                    c.DrawCircle(x, y, r * 0.14f * s, p);
                }
                break;
            case PromoMotif.Comet:
                {
                    var x = cx + MathF.Cos(turn) * r * 0.25f;
                    var y = cy + MathF.Sin(turn) * r * 0.25f;
                    using var tail = new SKPaint { IsAntialias = true };
                    // The gradient fades to transparent slightly before the tail's tip at (-1.6r,
                    // +1.2r), so the point has no hard end. Clamp keeps the rest transparent.
                    tail.Shader = SKShader.CreateLinearGradient(new SKPoint(x, y), new SKPoint(x - r * 1.5f, y + r * 1.1f), [accent.WithAlpha(220), accent.WithAlpha(0)], SKShaderTileMode.Clamp);
                    using var path = new SKPathBuilder();
                    path.MoveTo(x - r * 0.3f, y - r * 0.25f);
                    path.LineTo(x - r * 1.6f, y + r * 1.2f);
                    path.LineTo(x + r * 0.25f, y + r * 0.3f);
                    path.Close();
                    using (var built = path.Detach()) c.DrawPath(built, tail);
                    // The head comes after the tail to cover its blunt end.
                    Disc(c, p, x, y, r * 0.38f, SKColors.White, accent);
                }
                break;
            case PromoMotif.Waves:
                for (var i = 0; i < 3; i++)
                {
                    using var wave = new SKPathBuilder();
                    var baseY = cy - r * 0.3f + i * r * 0.45f;
                    // Each wave is a closed shape: a rippling top edge 6r wide in 24 steps, then
                    // down to 3r below the centre and back. Later waves start lower and overlap
                    // the earlier ones.
                    wave.MoveTo(cx - r * 3f, baseY);
                    for (var k = 0; k <= 24; k++)
                    {
                        var x = cx - r * 3f + k * r * 6f / 24f;
                        wave.LineTo(x, baseY + MathF.Sin(turn + k * 1.1f + i) * r * 0.12f);
                    }
                    wave.LineTo(cx + r * 3f, cy + r * 3f);
                    wave.LineTo(cx - r * 3f, cy + r * 3f);
                    wave.Close();
                    // The alphas are 70, 120 and 170, so nearer waves look denser and the cast to
                    // byte cannot overflow.
                    p.Color = SKColors.White.WithAlpha((byte)(70 + i * 50));
                    using (var built = wave.Detach()) c.DrawPath(built, p);
                }
                p.Color = accent;
                c.DrawCircle(cx + r * 0.2f, cy - r * 0.6f + MathF.Sin(turn) * r * 0.08f, r * 0.24f, p);
                break;
            case PromoMotif.Cloud:
                {
                    // Every part adds this same offset, so the cloud and its face drift as one.
                    var dy = MathF.Sin(turn) * r * 0.08f;
                    p.Color = SKColors.White;
                    c.DrawCircle(cx - r * 0.5f, cy + dy, r * 0.45f, p);
                    c.DrawCircle(cx + r * 0.5f, cy + dy + r * 0.05f, r * 0.4f, p);
                    c.DrawCircle(cx, cy + dy - r * 0.25f, r * 0.6f, p);
                    p.Color = new SKColor(0xFFE0A060);
                    c.DrawOval(cx, cy + dy + r * 0.55f, r * 0.55f, r * 0.22f, p);
                    p.Color = new SKColor(0xFF3A2A4A);
                    c.DrawCircle(cx - r * 0.2f, cy + dy - r * 0.15f, r * 0.07f, p);
                    c.DrawCircle(cx + r * 0.2f, cy + dy - r * 0.15f, r * 0.07f, p);
                }
                break;
            case PromoMotif.Paw:
                {
                    var s = 1f + 0.06f * MathF.Sin(turn);
                    Disc(c, p, cx, cy + r * 0.25f, r * 0.5f * s, accent, new SKColor(0xFFFFD9B0));
                    for (var i = 0; i < 4; i++)
                    {
                        // Angles are measured from straight up: -0.95, -0.32, 0.31 and 0.94
                        // radians, a nearly even fan of toes above the pad. Only the sizes pulse
                        // with s; the toes keep their distance.
                        var a = -0.95f + i * 0.63f;
                        p.Color = accent;
                        c.DrawCircle(cx + MathF.Sin(a) * r * 0.82f, cy + r * 0.2f - MathF.Cos(a) * r * 0.82f, r * 0.22f * s, p);
                    }
                }
                break;
            case PromoMotif.Gems:
                for (var i = 0; i < 3; i++)
                {
                    // Each gem runs from -r to +r and wraps to the top, a third of a loop apart.
                    // At phase 0 the offsets are -r, -r/3 and +r/3.
                    var fall = ((phase + i / 3f) % 1f) * r * 2f - r;
                    var x = cx + (i - 1) * r * 0.75f;
                    using var gem = new SKPathBuilder();
                    var g = r * 0.34f;
                    gem.MoveTo(x, cy + fall - g);
                    gem.LineTo(x + g * 0.8f, cy + fall);
                    gem.LineTo(x, cy + fall + g);
                    gem.LineTo(x - g * 0.8f, cy + fall);
                    gem.Close();
                    p.Color = i == 1 ? accent : Tile(i + 3);
                    using (var built = gem.Detach()) c.DrawPath(built, p);
                    p.Color = SKColors.White.WithAlpha(110);
                    c.DrawCircle(x - g * 0.2f, cy + fall - g * 0.3f, g * 0.18f, p);
                }
                break;
            // Any motif without a case of its own gets this flower: six petals whose reach swings
            // between 0.45r and 0.65r, with the centre drawn last to cover where they meet.
            default:
                for (var i = 0; i < 6; i++)
                {
                    var a = turn * 0.5f + i * MathF.Tau / 6f;
                    var reach = r * (0.55f + 0.1f * MathF.Sin(turn * 2 + i));
                    p.Color = accent.WithAlpha(230);
                    c.DrawCircle(cx + MathF.Cos(a) * reach, cy + MathF.Sin(a) * reach, r * 0.36f, p);
                }
                Disc(c, p, cx, cy, r * 0.36f, new SKColor(0xFFFFE27A), new SKColor(0xFFFFB03A));
                break;
        }
    }

    private static void Disc(SKCanvas c, SKPaint p, float x, float y, float r, SKColor light, SKColor dark)
    {
        // The gradient's centre is moved up and left, which makes the light seem to come from
        // there.
        p.Shader = SKShader.CreateRadialGradient(new SKPoint(x - r * 0.3f, y - r * 0.3f), r * 1.4f, [light, dark], SKShaderTileMode.Clamp);
        c.DrawCircle(x, y, r, p);
        // A shader left on the paint would override the colour set for the next plain shape.
        p.Shader = null;
    }

    /// <summary>
    /// Indexes from 4 up repeat the palette, so Tile(5) equals Tile(1). Callers pass no negative
    /// index.
    /// </summary>
    private static SKColor Tile(int i) => (i % 4) switch
    {
        0 => new SKColor(0xFFFF6B6E),
        1 => new SKColor(0xFFFFC04A),
        2 => new SKColor(0xFF5AB0FF),
        _ => new SKColor(0xFFB98CFF),
    };
}
