using System.Numerics;

namespace Zubrik.Engine;

/// <summary>
/// Triangle geometry: positions, normals, texture coordinates, optional vertex colours and
/// indices. The backend uploads it once and again after <see cref="MarkChanged"/>; many renderers
/// may share one mesh, which lets the backend draw them in one instanced call.
/// </summary>
public sealed class Mesh
{
    public Mesh(string name, Vector3[] vertices, Vector3[] normals, Vector2[] uvs, int[] indices, Color[]? colors = null)
    {
        if (normals.Length != vertices.Length || uvs.Length != vertices.Length || (colors is not null && colors.Length != vertices.Length))
            throw new ArgumentException("Every vertex attribute needs one entry per vertex.");
        if (indices.Length % 3 != 0) throw new ArgumentException("Indices must form whole triangles.");
        foreach (var i in indices)
            if ((uint)i >= (uint)vertices.Length) throw new ArgumentException($"Index {i} is outside the {vertices.Length} vertices.");
        Name = name;
        Vertices = vertices;
        Normals = normals;
        Uvs = uvs;
        Indices = indices;
        Colors = colors;
        Bounds = ComputeBounds(vertices);
    }

    public string Name { get; }
    public Vector3[] Vertices { get; }
    public Vector3[] Normals { get; }
    public Vector2[] Uvs { get; }
    public Color[]? Colors { get; }
    public int[] Indices { get; }
    public (Vector3 Min, Vector3 Max) Bounds { get; private set; }

    /// <summary>Bumped when the arrays were edited, so the backend uploads them again.</summary>
    public int Version { get; private set; }

    public void MarkChanged()
    {
        Bounds = ComputeBounds(Vertices);
        Version++;
    }

    private static (Vector3, Vector3) ComputeBounds(Vector3[] v)
    {
        if (v.Length == 0) return (Vector3.Zero, Vector3.Zero);
        var min = v[0];
        var max = v[0];
        foreach (var p in v)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return (min, max);
    }
}
