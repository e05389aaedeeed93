/*
 * Draws the flag emblems that need rotation, layered shapes or star outlines, for the entries of
 * the country list. Each helper paints straight onto the pen's canvas at a given centre, and those
 * that rotate it restore it before returning.
 */
namespace Zubrik.ContentTool.Generate;

/// <summary>Emblems that take more than one shape.</summary>
public static partial class Countries
{
    private static void KoreanCircle(FlagPen f, float cx, float cy, float r)
    {
        var angle = 33.7f;
        f.Canvas.Save();
        f.Canvas.RotateDegrees(angle, cx, cy);
        f.Circle(cx, cy, r, "0047A0");
        // Angles from 180 sweep over the top, so this lays a red half on the blue disc. The two
        // half-size discs that follow bend the straight border into an S, and must therefore come
        // last.
        using (var top = Paths.Slice(new SkiaSharp.SKRect(cx - r, cy - r, cx + r, cy + r), 180, 180))
        {
            using var p = new SkiaSharp.SKPaint { Color = FlagPen.C("CD2E3A"), IsAntialias = true };
            f.Canvas.DrawPath(top, p);
        }
        f.Circle(cx - r / 2, cy, r / 2, "CD2E3A");
        f.Circle(cx + r / 2, cy, r / 2, "0047A0");
        f.Canvas.Restore();
    }

    private static void Trigram(FlagPen f, float cx, float cy, float angle, bool[] solid)
    {
        // Bars lie across the diagonal through the centre, stacked along it.
        f.Canvas.Save();
        // The extra quarter turn sets the bars at right angles to the given direction.
        f.Canvas.RotateDegrees(angle + 90, cx, cy);
        for (var i = 0; i < 3; i++)
        {
            // Bars are 4 thick at a pitch of 6, leaving gaps of 2. A broken bar is two pieces of
            // 7.2 around a gap of 1.6, again 16 in all.
            var y = cy - 6 + i * 6;
            if (solid[i]) f.Rect(cx - 8, y - 2, 16, 4, Black);
            else
            {
                f.Rect(cx - 8, y - 2, 7.2f, 4, Black);
                f.Rect(cx + 0.8f, y - 2, 7.2f, 4, Black);
            }
        }
        f.Canvas.Restore();
    }

    private static void HexagramOutline(FlagPen f, float cx, float cy, float r, float width, string color)
    {
        // Two triangles, one starting at the top and one at the bottom, overlap to form the six
        // points.
        foreach (var start in new[] { -90f, 90f })
        {
            using var path = Paths.Polygon(Paths.Ring(cx, cy, 3, _ => r, start, 120));
            using var p = new SkiaSharp.SKPaint { Color = FlagPen.C(color), IsAntialias = true, Style = SkiaSharp.SKPaintStyle.Stroke, StrokeWidth = width };
            f.Canvas.DrawPath(path, p);
        }
    }

    private static void PentagramOutline(FlagPen f, float cx, float cy, float r, float width, string color)
    {
        // Steps of 144 degrees visit every second of five points, so one closed line crosses
        // itself into a star.
        using var path = Paths.Polygon(Paths.Ring(cx, cy, 5, _ => r, -90, 144));
        using var p = new SkiaSharp.SKPaint { Color = FlagPen.C(color), IsAntialias = true, Style = SkiaSharp.SKPaintStyle.Stroke, StrokeWidth = width, StrokeJoin = SkiaSharp.SKStrokeJoin.Miter };
        f.Canvas.DrawPath(path, p);
    }
}
