/*
 * Checks the built-in shapes and the library and filter that hand them out. Closed shapes are
 * tested for sound indices, unit normals, no open edges and outward faces; flat ones for the
 * direction they face. ForEachTriangle walks the triangles for both, and InsidePoint supplies the
 * reference point that outward is measured from. The remaining tests cover size, recalculated
 * normals, the sharing of one mesh between equal descriptions, and the errors reported for broken
 * meshes.
 */
using System.Numerics;
using Crowdscope.Engine;

namespace Crowdscope.Engine.Tests;

public class MeshPrimitiveTests
{
    /// <summary>Closed shapes with the point inside them that every face must face away from.</summary>
    public static TheoryData<string, MeshSource> Closed => new()
    {
        { "box", MeshSource.Box(new Vector3(2, 3, 4)) },
        { "sphere", MeshSource.Sphere(0.7f, 12) },
        { "capsule", MeshSource.Capsule(0.3f, 1.8f, 10) },
        { "capsule that is a sphere", MeshSource.Capsule(0.5f, 1f, 8) },
        { "cylinder", MeshSource.Cylinder(0.5f, 2f, 16) },
        { "cone", MeshSource.Cone(0.5f, 1f, 7) },
        { "torus", MeshSource.Torus(1f, 0.25f, 20) },
        { "few segments", MeshSource.Sphere(1f, 1) },
    };

    [Theory]
    [MemberData(nameof(Closed))]
    public void Closed_primitives_are_sound_watertight_and_face_outwards(string what, MeshSource source)
    {
        var mesh = MeshPrimitives.Build(source);

        Assert.True(mesh.Validate() is null, $"{what}: {mesh.Validate()}");
        AssertUnitNormals(mesh);
        AssertWatertight(mesh, what);
        ForEachTriangle(mesh, (a, b, c, ia, ib, ic) =>
        {
            // The cross product points to the side from which the corners run counter-clockwise.
            // Its length is twice the triangle's area, so a length near zero means a collapsed
            // triangle.
            var faceNormal = Vector3.Cross(b - a, c - a);
            Assert.True(faceNormal.Length() > 1e-9f, $"{what}: degenerate triangle");
            var centroid = (a + b + c) / 3f;
            var outward = centroid - InsidePoint(source, centroid);
            Assert.True(Vector3.Dot(faceNormal, outward) > 0, $"{what}: a triangle at {centroid} faces inwards");
            // Smooth normals may lean away from the flat face, but by less than 90 degrees.
            foreach (var i in new[] { ia, ib, ic })
                Assert.True(Vector3.Dot(mesh.Normals[i], faceNormal) > 0, $"{what}: a vertex normal disagrees with its face");
        });
    }

    [Theory]
    [InlineData(MeshPrimitive.Box, 2f, 3f, 4f)]
    [InlineData(MeshPrimitive.Sphere, 1.4f, 1.4f, 1.4f)]
    [InlineData(MeshPrimitive.Capsule, 0.6f, 1.8f, 0.6f)]
    [InlineData(MeshPrimitive.Cylinder, 1f, 2f, 1f)]
    [InlineData(MeshPrimitive.Cone, 1f, 2f, 1f)]
    [InlineData(MeshPrimitive.Plane, 10f, 0f, 6f)]
    [InlineData(MeshPrimitive.Quad, 2f, 1f, 0f)]
    [InlineData(MeshPrimitive.Torus, 2.5f, 0.5f, 2.5f)]
    public void Primitives_have_the_size_their_description_gives_and_are_centred(MeshPrimitive kind, float x, float y, float z)
    {
        // One description serves all kinds, and each is expected to use only the fields that
        // concern it. The torus has radius 1 and tube radius 0.25, so it is 2 * (1 + 0.25) = 2.5
        // wide and 2 * 0.25 = 0.5 high. The capsule's height of 1.8 includes its round ends.
        var source = new MeshSource
        {
            Primitive = kind,
            Size = kind switch { MeshPrimitive.Plane => new Vector3(10, 0, 6), MeshPrimitive.Quad => new Vector3(2, 1, 0), _ => new Vector3(2, 3, 4) },
            Radius = kind switch { MeshPrimitive.Sphere => 0.7f, MeshPrimitive.Capsule => 0.3f, MeshPrimitive.Torus => 1f, _ => 0.5f },
            Height = kind == MeshPrimitive.Capsule ? 1.8f : 2f,
            Thickness = 0.25f,
            Segments = 32,
        };
        var bounds = MeshPrimitives.Build(source).Bounds;

        Assert.Equal(x, bounds.Size.X, 2);
        Assert.Equal(y, bounds.Size.Y, 2);
        Assert.Equal(z, bounds.Size.Z, 2);
        Assert.True(bounds.Center.Length() < 1e-3f);
    }

