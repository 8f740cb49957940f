using System.Numerics;
using Crowdscope.Engine;

namespace Crowdscope.Engine.Tests;

/// <summary>The lighter form of a shape, for drawing it where it covers few pixels.</summary>
public class LighterMeshTests
{
    public static TheoryData<string, MeshSource, int> Shapes => new()
    {
        { "capsule", MeshSource.Capsule(0.06f, 0.5f, 14), 7 },
        { "odd segments round up", MeshSource.Cone(0.1f, 0.2f, 17), 9 },
        { "sphere, keeping its equator", MeshSource.Sphere(0.12f, 18), 12 },
        { "sphere, not below eight", MeshSource.Sphere(0.12f, 10), 8 },
        { "sphere at eight", MeshSource.Sphere(0.12f, 8), 8 },
        { "torus", MeshSource.Torus(0.1f, 0.02f, 24), 12 },
        { "already at the fewest", MeshSource.Cylinder(0.05f, 0.3f, MeshSource.LightestSegments), MeshSource.LightestSegments },
        { "fewer than the fewest", MeshSource.Cylinder(0.05f, 0.3f, 4), 4 },
        { "box", MeshSource.Box(new Vector3(0.2f, 0.1f, 0.3f)), 16 },
        { "plane: its segments are grid cells", MeshSource.Plane(4f, 4f, 10), 10 },
        { "file", MeshSource.FromFile("meshes/hat.mesh.json") with { Primitive = MeshPrimitive.Sphere, Segments = 20 }, 20 },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void A_lighter_shape_has_about_half_the_segments_and_the_same_size(string what, MeshSource source, int segments)
    {
        var lighter = source.Lighter();

        Assert.Equal(segments, lighter.Segments);
        Assert.Equal(source with { Segments = segments }, lighter);
        if (lighter == source || source.File is not null)
            return;
        var (full, light) = (MeshPrimitives.Build(source), MeshPrimitives.Build(lighter));
        Assert.True(light.TriangleCount <= full.TriangleCount * 0.6, $"{what}: {light.TriangleCount} of {full.TriangleCount} triangles");
        // Its outline comes in by at most a seventh on any side (a sphere of ten segments lacks the ring on its equator that its lighter form keeps, so that one is wider).
        for (var axis = 0; axis < 3; axis++)
            Assert.InRange(light.Bounds.Size[axis], full.Bounds.Size[axis] * 6 / 7, full.Bounds.Size[axis] * 1.12f);
    }

    [Fact]
    public void A_part_draws_small_with_its_descriptions_lighter_mesh_shared_by_copies_and_a_mesh_made_in_code_as_it_is()
    {
        var loop = TestLoop.Create();
        var a = loop.ActiveScene.CreateObject("walker").AddComponent<SkinnedMeshRenderer>();
        a.AddPart(null, MeshSource.Capsule(0.06f, 0.5f, 14));
        var made = MeshPrimitives.Build(MeshSource.Sphere(0.1f, 16));
        a.AddPart(null, made);
        a.AddPart(null, MeshSource.Box(new Vector3(0.2f)));
        var b = loop.ActiveScene.Instantiate(a.GameObject).GetComponent<SkinnedMeshRenderer>()!;

        var library = loop.Services.Get<MeshLibrary>();
        Assert.Same(library.Resolve(MeshSource.Capsule(0.06f, 0.5f, 7)), a.PartLighterMesh(0));
        Assert.Same(a.PartLighterMesh(0), b.PartLighterMesh(0));
        Assert.Same(made, a.PartLighterMesh(1));
        Assert.Same(a.PartMesh(2), a.PartLighterMesh(2));

        // A new description, or a mesh assigned over it, is drawn small as it now is.
        a.Parts[0].Source = MeshSource.Cylinder(0.05f, 0.3f, 12);
        Assert.Equal(library.Resolve(MeshSource.Cylinder(0.05f, 0.3f, 6)), a.PartLighterMesh(0));
        a.Parts[0].Mesh = made;
        Assert.Same(made, a.PartLighterMesh(0));
    }
}
