/*
 * Builds closed Skia outlines and rings of points from plain numbers. Each path is assembled in a
 * short-lived builder and detached from it, so the path outlives the builder and the caller must
 * dispose of it. Ring returns bare points, which can be handed to Polygon.
 */
using SkiaSharp;

namespace Zubrik.ContentTool.Generate;

/// <summary>Small path constructors shared by the picture generators.</summary>
public static class Paths
{
    public static SKPath Polygon(IReadOnlyList<SKPoint> points)
    {
        using var b = new SKPathBuilder();
        b.AddPoly(points.ToArray(), close: true);
        return b.Detach();
    }

    public static SKPath Polygon(params float[] xy)
    {
        // Values are read in x, y pairs; with an odd count the last one is ignored.
        var points = new SKPoint[xy.Length / 2];
        for (var i = 0; i < points.Length; i++) points[i] = new SKPoint(xy[2 * i], xy[2 * i + 1]);
        return Polygon(points);
    }

    public static SKPath Circle(float cx, float cy, float r)
    {
        using var b = new SKPathBuilder();
        b.AddCircle(cx, cy, r, SKPathDirection.Clockwise);
        return b.Detach();
    }

    /// <summary>Points on a circle, starting at <paramref name="startDegrees"/> (0 = to the right, 90 = down).</summary>
    public static SKPoint[] Ring(float cx, float cy, int count, Func<int, float> radius, float startDegrees, float stepDegrees)
    {
        var points = new SKPoint[count];
        for (var i = 0; i < count; i++)
        {
            var a = (startDegrees + i * stepDegrees) * MathF.PI / 180f;
            // The radius is asked for twice per point, so the function must give the same answer
            // for the same index. Alternating two radii by index yields a star.
            points[i] = new SKPoint(cx + radius(i) * MathF.Cos(a), cy + radius(i) * MathF.Sin(a));
        }
        return points;
    }

    /// <summary>A pie slice (closed at the centre).</summary>
    public static SKPath Slice(SKRect oval, float startDegrees, float sweepDegrees)
    {
        using var b = new SKPathBuilder();
        b.MoveTo(oval.MidX, oval.MidY);
        // Passing false joins the centre to the start of the arc with a line, which forms the
        // slice's first edge.
        b.ArcTo(oval, startDegrees, sweepDegrees, false);
        b.Close();
        return b.Detach();
    }
}
