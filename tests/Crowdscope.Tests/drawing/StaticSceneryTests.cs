/*
 * Drives StaticScenery by hand, one Update per simulated frame, and looks at which renderers it
 * has merged into batches. Tests place boxes or bodies in an empty scene, call Rest to let them
 * settle, and then read IsMerged and Batches. Merging depends on how many updates in a row found a
 * renderer unchanged, so the number of Frames calls matters as much as the scene. The game loop
 * supplies the scene and is stepped only where a change has to pass through it.
 */
using System.Numerics;
using Crowdscope.Engine;

namespace Crowdscope.Tests;

/// <summary>Scenery at rest drawn through merged meshes, and drawn on its own again as soon as it changes.</summary>
public sealed class StaticSceneryTests
{
    private readonly GameLoop _loop;
    private readonly StaticScenery _scenery = new();

    /// <summary>
    /// The test framework makes a new instance for each test case, so each one starts with an empty
    /// scene and a StaticScenery that has counted no frames.
    /// </summary>
    public StaticSceneryTests()
    {
        _loop = new GameLoop(new LoopOptions());
        _loop.LoadScene(new DelegateSceneSource("scenery", _ => { }));
    }

    private Scene Scene => _loop.ActiveScene;

    private RenderWorld World => RenderWorld.Of(Scene);

    private MeshRenderer Box(string name, Vector3 at, Material material)
    {
        var o = Scene.CreateObject(name);
        o.Transform.Position = at;
        o.AddComponent<MeshFilter>().Source = MeshSource.Box(Vector3.One);
        var r = o.AddComponent<MeshRenderer>();
        r.SharedMaterial = material;
        return r;
    }

    private void Frames(int n)
    {
        for (var i = 0; i < n; i++)
            _scenery.Update(World);
    }

    /// <summary>
    /// One update more than the threshold, so a renderer that was new or changed just before is
    /// merged when this returns.
    /// </summary>
    private void Rest() => Frames(StaticScenery.FramesAtRest + 1);

    [Fact]
    public void Renderers_at_rest_are_merged_by_patch_and_look_into_world_space_meshes()
    {
        var stone = new Material("stone", Color.Grey);
        var a = Box("a", new Vector3(1, 0, 1), stone);
        var b = Box("b", new Vector3(3, 0, 1), stone);
        var red = Box("red", new Vector3(2, 0, 3), new Material("red", Color.Red));
        // At x = 200 this box falls in another patch than the three near the origin. It is
        // expected to be merged too, so a patch with a single renderer is enough for a batch.
        var far = Box("far", new Vector3(200, 0, 0), stone);

        // One update short of the threshold must leave no batches at all, which pins the lower
        // limit of the waiting time.
        Frames(StaticScenery.FramesAtRest - 1);
        Assert.Empty(_scenery.Batches);
        Rest();

        Assert.All(new Renderer[] { a, b, red, far }, r => Assert.True(_scenery.IsMerged(r), r.Name));
        var near = Assert.Single(_scenery.Batches, batch => batch.Members.Contains(a));
        Assert.Equal(new[] { "a", "b", "red" }, near.Members.Select(m => m.Name).OrderBy(n => n));
        // One mesh per look: the two stone boxes share one, already placed in the world.
        Assert.Equal(2, near.Parts.Count);
        var stoneMesh = near.Parts.Single(p => p.Material == stone).Mesh;
        Assert.Equal(2 * a.Filter!.Mesh!.TriangleCount, stoneMesh.TriangleCount);
        // The unit boxes at x = 1 and x = 3 reach half a unit each way, so together they span 0.5
        // to 3.5 in x and 0.5 to 1.5 in z. Vertices left in local space would give bounds around
        // the origin instead.
        Assert.Equal(new MeshBounds(new Vector3(0.5f, -0.5f, 0.5f), new Vector3(3.5f, 0.5f, 1.5f)), stoneMesh.Bounds);
        Assert.DoesNotContain(far, near.Members);
    }

