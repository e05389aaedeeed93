namespace Zubrik.Engine.Raylib;

/// <summary>Byte sizes of the native buffers one mesh upload allocates.</summary>
internal readonly record struct MeshBufferSizes(int Positions, int Normals, int TexCoords, int Colors, int Indices);

/// <summary>
/// What a mesh must satisfy before its native buffers are allocated and filled: matching attribute
/// counts, whole triangles, 16-bit indices that stay inside the vertices, buffers raylib can size
/// (its buffer sizes are 32-bit signed). The arrays can be edited after the mesh was built, so the
/// check runs on every upload; a refused mesh is an exception, never a write past a buffer.
/// </summary>
internal static class MeshUploadCheck
{
    /// <summary>Vertices addressable by 16-bit indices.</summary>
    public const int MaxVertices = ushort.MaxValue + 1;

    /// <summary>The buffer sizes for these counts, or an <see cref="InvalidDataException"/> naming what is wrong.</summary>
    public static MeshBufferSizes Sizes(string name, int vertices, int normals, int uvs, int? colors, int indices)
    {
        if (vertices <= 0) throw Refuse(name, "has no vertices");
        if (vertices > MaxVertices) throw Refuse(name, $"has {vertices} vertices; 16-bit indices reach {MaxVertices}");
        if (normals != vertices || uvs != vertices || (colors is { } c && c != vertices))
            throw Refuse(name, $"has {vertices} vertices but {normals} normals, {uvs} texture coordinates{(colors is { } k ? $" and {k} colours" : "")}");
        if (indices <= 0) throw Refuse(name, "has no triangles");
        if (indices % 3 != 0) throw Refuse(name, $"has {indices} indices, not whole triangles");
        return new MeshBufferSizes(
            Bytes(name, vertices, 3 * sizeof(float)),
            Bytes(name, vertices, 3 * sizeof(float)),
            Bytes(name, vertices, 2 * sizeof(float)),
            Bytes(name, vertices, 4),
            Bytes(name, indices, sizeof(ushort)));
    }

    /// <summary>Refuses the first index outside <paramref name="vertices"/>.</summary>
    public static void Indices(string name, ReadOnlySpan<int> indices, int vertices)
    {
        for (var i = 0; i < indices.Length; i++)
            if ((uint)indices[i] >= (uint)vertices) throw Refuse(name, $"index {i} is {indices[i]}, outside its {vertices} vertices");
    }

    private static int Bytes(string name, int count, int stride)
    {
        var bytes = (long)count * stride;
        if (bytes > int.MaxValue) throw Refuse(name, $"needs a buffer of {bytes} bytes ({count} × {stride}), more than a native buffer holds");
        return (int)bytes;
    }

    private static InvalidDataException Refuse(string name, string why) => new($"Mesh '{name}' cannot be uploaded: it {why}.");
}
