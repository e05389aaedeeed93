using System.Numerics;

namespace Zubrik.Engine;

/// <summary>
/// Builds triangles for UI shapes: rounded rectangles with a one-pixel anti-aliased edge,
/// outline rings, soft shadows, gradients and fill-amount cuts. Pure math, so the backend only
/// submits triangles.
/// </summary>
public static class UiGeometry
{
    /// <summary>The outline of a rounded rectangle, clockwise on screen (y down), starting at the top edge.</summary>
    public static void RoundedRect(UiRect r, float radius, List<Vector2> into, int segments = 0)
    {
        into.Clear();
        radius = Math.Clamp(radius, 0f, MathF.Max(0f, MathF.Min(r.Width, r.Height) * 0.5f));
        if (segments <= 0 && radius < 0.5f)
        {
            into.Add(new Vector2(r.Left, r.Top));
            into.Add(new Vector2(r.Right, r.Top));
            into.Add(new Vector2(r.Right, r.Bottom));
            into.Add(new Vector2(r.Left, r.Bottom));
            return;
        }
        if (segments <= 0) segments = SegmentsFor(radius);
        Corner(new Vector2(r.Right - radius, r.Top + radius), radius, -90f, segments, into);
        Corner(new Vector2(r.Right - radius, r.Bottom - radius), radius, 0f, segments, into);
        Corner(new Vector2(r.Left + radius, r.Bottom - radius), radius, 90f, segments, into);
        Corner(new Vector2(r.Left + radius, r.Top + radius), radius, 180f, segments, into);
    }

    /// <summary>How far, in pixels, a corner's chords may fall inside its arc: below what the feathered edge shows.</summary>
    public const float MaxChordDepthPixels = 0.2f;

    /// <summary>
    /// Arc segments per corner for a radius in pixels: as few as keep every chord within
    /// <see cref="MaxChordDepthPixels"/> of the arc (each one is two feather triangles and a fill triangle more).
    /// </summary>
    public static int SegmentsFor(float radiusPixels)
    {
        if (radiusPixels < 0.5f) return 0;
        var step = 2f * MathF.Acos(MathF.Max(-1f, 1f - MaxChordDepthPixels / radiusPixels));
        return Math.Clamp((int)MathF.Ceiling(MathF.PI / 2f / step), 3, 16);
    }

    private static void Corner(Vector2 c, float radius, float startDeg, int segments, List<Vector2> into)
    {
        for (var i = 0; i <= segments; i++)
        {
            var a = (startDeg + 90f * i / segments) * MathUtil.Deg2Rad;
            into.Add(c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius);
        }
    }

    /// <summary>Keeps the part of a convex polygon where <c>dot(p, normal) &lt;= limit</c>.</summary>
    public static void ClipHalfPlane(List<Vector2> poly, Vector2 normal, float limit, List<Vector2> scratch)
    {
        scratch.Clear();
        for (var i = 0; i < poly.Count; i++)
        {
            var a = poly[i];
            var b = poly[(i + 1) % poly.Count];
            var da = Vector2.Dot(a, normal) - limit;
            var db = Vector2.Dot(b, normal) - limit;
            if (da <= 0) scratch.Add(a);
            if ((da < 0 && db > 0) || (da > 0 && db < 0)) scratch.Add(Vector2.Lerp(a, b, da / (da - db)));
        }
        poly.Clear();
        poly.AddRange(scratch);
    }

    /// <summary>
    /// Cuts a polygon that is star-shaped around <paramref name="center"/> to the sector swept
    /// from straight up by <paramref name="amount"/> of a turn; the result starts and ends at the centre.
    /// </summary>
    public static void ClipRadial(List<Vector2> poly, Vector2 center, float amount, bool clockwise, List<Vector2> scratch)
    {
        scratch.Clear();
        if (amount >= 1f || poly.Count < 3) return;
        if (amount <= 0f) { poly.Clear(); return; }
        var sweep = amount * MathF.Tau;
        // Walk the outline by angle measured from the top, in the fill's direction.
        float AngleOf(Vector2 p)
        {
            var d = p - center;
            var a = MathF.Atan2(d.X, -d.Y); // 0 at the top, growing clockwise on a y-down screen
            if (!clockwise) a = -a;
            return a < 0 ? a + MathF.Tau : a;
        }
        var n = poly.Count;
        var startIndex = 0;
        var best = float.MaxValue;
        for (var i = 0; i < n; i++)
        {
            var a = AngleOf(poly[i]);
            if (a < best) { best = a; startIndex = i; }
        }
        var step = clockwise ? 1 : -1;
        scratch.Add(center);
        scratch.Add(RayHit(poly, center, 0f, clockwise));
        for (var k = 0; k < n; k++)
        {
            var p = poly[((startIndex + k * step) % n + n) % n];
            if (AngleOf(p) >= sweep) break;
            scratch.Add(p);
        }
        scratch.Add(RayHit(poly, center, sweep, clockwise));
        poly.Clear();
        poly.AddRange(scratch);
    }

    private static Vector2 RayHit(List<Vector2> poly, Vector2 center, float angle, bool clockwise)
    {
        var a = clockwise ? angle : -angle;
        var dir = new Vector2(MathF.Sin(a), -MathF.Cos(a));
        var best = center;
        var bestT = float.MaxValue;
        for (var i = 0; i < poly.Count; i++)
        {
            var p = poly[i];
            var q = poly[(i + 1) % poly.Count];
            var e = q - p;
            var den = dir.X * e.Y - dir.Y * e.X;
            if (MathF.Abs(den) < 1e-6f) continue;
            var w = p - center;
            var t = (w.X * e.Y - w.Y * e.X) / den;
            var u = (w.X * dir.Y - w.Y * dir.X) / den;
            if (t >= 0 && u >= -1e-4f && u <= 1 + 1e-4f && t < bestT) { bestT = t; best = center + dir * t; }
        }
        return best;
    }

