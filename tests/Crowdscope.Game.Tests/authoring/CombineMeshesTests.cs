/*
 * Bakes small scenes with CombineMeshes and checks the mesh, materials and source lists that come
 * out. Scenery builds a root with three mesh holders, Yard a box with a two-part rigid body, and
 * both return the combiner together with its sources so a test can alter them before baking. Run
 * picks the command: CombineThem makes one submesh drawn with the first piece's material,
 * CombineThem2 one submesh and material per piece. Failure cases also check that the target keeps
 * the mesh it had.
 */
using System.Numerics;
using Crowdscope.Engine;

namespace Crowdscope.Game.Tests;

public class CombineMeshesTests
{
    private static readonly Material Red = new("red", new Color(1, 0, 0), MaterialKind.Lit);
    private static readonly Material Green = new("green", new Color(0, 1, 0), MaterialKind.Lit);
    private static readonly Material Blue = new("blue", new Color(0, 0, 1), MaterialKind.Lit);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Three_sources_give_one_mesh_of_all_their_vertices_in_world_space(bool perSource)
    {
        // The sources come back as box, ball, post. The checks below rely on the bake keeping that
        // order.
        var (combine, sources) = Scenery();

        Run(combine, perSource);

        var mesh = combine.targetMeshFilter!.Mesh!;
        Assert.Equal(sources.Sum(s => s.Mesh!.VertexCount), mesh.VertexCount);
        Assert.Equal(sources.Sum(s => s.Mesh!.TriangleCount), mesh.TriangleCount);
        // The second source stands at (5, 0, 0) under a root at (0, 0, 10): its first vertex moved by both.
        var offset = sources[0].Mesh!.VertexCount;
        // The box's vertices come first, so the ball's first vertex lies at the box's vertex
        // count.
        Assert.Equal(sources[1].Mesh!.Vertices[0] + new Vector3(5, 0, 10), mesh.Vertices[offset]);
        // Order counts here too, not just membership.
        Assert.Equal(sources, combine.sourceMeshes);
        var renderer = combine.targetMeshFilter.GameObject.GetComponent<MeshRenderer>()!;
        if (perSource)
        {
            Assert.Equal(3, mesh.SubMeshCount);
            Assert.Equal([Red, Green, Blue], renderer.SharedMaterials);
            for (var i = 0; i < 3; i++)
            {
                // GetIndices returns three indices per triangle.
                Assert.Equal(sources[i].Mesh!.TriangleCount * 3, mesh.GetIndices(i).Length);
                // Indices count from the start of the whole mesh, not of the submesh. For i = 2
                // the post's range begins after the box's and the ball's vertices together.
                var first = sources.Take(i).Sum(s => s.Mesh!.VertexCount);
                Assert.All(mesh.GetIndices(i), index => Assert.InRange(index, first, first + sources[i].Mesh!.VertexCount - 1));
            }
        }
        else
        {
            Assert.Equal(1, mesh.SubMeshCount);
            // Green and blue are lost in this mode: the box comes first, so its red covers the
            // whole mesh.
            Assert.Equal([Red], renderer.SharedMaterials);
        }
    }

