/*
 * Paints a robot avatar's head and the features on it, from the choices held in a RobotLook. Head
 * builds the outline with HeadPath, fills and strokes it, and adds details; Face places the visor,
 * eyes and cheeks and ends by calling Mouth. Face has to run after Head on the same canvas,
 * because the filled head would cover it. Everything is laid out around the vertical line x = 64,
 * and vertical positions follow from HeadTop and HeadBottom. Later strokes cover earlier ones, so
 * the order of calls within each method matters too.
 */
using SkiaSharp;

namespace Zubrik.ContentTool.Generate;

public static partial class AvatarArt
{
    /// <summary>
    /// Builds the closed outline for the look's HeadShape. The caller owns the returned path and
    /// disposes it, as Head does.
    /// </summary>
    private static SKPath HeadPath(RobotLook look)
    {
        var r = new SKRect(64 - look.HeadWidth / 2, look.HeadTop, 64 + look.HeadWidth / 2, look.HeadBottom);
        using var b = new SKPathBuilder();
        switch (look.HeadShape)
        {
            case 0: b.AddRoundRect(new SKRoundRect(r, look.Corner), SKPathDirection.Clockwise); break;
            case 1: b.AddOval(r, SKPathDirection.Clockwise); break;
            case 2: b.AddRoundRect(new SKRoundRect(r, r.Width / 2.2f), SKPathDirection.Clockwise); break;
            case 3:
                // Dome: a half disc on a box.
                var domeBottom = r.Top + r.Width / 2;
                // The arc's oval is a square as wide as the head, so its left and right extremes
                // lie half a width below the top. With width 60 and top 30 the oval spans 30 to 90
                // and the dome ends at 60.
                b.MoveTo(r.Left, Math.Min(domeBottom, r.Bottom - 8));
                // Starts at 180 degrees, the left extreme, and sweeps clockwise over the top to
                // the right extreme. Passing false joins the arc to the current point instead of
                // starting a new contour, which keeps the outline in one piece.
                b.ArcTo(new SKRect(r.Left, r.Top, r.Right, r.Top + r.Width), 180, 180, false);
                b.LineTo(r.Right, r.Bottom - 6);
                b.QuadTo(r.Right, r.Bottom, r.Right - 6, r.Bottom);
                b.LineTo(r.Left + 6, r.Bottom);
                b.QuadTo(r.Left, r.Bottom, r.Left, r.Bottom - 6);
                b.Close();
                break;
            case 4:
                // An octagon: each corner loses 22% of the width in both directions. A head 60
                // wide is cut by 13.2 and keeps a flat top of 33.6.
                var cut = r.Width * 0.22f;
                b.AddPoly(
                [
                    new(r.Left + cut, r.Top), new(r.Right - cut, r.Top), new(r.Right, r.Top + cut), new(r.Right, r.Bottom - cut),
                    new(r.Right - cut, r.Bottom), new(r.Left + cut, r.Bottom), new(r.Left, r.Bottom - cut), new(r.Left, r.Top + cut),
                ], true);
                break;
            default:
                // Trapezoid, wider at the top or at the bottom, with softened corners drawn by the stroke join.
                var inset = r.Width * 0.12f;
                // Shape 5 is narrowed at the top and the remaining shapes at the bottom. The inset
                // applies on both sides, so a head 60 wide is 45.6 at its narrow edge.
                var topInset = look.HeadShape == 5 ? inset : 0;
                var bottomInset = look.HeadShape == 5 ? 0 : inset;
                b.AddPoly([new(r.Left + topInset, r.Top), new(r.Right - topInset, r.Top), new(r.Right - bottomInset, r.Bottom), new(r.Left + bottomInset, r.Bottom)], true);
                break;
        }
        return b.Detach();
    }