    /// <summary>
    /// Each entry pairs a label, shown when an assertion fails, with one change to an already
    /// merged renderer. The second entry needs the renderer to have a parent, which the test below
    /// provides.
    /// </summary>
    public static TheoryData<string, Action<MeshRenderer>> Changes => new()
    {
        { "moved", r => r.Transform.Position += new Vector3(0.1f, 0, 0) },
        { "parent moved", r => r.Transform.Parent!.Position += Vector3.UnitY },
        { "disabled", r => r.Enabled = false },
        { "object hidden", r => r.GameObject.SetActive(false) },
        { "layer changed", r => r.GameObject.Layer = 9 },
        { "colour changed on its own material", r => r.Material!.Color = Color.Red },
        { "material swapped", r => r.SharedMaterial = new Material("other", Color.Grey) },
        { "mesh edited", r => r.Filter!.Mesh = MeshPrimitives.Build(MeshSource.Sphere(0.5f)) },
        { "destroyed", r => r.GameObject.Destroy() },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_to_a_merged_renderer_dissolves_its_patch_and_leaves_other_patches_merged(string what, Action<MeshRenderer> change)
    {
        var stone = new Material("stone", Color.Grey);
        var holder = Scene.CreateObject("holder");
        var changed = Box("changed", new Vector3(1, 0, 1), stone);
        // The holder stands at the origin, so the box keeps its place in the neighbour's patch
        // while gaining a parent that can be moved.
        changed.Transform.SetParent(holder.Transform);
        var neighbour = Box("neighbour", new Vector3(2, 0, 1), stone);
        var elsewhere = Box("elsewhere", new Vector3(200, 0, 0), stone);
        Rest();
        Assert.True(_scenery.IsMerged(changed));

        change(changed);
        // The loop steps once between the change and the check, and then a single scenery update
        // must be enough to notice it; a longer delay would leave the old look on screen.
        _loop.Step();
        Frames(1);

        Assert.False(_scenery.IsMerged(changed), what);
        // The neighbour did not change, but its triangles sit in the same merged meshes, so the
        // whole patch is given up rather than the one member.
        Assert.False(_scenery.IsMerged(neighbour), what);
        Assert.True(_scenery.IsMerged(elsewhere), what);
        Assert.DoesNotContain(_scenery.Batches, b => b.Members.Contains(changed));
        // The neighbour comes to rest again and is merged anew.
        Rest();
        Assert.True(_scenery.IsMerged(neighbour), what);
    }

    [Fact]
    public void Moving_bodies_and_blended_surfaces_are_never_merged()
    {
        var body = Scene.CreateObject("body");
        var bone = Scene.CreateObject("bone");
        bone.Transform.SetParent(body.Transform);
        var skinned = body.AddComponent<SkinnedMeshRenderer>();
        skinned.SharedMaterial = new Material("skin", Color.White);
        skinned.AddPart(null, MeshSource.Box(Vector3.One));
        // This part follows a bone and the one above follows the body itself, so the parts could
        // move against each other. Nothing moves in this test: the body is kept out for how it is
        // built, not for being in motion.
        skinned.AddPart(bone.Transform, MeshSource.Box(Vector3.One));
        var glass = Box("glass", Vector3.Zero, new Material("glass", Color.White, MaterialKind.Transparent));
        var xray = Box("x-ray", Vector3.Zero, new Material("x-ray", Color.White, MaterialKind.XRay));

        Rest();
        // Waits well past the threshold, so that a merge which merely comes late would be caught
        // as well.
        Frames(StaticScenery.FramesAtRest * 2);

        Assert.False(_scenery.IsMerged(skinned));
        Assert.False(_scenery.IsMerged(glass));
        Assert.False(_scenery.IsMerged(xray));
        Assert.Empty(_scenery.Batches);
    }

    [Fact]
    public void A_rigid_body_whose_parts_all_follow_its_root_is_merged_with_each_part_in_place()
    {
        var house = Scene.CreateObject("house");
        house.Transform.Position = new Vector3(10, 0, 0);
        house.Transform.EulerAngles = new Vector3(0, 90, 0);
        var facade = house.AddComponent<SkinnedMeshRenderer>();
        facade.SharedMaterials = [new Material("wall", Color.White), new Material("window", Color.Black)];
        // A null bone ties a part to the renderer's own transform. With both parts tied that way
        // the body is rigid and may be merged like a plain mesh.
        facade.AddPart(null, MeshSource.Box(new Vector3(4, 2, 0.2f)));
        facade.AddPart(null, MeshSource.Box(new Vector3(1, 1, 0.1f)), new Vector3(0, 0, -0.2f), materialSlot: 1);

        Rest();

        var batch = Assert.Single(_scenery.Batches);
        Assert.Equal(2, batch.Parts.Count);
        var wall = batch.Parts.Single(p => p.Material.Name == "wall").Mesh;
        // Turned by 90 degrees, the wall is 0.2 thick along x, reaching 0.1 from the house's
        // centre, while the window reaches 0.25 on one side. A part that lost its offset or the
        // rotation would therefore change the joined bounds. The tolerance allows for rounding in
        // the rotation.
        var expected = facade.WorldBounds();
        var window = batch.Parts.Single(p => p.Material.Name == "window").Mesh;
        var merged = wall.Bounds.Encapsulate(window.Bounds);
        Assert.True(Vector3.Distance(expected.Min, merged.Min) < 1e-4f && Vector3.Distance(expected.Max, merged.Max) < 1e-4f,
            $"merged {merged}, renderer {expected}");
    }
}