    [Fact]
    public void Inactive_descendants_are_left_out()
    {
        var (combine, sources) = Scenery();
        // Switches off the post, which leaves the box and the ball as the two expected submeshes.
        sources[2].GameObject.SetActive(false);

        combine.CombineThem2();

        Assert.Equal(sources.Take(2), combine.sourceMeshes);
        Assert.Equal(2, combine.targetMeshFilter!.Mesh!.SubMeshCount);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_target_inside_the_sources_is_never_baked_into_itself(bool perSource)
    {
        // The target is now a child of the root, so a search for mesh holders below the root meets
        // it as well.
        var (combine, sources) = Scenery(targetUnderRoot: true);

        Run(combine, perSource);
        var first = combine.targetMeshFilter!.Mesh!.VertexCount;
        // The second run is the real test: by now the target holds the first bake, and taking it
        // as a source would double the vertex count.
        Run(combine, perSource);

        Assert.Equal(sources.Sum(s => s.Mesh!.VertexCount), first);
        Assert.Equal(first, combine.targetMeshFilter.Mesh!.VertexCount);
        Assert.DoesNotContain(combine.targetMeshFilter, combine.sourceMeshes);
    }

    [Fact]
    public void More_than_65535_vertices_are_all_kept()
    {
        var root = new GameObject("Field");
        // Two copies must pass 65535 vertices together, so this plane needs at least 32768 of its
        // own. Lowering the 200 can drop the test below the limit it is about.
        var big = MeshPrimitives.Build(MeshSource.Plane(10, 10, 200));
        for (var i = 0; i < 2; i++)
            Source(root, $"Part{i}", big, Red, new Vector3(i * 10, 0, 0));
        var combine = Combiner(root, Holder(null, "Combined"));

        combine.CombineThem();

        var mesh = combine.targetMeshFilter!.Mesh!;
        Assert.True(mesh.VertexCount > 65535, mesh.ToString());
        Assert.Equal(2 * big.VertexCount, mesh.VertexCount);
        // The highest index must name the last vertex. Indices cut to 16 bits could not get past
        // 65535, and this would fail.
        Assert.Equal(mesh.VertexCount - 1, mesh.GetIndices(0).Max());
        Assert.Null(mesh.Validate());
    }

    /// <summary>
    /// Each row gives the set-up, the command (true for CombineThem2) and a part of the expected
    /// message. A last source without renderer fails only under CombineThem2, which needs a
    /// material per source; the test after this one shows CombineThem accepting it.
    /// </summary>
    public static TheoryData<string, bool, string> Failures => new()
    {
        { "no mesh holder", false, "holds no mesh" },
        { "no mesh holder", true, "holds no mesh" },
        { "first source without renderer", false, "has no renderer" },
        { "first source without renderer", true, "has no renderer" },
        { "last source without renderer", true, "has no renderer" },
        { "a holder without a mesh", false, "without a mesh" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_command_that_cannot_run_says_why_and_leaves_the_target_as_it_was(string setUp, bool perSource, string reason)
    {
        // Turns the set-up's name into the index of the source that gets no renderer: 0 is the
        // box, 2 the post. The other set-ups give null, so all three sources have one.
        var (combine, sources) = Scenery(withoutRenderer: setUp switch
        {
            "first source without renderer" => 0,
            "last source without renderer" => 2,
            _ => null,
        });
        switch (setUp)
        {
            case "no mesh holder":
                // Replaces the whole source tree by an object and a child that both lack a
                // MeshFilter. The child shows that having descendants is not enough.
                combine.sourceObject = new GameObject("Empty");
                new GameObject("Child").Transform.SetParent(combine.sourceObject.Transform, false);
                break;
            case "a holder without a mesh":
                // The holder itself stays in place with neither a mesh nor a source, unlike the
                // case above, where no holder exists.
                sources[1].Mesh = null;
                sources[1].Source = null;
                break;
        }

        // A marker mesh: finding the same instance afterwards shows that the failed command did
        // not replace it.
        var old = new Mesh("old");
        combine.targetMeshFilter!.Mesh = old;

        var e = Assert.Throws<CombineMeshesException>(() => Run(combine, perSource));

        Assert.Contains(reason, e.Message);
        Assert.Same(old, combine.targetMeshFilter.Mesh);
        // Scenery gives the target no renderer, so one found here would have been added by the
        // command before it failed.
        Assert.Null(combine.targetMeshFilter.GameObject.GetComponent<MeshRenderer>());
    }

    [Fact]
    public void A_later_source_without_renderer_does_not_stop_combine_them()
    {
        // Index 2 is the post. Only the first source's material is drawn in this mode, so a
        // missing one further on does no harm, and the post's vertices are still baked.
        var (combine, sources) = Scenery(withoutRenderer: 2);

        combine.CombineThem();

        Assert.Equal(sources.Sum(s => s.Mesh!.VertexCount), combine.targetMeshFilter!.Mesh!.VertexCount);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void A_rigid_body_gives_one_source_per_piece_in_place_with_its_slot_material(bool perSource, bool switchedOff)
    {
        var (combine, box, bench) = Yard();
        if (switchedOff)
        {
            // As a bake leaves its sources: they stay sources, so the bake can be made again.
            box.GameObject.GetComponent<MeshRenderer>()!.Enabled = false;
            bench.Enabled = false;
        }

        Run(combine, perSource);

        var mesh = combine.targetMeshFilter!.Mesh!;
        var seat = bench.PartMesh(0)!;
        var leg = bench.PartMesh(1)!;
        // The body adds two pieces to the box's one. PartMesh(0) is the seat and PartMesh(1) the
        // leg, in the order Yard added them.
        Assert.Equal(box.Mesh!.VertexCount + seat.VertexCount + leg.VertexCount, mesh.VertexCount);
        Assert.Equal([box], combine.sourceMeshes);
        Assert.Equal([bench], combine.sourceBodies);
        // The leg sits 1 right of the bench, which stands at (0, 0, 4) turned a quarter right: 1 towards -z.
        var legVertices = mesh.Vertices.Skip(box.Mesh.VertexCount + seat.VertexCount).ToList();
        // The middle of the leg's bounding box stands for its position. Its local offset (1, 0.25,
        // 0) turns into (0, 0.25, -1), and adding the bench's (0, 0, 4) gives (0, 0.25, 3).
        var legAt = (legVertices.Aggregate(Vector3.Min) + legVertices.Aggregate(Vector3.Max)) / 2;
        Assert.True(Vector3.Distance(new Vector3(0, 0.25f, 3), legAt) < 1e-4f, $"the leg is at {legAt}");
        var renderer = combine.targetMeshFilter.GameObject.GetComponent<MeshRenderer>()!;
        // Red is the box's; green and blue are the bench's slots 0 and 1, used by the seat and the
        // leg.
        Assert.Equal(perSource ? [Red, Green, Blue] : [Red], renderer.SharedMaterials);
        Assert.Equal(perSource ? 3 : 1, mesh.SubMeshCount);
    }

    [Fact]
    public void A_body_whose_parts_follow_other_bones_is_animated_and_left_out()
    {
        var (combine, box, bench) = Yard();
        // One part on a foreign bone rules out the whole body: the seat is left out as well, and
        // only the box's vertices remain.
        bench.Parts[1].Bone = new GameObject("Bone").Transform;

        combine.CombineThem2();

        Assert.Empty(combine.sourceBodies);
        Assert.Equal(box.Mesh!.VertexCount, combine.targetMeshFilter!.Mesh!.VertexCount);
    }

    /// <summary>
    /// Layer -1 lets any layer through, and 5 is the bench's. Blue alone keeps the leg (slot 1) and
    /// the lamp; with layer 5 as well the lamp drops out and only the leg is left.
    /// </summary>
    public static TheoryData<int, bool, string[], string> Narrowed => new()
    {
        // layer, blue only; the pieces taken, the material drawn (the first piece's)
        { -1, false, ["Yard", "Yard/Bench 0", "Yard/Bench 1", "Yard/Lamp"], "red" },
        { 5, false, ["Yard/Bench 0", "Yard/Bench 1"], "green" },
        { -1, true, ["Yard/Bench 1", "Yard/Lamp"], "blue" },
        { 5, true, ["Yard/Bench 1"], "blue" },
    };

    [Theory]
    [MemberData(nameof(Narrowed))]
    public void A_layer_and_a_material_narrow_the_sources(int layer, bool blueOnly, string[] taken, string drawnWith)
    {
        var (combine, _, bench) = Yard();
        // Added after the bench, so it comes last in the expected lists. It shares the leg's blue,
        // which lets the material pick pieces from two different objects.
        var lamp = Source(combine.sourceObject!, "Lamp", MeshPrimitives.Build(MeshSource.Cone(0.3f, 1, 8)), Blue, new Vector3(3, 0, 0));
        bench.GameObject.Layer = 5;
        combine.sourceLayer = layer;
        // Null means no narrowing by material.
        combine.sourceMaterial = blueOnly ? Blue : null;

        combine.CombineThem();

        // Both bench pieces have the same object path, so the slot number is added to tell them
        // apart.
        Assert.Equal(taken, combine.Pieces.Select(p => p.Object.Path + (p.Object == bench.GameObject ? $" {p.Slot}" : "")));
        Assert.Equal(combine.Pieces.Sum(p => p.Mesh.VertexCount), combine.targetMeshFilter!.Mesh!.VertexCount);
        Assert.Equal(drawnWith, combine.targetMeshFilter.GameObject.GetComponent<MeshRenderer>()!.SharedMaterials.Single().Name);
        Assert.Equal(lamp.GameObject.Layer == layer || layer < 0, combine.sourceMeshes.Contains(lamp));
    }

    [Fact]
    public void Sources_narrowed_to_nothing_fail_and_leave_the_target_as_it_was()
    {
        var (combine, _, _) = Yard();
        // Nothing in the yard is put on layer 7, so the sources exist but none passes. That gives
        // a different message from a tree without meshes.
        combine.sourceLayer = 7;
        var old = new Mesh("old");
        combine.targetMeshFilter!.Mesh = old;

        var e = Assert.Throws<CombineMeshesException>(combine.CombineThem);

        Assert.Contains("no mesh of the chosen layer and material", e.Message);
        Assert.Same(old, combine.targetMeshFilter.Mesh);
    }

    /// <summary>
    /// Lets one theory cover both commands: false runs CombineThem, true CombineThem2.
    /// </summary>
    private static void Run(CombineMeshes combine, bool perSource)
    {
        if (perSource)
            combine.CombineThem2();
        else
            combine.CombineThem();
    }

    /// <summary>A root at (0, 0, 10) with a box, and two children (a sphere at (5, 0, 0), a cylinder turned and scaled).</summary>
    private static (CombineMeshes Combine, MeshFilter[] Sources) Scenery(bool targetUnderRoot = false, int? withoutRenderer = null)
    {
        var root = new GameObject("Scenery");
        root.Transform.LocalPosition = new Vector3(0, 0, 10);
        // Holder adds a renderer only when it gets a material, so returning null for the chosen
        // index leaves that source without one.
        Material? Paint(int i, Material m) => i == withoutRenderer ? null : m;
        var box = Holder(root, null, MeshPrimitives.Build(MeshSource.Box(Vector3.One)), Paint(0, Red));
        var ball = Source(root, "Ball", MeshPrimitives.Build(MeshSource.Sphere(1, 12)), Paint(1, Green), new Vector3(5, 0, 0));
        var post = Source(root, "Post", MeshPrimitives.Build(MeshSource.Cylinder(0.2f, 3, 8)), Paint(2, Blue), new Vector3(-5, 0, 0));
        // The turn and the uneven scale make the post's transform more than a shift.
        post.Transform.LocalEulerAngles = new Vector3(0, 45, 0);
        post.Transform.LocalScale = new Vector3(1, 2, 1);
        // With no parent the target becomes a root object of its own, outside the source tree.
        var target = Holder(targetUnderRoot ? root : null, "Combined");
        return (Combiner(root, target), [box, ball, post]);
    }

    /// <summary>A yard: a red box on the root, and a bench (a rigid body of a green seat and a blue leg) at (0, 0, 4), turned a quarter right.</summary>
    private static (CombineMeshes Combine, MeshFilter Box, SkinnedMeshRenderer Bench) Yard()
    {
        var root = new GameObject("Yard");
        var box = Holder(root, null, MeshPrimitives.Build(MeshSource.Box(Vector3.One)), Red);
        var obj = new GameObject("Bench");
        obj.Transform.SetParent(root.Transform, false);
        obj.Transform.LocalPosition = new Vector3(0, 0, 4);
        obj.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        var bench = obj.AddComponent<SkinnedMeshRenderer>();
        // The last argument of AddPart below is an index into this array: the seat draws with slot
        // 0, green, and the leg with slot 1, blue.
        bench.SharedMaterials = [Green, Blue];
        bench.AddPart(null, MeshPrimitives.Build(MeshSource.Box(new Vector3(2, 0.1f, 0.5f))), new Vector3(0, 0.5f, 0), 0);
        bench.AddPart(null, MeshPrimitives.Build(MeshSource.Cylinder(0.05f, 0.5f, 6)), new Vector3(1, 0.25f, 0), 1);
        return (Combiner(root, Holder(null, "Combined")), box, bench);
    }

    /// <summary>
    /// Puts the component on an object of its own and leaves layer and material at their defaults;
    /// tests that narrow the sources set those themselves.
    /// </summary>
    private static CombineMeshes Combiner(GameObject source, MeshFilter target)
    {
        var combine = new GameObject("Combiner").AddComponent<CombineMeshes>();
        combine.sourceObject = source;
        combine.targetMeshFilter = target;
        return combine;
    }

    /// <summary>
    /// Always makes a child with a renderer unless the material is null. The position is relative
    /// to the parent, so a root away from the origin moves the mesh further.
    /// </summary>
    private static MeshFilter Source(GameObject parent, string name, Mesh mesh, Material? material, Vector3 at)
    {
        var obj = new GameObject(name);
        obj.Transform.SetParent(parent.Transform, false);
        obj.Transform.LocalPosition = at;
        return Holder(obj, null, mesh, material);
    }

    /// <summary>A mesh holder on the object (or on a new child of that name), with a renderer when a material is given.</summary>
    private static MeshFilter Holder(GameObject? on, string? childName, Mesh? mesh = null, Material? material = null)
    {
        // At least one of the object and the child name must be given. With a name but no object,
        // the new object has no parent.
        var obj = on;
        if (childName is not null)
        {
            obj = new GameObject(childName);
            if (on is not null)
                obj.Transform.SetParent(on.Transform, false);
        }

        var filter = obj!.AddComponent<MeshFilter>();
        filter.Mesh = mesh;
        if (material is not null)
            obj.AddComponent<MeshRenderer>().SharedMaterials = [material];
        return filter;
    }
}
