/*
 * Checks that combining meshes keeps their geometry, places it by each entry's matrix and splits
 * it into sub-meshes as asked. The three small meshes are built once and shared by the tests,
 * which only read them. The tests rely on the combined vertices following the order of the
 * entries, and compare counts, positions, normals and winding with the sources.
 */
using System.Numerics;
using Crowdscope.Engine;

namespace Crowdscope.Engine.Tests;

public class MeshCombinerTests
{
    private static readonly Mesh BoxMesh = MeshPrimitives.Box(1f);
    private static readonly Mesh SphereMesh = MeshPrimitives.Sphere(0.5f, 8);
    private static readonly Mesh ConeMesh = MeshPrimitives.Cone(0.5f, 1f, 6);

    /// <summary>
    /// System.Numerics applies the left matrix first, so the cone is doubled in size and then moved
    /// by -3; the other way round it would end up at -6.
    /// </summary>
    private static CombineEntry[] ThreeSources() => new[]
    {
        new CombineEntry(BoxMesh, Matrix4x4.Identity),
        new CombineEntry(SphereMesh, Matrix4x4.CreateTranslation(5, 0, 0)),
        new CombineEntry(ConeMesh, Matrix4x4.CreateScale(2) * Matrix4x4.CreateTranslation(0, 0, -3)),
    };

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Combining_keeps_every_vertex_and_triangle(bool merge)
    {
        var combined = MeshCombiner.Combine(ThreeSources(), merge);

        Assert.Equal(BoxMesh.VertexCount + SphereMesh.VertexCount + ConeMesh.VertexCount, combined.VertexCount);
        Assert.Equal(BoxMesh.TriangleCount + SphereMesh.TriangleCount + ConeMesh.TriangleCount, combined.TriangleCount);
        Assert.Null(combined.Validate());
    }

    [Fact]
    public void Merging_gives_one_sub_mesh_and_not_merging_one_per_source_in_order()
    {
        Assert.Equal(1, MeshCombiner.Combine(ThreeSources(), mergeSubMeshes: true).SubMeshCount);

        var parts = MeshCombiner.Combine(ThreeSources(), mergeSubMeshes: false);
        Assert.Equal(3, parts.SubMeshCount);
        Assert.Equal(new[] { BoxMesh.TriangleCount, SphereMesh.TriangleCount, ConeMesh.TriangleCount }, Enumerable.Range(0, 3).Select(s => parts.GetIndices(s).Length / 3));
        // Looks the positions up through the indices of sub-mesh 1, so an index without its
        // source's vertex offset would land on the box and fail the distance check.
        var sphereVertices = parts.GetIndices(1).Select(i => parts.Vertices[i]).ToArray();
        Assert.All(sphereVertices, v => Assert.True(Vector3.Distance(v, new Vector3(5, 0, 0)) < 0.51f));
    }

    [Fact]
    public void The_matrices_place_the_vertices_and_turn_the_normals()
    {
        var turn = Matrix4x4.CreateRotationY(MathF.PI / 2) * Matrix4x4.CreateTranslation(0, 10, 0);
        var combined = MeshCombiner.Combine(new[] { new CombineEntry(BoxMesh, turn) }, true);
        for (var i = 0; i < BoxMesh.VertexCount; i++)
        {
            Assert.True(Vector3.Distance(Vector3.Transform(BoxMesh.Vertices[i], turn), combined.Vertices[i]) < 1e-5f);
            Assert.True(Vector3.Distance(Vector3.TransformNormal(BoxMesh.Normals[i], turn), combined.Normals[i]) < 1e-5f);
        }

        // The box is centred on the origin and the turn keeps it there, so only the move by 10
        // shows in the centre.
        Assert.Equal(10f, combined.Bounds.Center.Y, 4);
    }

    [Fact]
    public void A_mirroring_matrix_keeps_faces_turned_outwards()
    {
        // A scale of -1 on one axis reverses the winding of every triangle, so the combiner has to
        // swap the index order back.
        var mirror = Matrix4x4.CreateScale(-1, 1, 1) * Matrix4x4.CreateTranslation(3, 0, 0);
        var combined = MeshCombiner.Combine(new[] { new CombineEntry(SphereMesh, mirror) }, true);
        var indices = combined.GetIndices(0);
        var center = new Vector3(3, 0, 0);
        for (var i = 0; i < indices.Length; i += 3)
        {
            Vector3 a = combined.Vertices[indices[i]], b = combined.Vertices[indices[i + 1]], c = combined.Vertices[indices[i + 2]];
            // The cross product gives the side the winding faces; a positive dot product with the
            // direction from the sphere's centre means outwards.
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), (a + b + c) / 3 - center) > 0);
        }
    }

    [Fact]
    public void More_than_65535_vertices_are_kept_with_32_bit_indices()
    {
        var grid = MeshPrimitives.Plane(10, 10, 200);
        var entries = Enumerable.Range(0, 3).Select(i => new CombineEntry(grid, Matrix4x4.CreateTranslation(i * 10, 0, 0))).ToArray();

        var combined = MeshCombiner.Combine(entries, mergeSubMeshes: true);

        Assert.Equal(3 * grid.VertexCount, combined.VertexCount);
        Assert.True(combined.VertexCount > 65535);
        // The largest index must reach the last vertex. Indices cut to 16 bits would wrap round
        // and stay at or below 65535.
        Assert.Equal(combined.VertexCount - 1, combined.GetIndices(0).Max());
        Assert.Null(combined.Validate());
    }

    [Fact]
    public void One_sub_mesh_of_a_source_can_be_taken_alone()
    {
        var twoParts = MeshCombiner.Combine(new[] { new CombineEntry(BoxMesh, Matrix4x4.Identity), new CombineEntry(ConeMesh, Matrix4x4.Identity) }, false);
        // Sub-mesh 1 is the cone, because unmerged parts keep the order of their entries.
        var onlyCone = MeshCombiner.Combine(new[] { new CombineEntry(twoParts, Matrix4x4.Identity, SubMesh: 1) }, true);
        Assert.Equal(ConeMesh.TriangleCount, onlyCone.TriangleCount);
    }
}