    /// <summary>
    /// Fills a convex (or centre-star-shaped, when <paramref name="fanCenter"/> is given) polygon,
    /// adding a ring <paramref name="feather"/> pixels wide that fades to transparent outside it.
    /// </summary>
    public static void Fill(List<UiVertex> output, List<Vector2> poly, UiPaint paint, float feather, Vector2? fanCenter = null)
    {
        var n = poly.Count;
        if (n < 3) return;
        if (fanCenter is { } center)
        {
            var (cuv, ccol) = paint.At(center);
            var cv = new UiVertex(center, cuv, ccol);
            // A sector's two straight edges meet at the centre, so its last point does not close back to the first.
            for (var i = 0; i < n - 1; i++)
            {
                output.Add(cv);
                output.Add(Vertex(poly[i], paint));
                output.Add(Vertex(poly[i + 1], paint));
            }
            return;
        }
        // Colour and texture coordinates are linear across the shape, so any triangulation of its outline
        // paints it the same; a balanced one has fat triangles where a fan from the centre has slivers,
        // which a software rasteriser pays for per triangle and per screen tile each one crosses.
        var third = n / 3;
        Triangle(output, poly, paint, 0, third, 2 * third);
        Split(output, poly, paint, 0, third);
        Split(output, poly, paint, third, 2 * third);
        Split(output, poly, paint, 2 * third, n);
        if (feather <= 0) return;
        for (var i = 0; i < n; i++)
        {
            var a = poly[i];
            var b = poly[(i + 1) % n];
            var na = VertexNormal(poly, i) * feather;
            var nb = VertexNormal(poly, (i + 1) % n) * feather;
            var (ua, ca) = paint.At(a);
            var (ub, cb) = paint.At(b);
            var ia = new UiVertex(a, ua, ca);
            var ib = new UiVertex(b, ub, cb);
            var oa = new UiVertex(a + na, ua, ca.WithAlpha(0));
            var ob = new UiVertex(b + nb, ub, cb.WithAlpha(0));
            output.Add(ia); output.Add(oa); output.Add(ob);
            output.Add(ia); output.Add(ob); output.Add(ib);
        }
    }

    /// <summary>Fills the part of a convex outline cut off by the chord from point <paramref name="from"/> to <paramref name="to"/> (index <c>poly.Count</c> is point 0).</summary>
    private static void Split(List<UiVertex> output, List<Vector2> poly, UiPaint paint, int from, int to)
    {
        if (to - from < 2) return;
        var mid = (from + to) / 2;
        Triangle(output, poly, paint, from, mid, to);
        Split(output, poly, paint, from, mid);
        Split(output, poly, paint, mid, to);
    }

    private static void Triangle(List<UiVertex> output, List<Vector2> poly, UiPaint paint, int a, int b, int c)
    {
        var n = poly.Count;
        output.Add(Vertex(poly[a % n], paint));
        output.Add(Vertex(poly[b % n], paint));
        output.Add(Vertex(poly[c % n], paint));
    }

    private static UiVertex Vertex(Vector2 p, UiPaint paint)
    {
        var (uv, color) = paint.At(p);
        return new UiVertex(p, uv, color);
    }

    /// <summary>A band between two outlines with the same number of points (an outline ring).</summary>
    public static void Ring(List<UiVertex> output, List<Vector2> outer, List<Vector2> inner, Color color, float feather)
    {
        if (outer.Count != inner.Count || outer.Count < 3) return;
        var n = outer.Count;
        for (var i = 0; i < n; i++)
        {
            var j = (i + 1) % n;
            var o0 = new UiVertex(outer[i], default, color);
            var o1 = new UiVertex(outer[j], default, color);
            var i0 = new UiVertex(inner[i], default, color);
            var i1 = new UiVertex(inner[j], default, color);
            output.Add(o0); output.Add(o1); output.Add(i1);
            output.Add(o0); output.Add(i1); output.Add(i0);
        }
        if (feather <= 0) return;
        for (var i = 0; i < n; i++)
        {
            var j = (i + 1) % n;
            var a = new UiVertex(outer[i], default, color);
            var b = new UiVertex(outer[j], default, color);
            var oa = new UiVertex(outer[i] + VertexNormal(outer, i) * feather, default, color.WithAlpha(0));
            var ob = new UiVertex(outer[j] + VertexNormal(outer, j) * feather, default, color.WithAlpha(0));
            output.Add(a); output.Add(oa); output.Add(ob);
            output.Add(a); output.Add(ob); output.Add(b);
        }
    }

    /// <summary>The outward unit normal at a vertex of a clockwise (y-down) polygon.</summary>
    public static Vector2 VertexNormal(List<Vector2> poly, int i)
    {
        var n = poly.Count;
        var prev = poly[(i - 1 + n) % n];
        var cur = poly[i];
        var next = poly[(i + 1) % n];
        var e1 = EdgeNormal(prev, cur);
        var e2 = EdgeNormal(cur, next);
        var sum = e1 + e2;
        return sum.LengthSquared() < 1e-8f ? e1 : Vector2.Normalize(sum);
    }

    private static Vector2 EdgeNormal(Vector2 a, Vector2 b)
    {
        var d = b - a;
        var len = d.Length();
        // Clockwise on a y-down screen: the outside is to the left of the direction of travel.
        return len < 1e-6f ? Vector2.Zero : new Vector2(d.Y, -d.X) / len;
    }
}
