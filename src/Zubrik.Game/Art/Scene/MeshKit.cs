using System.Numerics;
using Zubrik.Engine;

namespace Zubrik.Art;

/// <summary>
/// Accumulates flat-shaded, vertex-coloured geometry (quads, boxes, cones, spheres, rings) into
/// one mesh, so a whole stretch of scenery is a single draw.
/// </summary>
public sealed class MeshKit
{
    private readonly List<Vector3> v = new();
    private readonly List<Vector3> n = new();
    private readonly List<Vector2> uv = new();
    private readonly List<Color> c = new();
    private readonly List<int> idx = new();

    public int VertexCount => v.Count;

    public Mesh ToMesh(string name) => new(name, v.ToArray(), n.ToArray(), uv.ToArray(), idx.ToArray(), c.ToArray());

    public MeshKit Triangle(Vector3 a, Vector3 b, Vector3 d, Color ca, Color cb, Color cd)
    {
        var normal = Vector3.Cross(b - a, d - a);
        normal = normal.LengthSquared() < 1e-12f ? Vector3.UnitY : Vector3.Normalize(normal);
        var i = v.Count;
        v.Add(a); v.Add(b); v.Add(d);
        n.Add(normal); n.Add(normal); n.Add(normal);
        uv.Add(new(0, 1)); uv.Add(new(1, 1)); uv.Add(new(0.5f, 0));
        c.Add(ca); c.Add(cb); c.Add(cd);
        idx.AddRange([i, i + 1, i + 2]);
        return this;
    }

    /// <summary>A quad a-b-c-d (counter-clockwise seen from its front), with a colour per corner.</summary>
    public MeshKit Quad(Vector3 a, Vector3 b, Vector3 cc, Vector3 d, Color ca, Color cb, Color c3, Color cd)
    {
        var normal = Vector3.Cross(b - a, d - a);
        normal = normal.LengthSquared() < 1e-12f ? Vector3.UnitY : Vector3.Normalize(normal);
        var i = v.Count;
        v.Add(a); v.Add(b); v.Add(cc); v.Add(d);
        for (var k = 0; k < 4; k++) n.Add(normal);
        uv.Add(new(0, 1)); uv.Add(new(1, 1)); uv.Add(new(1, 0)); uv.Add(new(0, 0));
        c.Add(ca); c.Add(cb); c.Add(c3); c.Add(cd);
        idx.AddRange([i, i + 1, i + 2, i, i + 2, i + 3]);
        return this;
    }

    public MeshKit Quad(Vector3 a, Vector3 b, Vector3 cc, Vector3 d, Color color) => Quad(a, b, cc, d, color, color, color, color);

