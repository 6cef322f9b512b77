namespace Furrow.Desktop.Tests.Rendering;

public sealed class MeshUploadTests
{
    /// <summary>
    /// A merged chunk keeps room to grow (zeroed triangles, copies of its first vertex); what goes to the
    /// driver stops at its last real triangle and the vertices those reach.
    /// </summary>
    [Theory]
    [InlineData(new int[0], 5, 0, 5)]
    [InlineData(new[] { 0, 1, 2 }, 3, 3, 3)]
    [InlineData(new[] { 0, 1, 2, 2, 3, 0, 0, 0, 0, 0, 0, 0 }, 8, 6, 4)]
    [InlineData(new[] { 3, 1, 0, 0, 0, 0 }, 6, 3, 4)]
    [InlineData(new[] { 0, 0, 0, 0, 0, 0 }, 4, 0, 4)]
    [InlineData(new[] { 0, 1, 2, 0 }, 3, 3, 3)]
    public void Only_the_used_part_of_a_mesh_with_room_is_uploaded(int[] tri, int vertexCount, int indices, int vertices)
    {
        int used = Renderer.UsedIndices(tri);
        Assert.Equal(indices, used);
        Assert.Equal(vertices, Renderer.UsedVertices(tri, used, vertexCount));
    }
}