    [Theory]
    [InlineData(MeshPrimitive.Plane, 0f, 1f, 0f)]
    [InlineData(MeshPrimitive.Quad, 0f, 0f, -1f)]
    public void Flat_primitives_face_the_way_their_description_says(MeshPrimitive kind, float nx, float ny, float nz)
    {
        var mesh = MeshPrimitives.Build(new MeshSource { Primitive = kind, Size = new Vector3(2, 2, 2), Segments = 3 });
        var expected = new Vector3(nx, ny, nz);
        Assert.Null(mesh.Validate());
        AssertUnitNormals(mesh);
        // A dot product of 0.999 allows about 2.5 degrees of tilt.
        ForEachTriangle(mesh, (a, b, c, _, _, _) => Assert.True(Vector3.Dot(Vector3.Normalize(Vector3.Cross(b - a, c - a)), expected) > 0.999f));
    }

    [Fact]
    public void Recalculated_normals_of_a_primitive_agree_with_its_own()
    {
        var mesh = MeshPrimitives.Sphere(1f, 16);
        // Cloned first, because recalculating could write into the same array and the comparison
        // would then be of the array with itself.
        var own = (Vector3[])mesh.Normals.Clone();
        var version = mesh.Version;
        mesh.RecalculateNormals();
        Assert.True(mesh.Version > version);
        // Normals averaged from flat faces differ a little from the exact ones of a sphere; 0.9
        // allows about 25 degrees.
        for (var i = 0; i < own.Length; i++)
            Assert.True(Vector3.Dot(own[i], mesh.Normals[i]) > 0.9f);
    }

    [Fact]
    public void Equal_descriptions_share_one_mesh_and_a_missing_file_gives_an_empty_mesh_and_a_warning()
    {
        var library = new MeshLibrary();
        var log = new GameLog();
        // The two descriptions are separate but equal, so the library must look meshes up by
        // value.
        Assert.Same(library.Resolve(MeshSource.Capsule(0.3f, 1.7f), log), library.Resolve(MeshSource.Capsule(0.3f, 1.7f), log));
        Assert.NotSame(library.Resolve(MeshSource.Capsule(0.3f, 1.7f), log), library.Resolve(MeshSource.Capsule(0.3f, 1.8f), log));

        var missing = library.Resolve(MeshSource.FromFile("no/such.mesh.json"), log);
        Assert.Equal(0, missing.VertexCount);
        Assert.Contains(log.Lines(LogLevel.Warning), l => l.Contains("no/such.mesh.json"));

        // A description with nothing set also resolves to an empty mesh, not null.
        var none = library.Resolve(new MeshSource(), log);
        Assert.Equal(0, none.VertexCount);
    }

    [Fact]
    public void A_mesh_filter_makes_its_mesh_from_its_description_and_copies_share_it()
    {
        var loop = TestLoop.Create();
        var template = new GameObject("post");
        template.AddComponent<MeshFilter>().Source = MeshSource.Cylinder(0.2f, 3f);
        var a = loop.ActiveScene.Instantiate(template).GetComponent<MeshFilter>()!;
        var b = loop.ActiveScene.Instantiate(template).GetComponent<MeshFilter>()!;
        Assert.NotNull(a.Mesh);
        Assert.Same(a.Mesh, b.Mesh);
        Assert.Equal(3f, a.Mesh!.Bounds.Size.Y, 3);

        b.Source = MeshSource.Box(Vector3.One);
        // 24 vertices are four corners for each of six faces, unshared so that every face has its
        // own normals. The filter must drop the cylinder once its source changes.
        Assert.Equal(24, b.Mesh!.VertexCount);
    }