    /// <summary>An axis-aligned box; <paramref name="top"/> colours the upper face and the sides' upper edge.</summary>
    public MeshKit Box(Vector3 centre, Vector3 size, Color side, Color? top = null, Color? bottom = null)
    {
        var t = top ?? side;
        var b = bottom ?? side;
        var h = size * 0.5f;
        Vector3 P(float x, float y, float z) => centre + new Vector3(x * h.X, y * h.Y, z * h.Z);
        Quad(P(-1, 1, -1), P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1), t);
        Quad(P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), P(-1, -1, 1), b);
        Quad(P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1), P(1, -1, -1), b, t, t, b);
        Quad(P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), P(-1, -1, 1), b, t, t, b);
        Quad(P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1), P(-1, -1, -1), b, t, t, b);
        Quad(P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), P(1, -1, 1), b, t, t, b);
        return this;
    }

    /// <summary>A slab with chamfered top edges: the bevelled look of tiles.</summary>
    public MeshKit BevelSlab(Vector3 centre, Vector3 size, float bevel, Color top, Color rim, Color side, Color bottom)
    {
        var h = size * 0.5f;
        var yTop = centre.Y + h.Y;
        var yRim = yTop - bevel;
        var yBot = centre.Y - h.Y;
        float x0 = centre.X - h.X, x1 = centre.X + h.X, z0 = centre.Z - h.Z, z1 = centre.Z + h.Z;
        float ix0 = x0 + bevel, ix1 = x1 - bevel, iz0 = z0 + bevel, iz1 = z1 - bevel;
        // top face
        Quad(new(ix0, yTop, iz0), new(ix0, yTop, iz1), new(ix1, yTop, iz1), new(ix1, yTop, iz0), top);
        // bevels
        Quad(new(x0, yRim, z0), new(ix0, yTop, iz0), new(ix1, yTop, iz0), new(x1, yRim, z0), rim, top, top, rim);
        Quad(new(x1, yRim, z1), new(ix1, yTop, iz1), new(ix0, yTop, iz1), new(x0, yRim, z1), rim, top, top, rim);
        Quad(new(x0, yRim, z1), new(ix0, yTop, iz1), new(ix0, yTop, iz0), new(x0, yRim, z0), rim, top, top, rim);
        Quad(new(x1, yRim, z0), new(ix1, yTop, iz0), new(ix1, yTop, iz1), new(x1, yRim, z1), rim, top, top, rim);
        // sides
        Quad(new(x0, yBot, z0), new(x0, yRim, z0), new(x1, yRim, z0), new(x1, yBot, z0), bottom, side, side, bottom);
        Quad(new(x1, yBot, z1), new(x1, yRim, z1), new(x0, yRim, z1), new(x0, yBot, z1), bottom, side, side, bottom);
        Quad(new(x0, yBot, z1), new(x0, yRim, z1), new(x0, yRim, z0), new(x0, yBot, z0), bottom, side, side, bottom);
        Quad(new(x1, yBot, z0), new(x1, yRim, z0), new(x1, yRim, z1), new(x1, yBot, z1), bottom, side, side, bottom);
        Quad(new(x0, yBot, z0), new(x1, yBot, z0), new(x1, yBot, z1), new(x0, yBot, z1), bottom);
        return this;
    }

    /// <summary>A rectangular frame lying flat at height <paramref name="y"/>: the glowing edge of a tile.</summary>
    public MeshKit Frame(float y, float width, float depth, float thickness, Color color)
    {
        float w = width * 0.5f, d = depth * 0.5f, t = thickness;
        Quad(new(-w, y, -d), new(-w, y, -d + t), new(w, y, -d + t), new(w, y, -d), color);
        Quad(new(-w, y, d - t), new(-w, y, d), new(w, y, d), new(w, y, d - t), color);
        Quad(new(-w, y, -d + t), new(-w, y, d - t), new(-w + t, y, d - t), new(-w + t, y, -d + t), color);
        Quad(new(w - t, y, -d + t), new(w - t, y, d - t), new(w, y, d - t), new(w, y, -d + t), color);
        return this;
    }

    /// <summary>A cone or pyramid with <paramref name="sides"/> faces standing on <paramref name="baseCentre"/>.</summary>
    public MeshKit Cone(Vector3 baseCentre, float radius, float height, int sides, Color baseColor, Color tipColor, float turn = 0)
    {
        var tip = baseCentre + new Vector3(0, height, 0);
        for (var s = 0; s < sides; s++)
        {
            var a0 = turn + MathF.Tau * s / sides;
            var a1 = turn + MathF.Tau * (s + 1) / sides;
            var p0 = baseCentre + new Vector3(MathF.Cos(a0) * radius, 0, MathF.Sin(a0) * radius);
            var p1 = baseCentre + new Vector3(MathF.Cos(a1) * radius, 0, MathF.Sin(a1) * radius);
            Triangle(p1, p0, tip, baseColor, baseColor, tipColor);
        }
        return this;
    }

    /// <summary>A low-poly sphere (or ellipsoid by <paramref name="scale"/>), darker toward <paramref name="bottomColor"/>.</summary>
    public MeshKit Sphere(Vector3 centre, Vector3 scale, Color topColor, Color bottomColor, int segments = 10, int rings = 6)
    {
        Vector3 P(int r, int s)
        {
            var phi = MathF.PI * r / rings;
            var theta = MathF.Tau * s / segments;
            return centre + new Vector3(MathF.Sin(phi) * MathF.Cos(theta) * scale.X, MathF.Cos(phi) * scale.Y, MathF.Sin(phi) * MathF.Sin(theta) * scale.Z);
        }
        Color C(int r) => Color.Lerp(topColor, bottomColor, r / (float)rings);
        for (var r = 0; r < rings; r++)
            for (var s = 0; s < segments; s++)
                Quad(P(r, s), P(r, s + 1), P(r + 1, s + 1), P(r + 1, s), C(r), C(r), C(r + 1), C(r + 1));
        return this;
    }

    /// <summary>An upright cylinder without caps.</summary>
    public MeshKit Tube(Vector3 baseCentre, float radius, float height, int sides, Color bottom, Color top)
    {
        for (var s = 0; s < sides; s++)
        {
            var a0 = MathF.Tau * s / sides;
            var a1 = MathF.Tau * (s + 1) / sides;
            var d0 = new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0)) * radius;
            var d1 = new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1)) * radius;
            var up = new Vector3(0, height, 0);
            Quad(baseCentre + d0, baseCentre + d0 + up, baseCentre + d1 + up, baseCentre + d1, bottom, top, top, bottom);
        }
        return this;
    }

    /// <summary>A ring (torus) around the axis <paramref name="axis"/> ("y" lies flat, "z" faces the track).</summary>
    public MeshKit Torus(Vector3 centre, float radius, float tube, Color color, char axis = 'y', int segments = 24, int sides = 6)
    {
        Vector3 P(int s, int k)
        {
            var a = MathF.Tau * s / segments;
            var b = MathF.Tau * k / sides;
            var r = radius + MathF.Cos(b) * tube;
            var local = new Vector3(MathF.Cos(a) * r, MathF.Sin(b) * tube, MathF.Sin(a) * r);
            return centre + (axis == 'z' ? new Vector3(local.X, local.Z, local.Y) : local);
        }
        for (var s = 0; s < segments; s++)
            for (var k = 0; k < sides; k++)
                Quad(P(s, k), P(s + 1, k), P(s + 1, k + 1), P(s, k + 1), color);
        return this;
    }

    /// <summary>A flat strip of ground from z0 to z1, coloured near to far.</summary>
    public MeshKit Ground(float width, float z0, float z1, float y, Color near, Color far, int steps = 8)
    {
        var w = width * 0.5f;
        for (var i = 0; i < steps; i++)
        {
            var a = z0 + (z1 - z0) * i / steps;
            var b = z0 + (z1 - z0) * (i + 1) / steps;
            var ca = Color.Lerp(near, far, i / (float)steps);
            var cb = Color.Lerp(near, far, (i + 1) / (float)steps);
            Quad(new(-w, y, a), new(-w, y, b), new(w, y, b), new(w, y, a), ca, cb, cb, ca);
        }
        return this;
    }

    /// <summary>
    /// A flat rectangle at height <paramref name="y"/> made of nested rings, coloured from
    /// <paramref name="colors"/>[0] at the centre out to the last at the border: a glowing pad.
    /// </summary>
    public MeshKit Pad(float y, float width, float depth, float[] insets, Color[] colors)
    {
        // ring k spans from inset k (outer) to inset k + 1 (inner), both measured from the border
        Vector3 P(float inset, int corner)
        {
            var w = width * 0.5f - inset;
            var d = depth * 0.5f - inset;
            return corner switch { 0 => new(-w, y, -d), 1 => new(-w, y, d), 2 => new(w, y, d), _ => new(w, y, -d) };
        }
        var n = insets.Length;
        for (var k = 0; k < n - 1; k++)
        {
            var co = colors[n - 1 - k];
            var ci = colors[n - 2 - k];
            for (var c = 0; c < 4; c++)
            {
                var c1 = (c + 1) % 4;
                Quad(P(insets[k], c), P(insets[k], c1), P(insets[k + 1], c1), P(insets[k + 1], c), co, co, ci, ci);
            }
        }
        var centre = colors[0];
        return Quad(P(insets[n - 1], 0), P(insets[n - 1], 1), P(insets[n - 1], 2), P(insets[n - 1], 3), centre);
    }

    /// <summary>An upright prism over the convex outline <paramref name="outline"/> (x, z, in the order the corners of a tile top run: −x−z, −x+z, +x+z, +x−z), from <paramref name="bottom"/> to <paramref name="top"/>.</summary>
    public MeshKit Prism(IReadOnlyList<Vector2> outline, float bottom, float top, Color topColor, Color sideTop, Color sideBottom)
    {
        var centre = Vector2.Zero;
        foreach (var p in outline) centre += p;
        centre /= outline.Count;
        var c3 = new Vector3(centre.X, top, centre.Y);
        for (var i = 0; i < outline.Count; i++)
        {
            var a = outline[i];
            var b = outline[(i + 1) % outline.Count];
            Triangle(c3, new Vector3(a.X, top, a.Y), new Vector3(b.X, top, b.Y), topColor, topColor, topColor);
            Quad(new(b.X, bottom, b.Y), new(b.X, top, b.Y), new(a.X, top, a.Y), new(a.X, bottom, a.Y), sideBottom, sideTop, sideTop, sideBottom);
        }
        return this;
    }

    /// <summary>A flat strip along z at <paramref name="x"/>, brightest along its middle and clear at its two edges.</summary>
    public MeshKit Strip(float x, float y, float width, float z0, float z1, Color color)
    {
        var h = width * 0.5f;
        var clear = color.WithAlpha(0);
        Quad(new(x - h, y, z0), new(x - h, y, z1), new(x, y, z1), new(x, y, z0), clear, clear, color, color);
        return Quad(new(x, y, z0), new(x, y, z1), new(x + h, y, z1), new(x + h, y, z0), color, color, clear, clear);
    }
}