    private static void Head(SKCanvas c, RobotLook look)
    {
        using var head = HeadPath(look);
        // The gradient runs from HeadTop to HeadBottom in canvas coordinates, lighter above and
        // darker below, with the plain body colour at 55% of the way down.
        using (var p = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, look.HeadTop), new SKPoint(0, look.HeadBottom),
                [look.Body.Lighter(0.3f), look.Body, look.Body.Darker(0.12f)], [0, 0.55f, 1], SKShaderTileMode.Clamp),
        })
            c.DrawPath(head, p);
        // The stroke is centred on the path, so half of its width falls outside the head. It is
        // drawn before the clip below, which would cut that half off.
        using (var outline = Stroke(look.Outline, 3))
            c.DrawPath(head, outline);

        // Gloss and seam are drawn as simple shapes that ignore the head's curves; the seam runs
        // the full HeadWidth. The clip trims them to the silhouette, and Restore lifts it again
        // before the rivets and the face.
        c.Save();
        c.ClipPath(head, antialias: true);
        using (var gloss = Fill(SKColors.White.WithAlpha(55)))
            c.DrawOval(new SKRect(64 - look.HeadWidth / 2 + 6, look.HeadTop + 4, 64 - 2, look.HeadTop + 16), gloss);
        if (look.Seam)
            using (var seam = Stroke(look.Body.Darker(0.25f), 1.5f))
                c.DrawLine(64 - look.HeadWidth / 2, look.HeadTop + 13, 64 + look.HeadWidth / 2, look.HeadTop + 13, seam);
        c.Restore();

        if (look.Rivets)
            using (var rivet = Fill(look.Body.Darker(0.3f)))
            {
                var l = 64 - look.HeadWidth / 2 + 7;
                var rr = 64 + look.HeadWidth / 2 - 7;
                c.DrawCircle(l, look.HeadBottom - 7, 1.8f, rivet);
                c.DrawCircle(rr, look.HeadBottom - 7, 1.8f, rivet);
                // The lower pair is drawn for every shape, but the upper pair only for the rounded
                // box and the octagon.
                if (look.HeadShape is 0 or 4) { c.DrawCircle(l, look.HeadTop + 7, 1.8f, rivet); c.DrawCircle(rr, look.HeadTop + 7, 1.8f, rivet); }
            }
    }

    /// <summary>
    /// Draws the features from the visor outwards to the mouth, with positions derived from the
    /// head's box so that they follow its size.
    /// </summary>
    private static void Face(SKCanvas c, RobotLook look, SeededRandom rng)
    {
        // The eye line lies 45% of the way down: a head from 30 to 90 has it at 57. The gap is the
        // distance from the centre line to each eye, so the eyes stand two gaps apart.
        var eyeY = look.HeadTop + (look.HeadBottom - look.HeadTop) * 0.45f;
        var gap = look.HeadWidth * look.EyeSpread;
        if (look.Visor)
        {
            var vw = look.HeadWidth * 0.78f;
            // The visor is 22 high, so the radius of 11 on an oval head gives fully round ends.
            var visor = new SKRoundRect(new SKRect(64 - vw / 2, eyeY - 11, 64 + vw / 2, eyeY + 11), look.HeadShape == 1 ? 11 : 7);
            using (var p = Fill(look.Screen)) c.DrawRoundRect(visor, p);
            using (var o = Stroke(look.Outline, 2)) c.DrawRoundRect(visor, o);
            using (var shine = Stroke(SKColors.White.WithAlpha(40), 2)) c.DrawLine(64 - vw / 2 + 6, eyeY - 7, 64 - vw / 2 + 16, eyeY - 7, shine);
        }

        // Light colours replace white on a visor, where the eyes are meant to read as lit shapes
        // on the dark panel colour.
        var glowing = look.Visor || look.Eyes is 3 or 5;
        var eyeColor = glowing ? look.Accent : SKColors.White;
        switch (look.Eyes)
        {
            case 0: // round eyes with pupils
            case 1: // big cute eyes
                // Pupil and highlights scale with this radius, so both styles share the code: the
                // pupil is 3.85 for radius 7 and about 5.2 for 9.5.
                var r = look.Eyes == 0 ? 7f : 9.5f;
                foreach (var x in new[] { 64 - gap, 64 + gap })
                {
                    // On a visor the disc takes the accent colour, the pupil takes the screen
                    // colour, and the outline is left out.
                    using (var white = Fill(look.Visor ? look.Accent : SKColors.White)) c.DrawCircle(x, eyeY, r, white);
                    if (!look.Visor) using (var o = Stroke(look.Outline, 2)) c.DrawCircle(x, eyeY, r, o);
                    using (var pupil = Fill(look.Visor ? look.Screen : look.Outline)) c.DrawCircle(x + look.Gaze, eyeY + 1, r * 0.55f, pupil);
                    // Drawn after the pupil and moved by the same Gaze, so the glint stays at the
                    // pupil's upper left wherever the eye looks.
                    using var hi = Fill(SKColors.White);
                    c.DrawCircle(x + look.Gaze - r * 0.22f, eyeY - r * 0.25f, r * 0.22f, hi);
                    if (look.Eyes == 1) c.DrawCircle(x + look.Gaze + r * 0.2f, eyeY + r * 0.25f, r * 0.1f, hi);
                }
                break;
            case 2: // cyclops lens
                using (var ring = Fill(look.Metal)) c.DrawCircle(64, eyeY, 13, ring);
                using (var o = Stroke(look.Outline, 2)) c.DrawCircle(64, eyeY, 13, o);
                using (var lens = Fill(look.Accent)) c.DrawCircle(64, eyeY, 8.5f, lens);
                // Gaze is damped to 0.6 here. The core of radius 4 stays inside the 8.5 lens as
                // long as Gaze is within 7.5 either way.
                using (var core = Fill(look.Screen)) c.DrawCircle(64 + look.Gaze * 0.6f, eyeY, 4, core);
                using (var hi = Fill(SKColors.White.WithAlpha(220))) c.DrawCircle(61, eyeY - 3, 2, hi);
                break;
            case 3: // glowing capsules
                foreach (var x in new[] { 64 - gap, 64 + gap })
                    GlowShape(c, look.Accent, p => c.DrawRoundRect(new SKRoundRect(new SKRect(x - 4, eyeY - 7, x + 4, eyeY + 7), 4), p));
                break;
            case 4: // happy arcs
                using (var arc = Stroke(glowing ? look.Accent : look.Outline, 3.2f))
                    foreach (var x in new[] { 64 - gap, 64 + gap })
                    {
                        using var b = new SKPathBuilder();
                        b.MoveTo(x - 6, eyeY + 3);
                        // The control point pulls the curve only halfway: the ends are at eyeY + 3
                        // and the control at eyeY - 7, so the arc peaks at eyeY - 2.
                        b.QuadTo(x, eyeY - 7, x + 6, eyeY + 3);
                        using var path = b.Detach();
                        c.DrawPath(path, arc);
                    }
                break;
            case 5: // pixel squares
                foreach (var x in new[] { 64 - gap, 64 + gap })
                    GlowShape(c, look.Accent, p => c.DrawRect(x - 5, eyeY - 5, 10, 10, p));
                break;
            default: // sleepy: the lower half of each eye, lid line on top
                foreach (var x in new[] { 64 - gap, 64 + gap })
                {
                    // Angles grow clockwise from the right because y points down, so 0 to 180 is
                    // the lower half.
                    using var half = Paths.Slice(new SKRect(x - 7, eyeY - 7, x + 7, eyeY + 7), 0, 180);
                    using (var white = Fill(eyeColor)) c.DrawPath(half, white);
                    c.Save();
                    // The pupil is centred 2 below the eye line with radius 3.2, so its top 1.2
                    // would stick out above the lid without this clip.
                    c.ClipPath(half, antialias: true);
                    using (var pupil = Fill(look.Visor ? look.Screen : look.Outline)) c.DrawCircle(x + look.Gaze * 0.5f, eyeY + 2, 3.2f, pupil);
                    c.Restore();
                    if (!look.Visor) using (var o = Stroke(look.Outline, 1.8f)) c.DrawPath(half, o);
                    // One unit longer than the eye on each side, and drawn last so that it covers
                    // the flat upper edge.
                    using (var lid = Stroke(look.Visor ? look.Accent : look.Outline, 2.4f)) c.DrawLine(x - 8, eyeY, x + 8, eyeY, lid);
                }
                break;
        }

        // Cheeks are left out with a visor, whose lower edge at eyeY + 11 reaches into the band
        // from eyeY + 8 to eyeY + 13 where they would lie.
        if (look.Cheeks && !look.Visor)
            using (var blush = Fill(new SKColor(255, 120, 140, 90)))
            {
                c.DrawOval(new SKRect(64 - gap - 12, eyeY + 8, 64 - gap - 2, eyeY + 13), blush);
                c.DrawOval(new SKRect(64 + gap + 2, eyeY + 8, 64 + gap + 12, eyeY + 13), blush);
            }

        // The mouth sits 55% of the way from the eye line to the chin: with eyes at 57 and a chin
        // at 90 that is about 75.
        Mouth(c, look, eyeY + (look.HeadBottom - eyeY) * 0.55f, rng);
    }

    /// <summary>
    /// Calls draw twice, first with a blurred translucent paint for the halo and then with a
    /// lighter solid one on top. The callback must draw the same geometry each time and must not
    /// keep the paint, which is disposed as soon as the call returns.
    /// </summary>
    private static void GlowShape(SKCanvas c, SKColor color, Action<SKPaint> draw)
    {
        using (var halo = new SKPaint { Color = color.WithAlpha(120), IsAntialias = true, MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 3) })
            draw(halo);
        using (var core = Fill(color.Lighter(0.35f)))
            draw(core);
    }

    /// <summary>
    /// Draws one mouth style around the height y, centred on x = 64. The styles reach at most about
    /// 7 below y.
    /// </summary>
    private static void Mouth(SKCanvas c, RobotLook look, float y, SeededRandom rng)
    {
        var ink = look.Outline;
        switch (look.Mouth)
        {
            case 0:
                using (var p = Stroke(ink, 2.8f))
                using (var b = new SKPathBuilder())
                {
                    b.MoveTo(56, y - 2);
                    // The ends are at y - 2 and the control point at y + 6, so the smile's lowest
                    // point is y + 2.
                    b.QuadTo(64, y + 6, 72, y - 2);
                    using var path = b.Detach();
                    c.DrawPath(path, p);
                }
                break;
            case 1: // speaker grille
                var grille = new SKRoundRect(new SKRect(52, y - 4, 76, y + 5), 3);
                using (var p = Fill(look.Screen)) c.DrawRoundRect(grille, p);
                // Five bars, at x = 56, 60, 64, 68 and 72, each ending 2 short of the frame above
                // and below.
                using (var line = Stroke(look.Metal, 1.6f))
                    for (var x = 56; x <= 72; x += 4) c.DrawLine(x, y - 2, x, y + 3, line);
                using (var o = Stroke(ink, 1.8f)) c.DrawRoundRect(grille, o);
                break;
            case 2: // pixel smile
                using (var p = Fill(look.Visor ? look.Accent : ink))
                    foreach (var (dx, dy) in new[] { (-9, -3), (-6, 0), (-3, 2), (0, 2), (3, 2), (6, 0), (9, -3) })
                        c.DrawRect(64 + dx - 1.5f, y + dy - 1.5f, 3, 3, p);
                break;
            case 3: // small "o"
                using (var p = Fill(look.Screen)) c.DrawOval(new SKRect(60, y - 3, 68, y + 4), p);
                using (var o = Stroke(ink, 1.8f)) c.DrawOval(new SKRect(60, y - 3, 68, y + 4), o);
                break;
            case 4: // toothy grin
                using (var b = new SKPathBuilder())
                {
                    b.MoveTo(54, y - 3);
                    b.LineTo(74, y - 3);
                    b.QuadTo(74, y + 7, 64, y + 7);
                    b.QuadTo(54, y + 7, 54, y - 3);
                    b.Close();
                    using var path = b.Detach();
                    using (var white = Fill(SKColors.White)) c.DrawPath(path, white);
                    using (var o = Stroke(ink, 2)) c.DrawPath(path, o);
                }
                // The tooth lines come after the fill that would hide them. They stop at y + 5
                // because the curved lower lip passes at about y + 6.5 there.
                using (var line = Stroke(ink, 1.2f)) { c.DrawLine(60, y - 3, 60, y + 5, line); c.DrawLine(68, y - 3, 68, y + 5, line); }
                break;
            default: // cat mouth
                using (var p = Stroke(ink, 2.4f))
                using (var b = new SKPathBuilder())
                {
                    b.MoveTo(56, y - 1);
                    // Two shallow curves meet at the centre at height y, which leaves the upward
                    // point between them.
                    b.QuadTo(60, y + 4, 64, y);
                    b.QuadTo(68, y + 4, 72, y - 1);
                    using var path = b.Detach();
                    c.DrawPath(path, p);
                }
                break;
        }
        _ = rng;
    }
}