    [Fact]
    public void Validate_names_what_is_wrong_with_a_broken_mesh()
    {
        var mesh = new Mesh("broken");
        mesh.SetVertices(new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY });
        mesh.SetIndices(new[] { 0, 1, 3 });
        // SetIndices accepts an index past the last vertex, 3 where 2 is the highest, and leaves
        // it to Validate to report. A count that is no multiple of three is refused at once.
        Assert.Contains("vertex 3", mesh.Validate());
        Assert.Throws<ArgumentException>(() => mesh.SetIndices(new[] { 0, 1 }));
    }

    /// <summary>
    /// Gives a point inside the shape close to the given surface point. The centre will not do for
    /// a torus, whose inner faces look towards it.
    /// </summary>
    private static Vector3 InsidePoint(MeshSource source, Vector3 near)
    {
        if (source.Primitive == MeshPrimitive.Torus)
        {
            var flat = new Vector3(near.X, 0, near.Z);
            // The nearest point on the circle in the middle of the tube: with radius 1, (1.2, 0.1,
            // 0) gives (1, 0, 0). A point on the axis has no direction and normalizing it would
            // give NaN, hence the zero case.
            return flat.LengthSquared() < 1e-12f ? Vector3.Zero : Vector3.Normalize(flat) * source.Radius;
        }

        if (source.Primitive == MeshPrimitive.Capsule)
        {
            // Half the length of the straight part: for height 1.8 and radius 0.3 it is 0.9 - 0.3
            // = 0.6, so a point at height 0.75 is measured from 0.6. A capsule that is a sphere
            // gives 0, its centre.
            var half = Math.Max(0, source.Height / 2 - source.Radius);
            return new Vector3(0, Math.Clamp(near.Y, -half, half), 0);
        }

        return Vector3.Zero;
    }

    private static void AssertUnitNormals(Mesh mesh)
    {
        Assert.Equal(mesh.VertexCount, mesh.Normals.Length);
        Assert.Equal(mesh.VertexCount, mesh.Uv.Length);
        Assert.All(mesh.Normals, n => Assert.Equal(1f, n.Length(), 4));
    }

    /// <summary>With coincident vertices welded, every edge is used once in each direction.</summary>
    private static void AssertWatertight(Mesh mesh, string what)
    {
        // Vertices are doubled where normals or texture coordinates differ, so edges are matched
        // by position, rounded to four decimals to absorb float error.
        var weld = mesh.Vertices.Select(v => (MathF.Round(v.X, 4), MathF.Round(v.Y, 4), MathF.Round(v.Z, 4))).ToArray();
        var directed = new Dictionary<((float, float, float), (float, float, float)), int>();
        var indices = mesh.GetIndices(0);
        for (var i = 0; i < indices.Length; i += 3)
        {
            for (var k = 0; k < 3; k++)
            {
                // The modulo closes the triangle: its edges are 0 to 1, 1 to 2 and 2 to 0.
                var edge = (weld[indices[i + k]], weld[indices[i + (k + 1) % 3]]);
                directed[edge] = directed.GetValueOrDefault(edge) + 1;
            }
        }

        foreach (var ((from, to), count) in directed)
        {
            // Neighbouring triangles with the same winding run along their common edge in opposite
            // directions. Two uses in one direction mean a flipped or doubled face; a missing
            // reverse means a hole.
            Assert.True(count == 1, $"{what}: edge {from}->{to} used {count} times in one direction");
            Assert.True(directed.ContainsKey((to, from)), $"{what}: edge {from}->{to} is open");
        }
    }

    private static void ForEachTriangle(Mesh mesh, Action<Vector3, Vector3, Vector3, int, int, int> check)
    {
        for (var s = 0; s < mesh.SubMeshCount; s++)
        {
            var indices = mesh.GetIndices(s);
            for (var i = 0; i < indices.Length; i += 3)
                check(mesh.Vertices[indices[i]], mesh.Vertices[indices[i + 1]], mesh.Vertices[indices[i + 2]], indices[i], indices[i + 1], indices[i + 2]);
        }
    }
}
