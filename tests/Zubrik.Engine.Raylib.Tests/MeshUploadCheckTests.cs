/*
 * Checks the two guards that run before a mesh is uploaded: one works out buffer sizes from
 * element counts, the other looks at each index. Every row carries either null, meaning the mesh
 * is accepted, or a fragment of the refusal message that must appear in an InvalidDataException.
 */
namespace Zubrik.Engine.Raylib.Tests;

public class MeshUploadCheckTests
{
    [Theory]
    [InlineData(4, 4, 4, null, 6, null)]
    [InlineData(4, 4, 4, 4, 6, null)]
    [InlineData(65536, 65536, 65536, null, 3, null)]       // every 16-bit index in use
    [InlineData(0, 0, 0, null, 0, "has no vertices")]
    [InlineData(3, 3, 3, null, 0, "has no triangles")]
    [InlineData(65537, 65537, 65537, null, 3, "16-bit indices reach 65536")]
    [InlineData(4, 3, 4, null, 6, "but 3 normals")]
    [InlineData(4, 4, 5, null, 6, "5 texture coordinates")]
    [InlineData(4, 4, 4, 2, 6, "and 2 colours")]
    [InlineData(4, 4, 4, null, 7, "not whole triangles")]
    [InlineData(4, 4, 4, null, 1_200_000_000, "more than a native buffer holds")] // 2.4 GB of indices overflows a 32-bit size
    [InlineData(-1, -1, -1, null, 3, "has no vertices")]
    public void Sizes_are_refused_before_any_buffer_is_allocated(int vertices, int normals, int uvs, int? colors, int indices, string? refusal)
    {
        var check = () => MeshUploadCheck.Sizes("m", vertices, normals, uvs, colors, indices);

        if (refusal is null)
        {
            var sizes = check();
            // Twelve, twelve, eight and four bytes per vertex, two per index: 4 vertices and 6
            // indices give 48, 48, 32, 16 and 12. The fourth size follows the vertex count even
            // when the colour count is null.
            Assert.Equal(new MeshBufferSizes(vertices * 12, vertices * 12, vertices * 8, vertices * 4, indices * 2), sizes);
        }
        else
        {
            var e = Assert.Throws<InvalidDataException>(() => check());
            Assert.Contains("Mesh 'm' cannot be uploaded", e.Message);
            Assert.Contains(refusal, e.Message);
        }
    }

    /// <summary>
    /// With 4 vertices the valid indices are 0 to 3, so 4 is the first one refused.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 1, 2, 2, 3, 0 }, 4, null)]
    [InlineData(new[] { 0, 1, 4 }, 4, "index 2 is 4, outside its 4 vertices")]
    [InlineData(new[] { 0, -1, 2 }, 4, "index 1 is -1")]
    public void Every_index_must_name_a_vertex(int[] indices, int vertices, string? refusal)
    {
        var e = Record.Exception(() => MeshUploadCheck.Indices("m", indices, vertices));

        if (refusal is null) Assert.Null(e);
        else Assert.Contains(refusal, Assert.IsType<InvalidDataException>(e).Message);
    }
}
