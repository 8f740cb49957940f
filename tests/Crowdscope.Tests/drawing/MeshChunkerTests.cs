/*
 * Checks how MeshChunker.Cut turns a mesh into chunks small enough for sixteen-bit indices. Cut
 * takes vertex arrays and one index list, and returns chunks with flat arrays and indices of their
 * own, along with a count of the triangles it dropped. The tests follow positions, tags, texture
 * coordinates, colours and normals through that change.
 */
using System.Numerics;
using Crowdscope.Engine;

namespace Crowdscope.Tests;

public sealed class MeshChunkerTests
{
    [Fact]
    public void A_mesh_beyond_sixteen_bit_indices_is_cut_into_chunks_that_keep_every_triangle()
    {
        // 30000 separate triangles: 90000 vertices, more than one chunk can index.
        const int triangles = 30_000;
        var positions = Enumerable.Range(0, triangles * 3).Select(i => new Vector3(i, i % 7, i % 11)).ToArray();
        // Reversed, so triangles do not meet the vertices in stored order and a cut that merely
        // sliced the vertex array would fail.
        var indices = Enumerable.Range(0, triangles * 3).Reverse().ToArray();

        // Each vertex tagged with its own number: the tags must travel with their vertices.
        var tags = Enumerable.Range(0, positions.Length).Select(i => (float)i).ToArray();

        var chunks = MeshChunker.Cut(positions, [], [], null, indices, out var dropped, tags);

        Assert.Equal(0, dropped);
        Assert.True(chunks.Count >= 2);
        Assert.All(chunks, c => Assert.True(c.VertexCount <= MeshChunk.MaxVertices));
        Assert.All(chunks, c => Assert.All(c.Indices, i => Assert.True(i < c.VertexCount)));
        var drawn = chunks.SelectMany(c => c.Indices.Select(i => new Vector3(c.Positions[i * 3], c.Positions[i * 3 + 1], c.Positions[i * 3 + 2])));
        // Read chunk after chunk, the triangles must come back in their first order as well as
        // complete. Each x is the vertex number, so no two vertices can be confused.
        Assert.Equal(indices.Select(i => positions[i]), drawn);
        Assert.Equal(indices.Select(i => (float)i), chunks.SelectMany(c => c.Indices.Select(i => c.Tags![i])));
    }

    [Fact]
    public void Triangles_that_point_outside_the_vertices_are_dropped_and_counted()
    {
        Vector3[] positions = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY];
        // Only the first triangle is whole: 9 lies past the three vertices and -1 lies before
        // them.
        var chunks = MeshChunker.Cut(positions, [], [], null, [0, 1, 2, 0, 1, 9, -1, 0, 1], out var dropped);
        Assert.Equal(2, dropped);
        Assert.Equal([(ushort)0, (ushort)1, (ushort)2], Assert.Single(chunks).Indices);
    }

    [Fact]
    public void Texture_v_is_turned_for_the_gpu_and_colours_and_normals_are_carried()
    {
        Vector3[] positions = [Vector3.Zero, Vector3.UnitY, Vector3.UnitX];
        Vector3[] normals = [-Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ];
        Vector2[] uv = [new(0.25f, 0.1f), new(0.5f, 1f), new(1f, 0f)];
        Color32[] colors = [new(1, 2, 3, 4), new(5, 6, 7, 8), new(9, 10, 11, 12)];

        var chunk = Assert.Single(MeshChunker.Cut(positions, normals, uv, colors, [0, 1, 2], out _));

        // V becomes 1 - v while u stays: 0.1 turns into 0.9, 1 into 0 and 0 into 1. The tolerance
        // absorbs the rounding of that subtraction.
        Assert.Equal([0.25f, 0.9f, 0.5f, 0f, 1f, 1f], chunk.TexCoords, new ToleranceComparer(1e-6f));
        Assert.Equal(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12 }, chunk.Colors);
        Assert.Equal([0f, 0f, -1f], chunk.Normals[..3]);
    }

    [Fact]
    public void A_mesh_without_normals_gets_them_from_its_clockwise_faces()
    {
        // Clockwise seen from -z (left-handed): the face looks towards -z.
        Vector3[] positions = [Vector3.Zero, Vector3.UnitY, Vector3.UnitX];
        // The normal is the cross product of the first two edges, and y cross x gives -z.
        var chunk = Assert.Single(MeshChunker.Cut(positions, [], [], null, [0, 1, 2], out _));
        Assert.Equal([0f, 0f, -1f, 0f, 0f, -1f, 0f, 0f, -1f], chunk.Normals);
        Assert.Null(chunk.Colors);
    }

    private sealed class ToleranceComparer(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) <= tolerance;

        /// <summary>
        /// Values within the tolerance count as equal and must not hash apart, so all share one
        /// hash.
        /// </summary>
        public int GetHashCode(float v) => 0;
    }
}
