/*
 * Computes the vertices of simple shapes and hands them to a new Mesh. Each method fills
 * positions, normals and texture coordinates in step, so entry i of all three describes one
 * vertex, and the index list names those vertices three per triangle. Positions are repeated
 * wherever a normal or texture coordinate has to differ, as at box corners, the sphere's seam and
 * the cylinder's rims. The methods share no state.
 */
using System.Numerics;

namespace Zubrik.Engine;

/// <summary>Procedural meshes: box, plane, sphere, cylinder, centred on the origin.</summary>
public static class MeshBuilder
{
    public static Mesh Box(Vector3 size, string name = "Box")
    {
        var h = size * 0.5f;
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var uv = new List<Vector2>();
        var idx = new List<int>();
        // Appends one face. The axes are unit vectors, so multiplying by h keeps only the matching
        // half side: size (2, 4, 6) puts the top face at y = 2, its first corner at (-1, 2, 3).
        void Face(Vector3 normal, Vector3 right, Vector3 up)
        {
            var c = normal * h;
            var r = right * h;
            var u = up * h;
            // Read before the vertices are added, so the face's indices start at its own first
            // corner: 0, 4, 8 and so on.
            var b = v.Count;
            v.Add(c - r - u); v.Add(c + r - u); v.Add(c + r + u); v.Add(c - r + u);
            for (var i = 0; i < 4; i++) n.Add(normal);
            uv.Add(new(0, 1)); uv.Add(new(1, 1)); uv.Add(new(1, 0)); uv.Add(new(0, 0));
            idx.AddRange([b, b + 1, b + 2, b, b + 2, b + 3]);
        }
        Face(Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ);
        Face(-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        Face(Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY);
        Face(-Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        Face(Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        Face(-Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY);
        return new Mesh(name, v.ToArray(), n.ToArray(), uv.ToArray(), idx.ToArray());
    }

    /// <summary>A flat rectangle in the XZ plane facing +Y.</summary>
    public static Mesh Plane(float width, float depth, string name = "Plane")
    {
        var w = width * 0.5f;
        var d = depth * 0.5f;
        return new Mesh(name,
            [new(-w, 0, -d), new(w, 0, -d), new(w, 0, d), new(-w, 0, d)],
            [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY],
            [new(0, 1), new(1, 1), new(1, 0), new(0, 0)],
            [0, 2, 1, 0, 3, 2]);
    }

    public static Mesh Sphere(float radius, int segments = 24, int rings = 16, string name = "Sphere")
    {
        // The minimums keep the divisions below away from zero and leave at least one ring between
        // the poles.
        segments = Math.Max(3, segments);
        rings = Math.Max(2, rings);
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var uv = new List<Vector2>();
        var idx = new List<int>();
        for (var r = 0; r <= rings; r++)
        {
            var phi = MathF.PI * r / rings;
            // Runs one past the last segment: the extra column repeats the first position with u =
            // 1, so the texture does not run backwards across the seam.
            for (var s = 0; s <= segments; s++)
            {
                var theta = MathF.Tau * s / segments;
                // Already of unit length, so it doubles as the normal.
                var dir = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                v.Add(dir * radius);
                n.Add(dir);
                uv.Add(new Vector2(s / (float)segments, r / (float)rings));
            }
        }
        for (var r = 0; r < rings; r++)
            for (var s = 0; s < segments; s++)
            {
                // A row holds segments + 1 vertices; with 24 segments, row 1 starts at 25 and the
                // row below it at 50.
                var a = r * (segments + 1) + s;
                var b = a + segments + 1;
                idx.AddRange([a, a + 1, b, a + 1, b + 1, b]);
            }
        return new Mesh(name, v.ToArray(), n.ToArray(), uv.ToArray(), idx.ToArray());
    }

    /// <summary>An upright cylinder with caps.</summary>
    public static Mesh Cylinder(float radius, float height, int segments = 24, string name = "Cylinder")
    {
        segments = Math.Max(3, segments);
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var uv = new List<Vector2>();
        var idx = new List<int>();
        var hh = height * 0.5f;
        for (var s = 0; s <= segments; s++)
        {
            var t = MathF.Tau * s / segments;
            var dir = new Vector3(MathF.Cos(t), 0, MathF.Sin(t));
            // Vertices go in pairs, bottom at even indices and top at odd, which the index loop
            // below relies on.
            v.Add(dir * radius + new Vector3(0, -hh, 0)); n.Add(dir); uv.Add(new(s / (float)segments, 1));
            v.Add(dir * radius + new Vector3(0, hh, 0)); n.Add(dir); uv.Add(new(s / (float)segments, 0));
        }
        for (var s = 0; s < segments; s++)
        {
            var a = s * 2;
            idx.AddRange([a, a + 1, a + 2, a + 1, a + 3, a + 2]);
        }
        // The caps get rim vertices of their own because their normals are vertical, while the
        // side's point outward.
        foreach (var y in new[] { hh, -hh })
        {
            var centre = v.Count;
            var normal = new Vector3(0, MathF.Sign(y), 0);
            v.Add(new Vector3(0, y, 0)); n.Add(normal); uv.Add(new(0.5f, 0.5f));
            for (var s = 0; s <= segments; s++)
            {
                var t = MathF.Tau * s / segments;
                v.Add(new Vector3(MathF.Cos(t) * radius, y, MathF.Sin(t) * radius)); n.Add(normal);
                uv.Add(new(0.5f + MathF.Cos(t) * 0.5f, 0.5f + MathF.Sin(t) * 0.5f));
            }
            // The last triangle reaches centre + 1 + segments, the repeated rim vertex.
            for (var s = 0; s < segments; s++) idx.AddRange([centre, centre + 1 + s, centre + 2 + s]);
        }
        return new Mesh(name, v.ToArray(), n.ToArray(), uv.ToArray(), idx.ToArray());
    }
}
