/*
 * Pins down what RenderWorld hands to a renderer: which meshes a camera draws, in which order
 * cameras run, which camera is the main one, how grey its view is and how large its render
 * textures are. The tests build a scene in a fresh loop with the Box and Cam helpers, then
 * question the world of that scene directly. Most answers are expected at once, without a frame in
 * between; a step is needed only where destruction or the fitting of textures must take effect
 * first.
 */
using System.Numerics;
using Crowdscope.Engine;

namespace Crowdscope.Engine.Tests;

public class RenderWorldTests
{
    /// <summary>
    /// Layer numbers, not mask bits: Camera.MaskOf turns them into the bits a CullingMask holds.
    /// Box takes the plain number, Cam takes the mask, so the two must not be mixed up.
    /// </summary>
    private const int Default = 0, ItemVision = 8, Crowd = 9, ColorVision = 10, AlienVision = 11, TattooVision = 12, Ground = 20;
    private static readonly int[] AllLayers = { Default, ItemVision, Crowd, ColorVision, AlienVision, TattooVision, Ground };

    /// <summary>
    /// Gives an object what it needs to be drawn: a mesh source, a renderer and a material in the
    /// first slot. The name goes to the object, and Drawn reports it back, so names within one test
    /// must differ.
    /// </summary>
    private static MeshRenderer Box(Scene scene, string name, int layer)
    {
        var o = scene.CreateObject(name);
        o.Layer = layer;
        o.AddComponent<MeshFilter>().Source = MeshSource.Box(Vector3.One);
        var r = o.AddComponent<MeshRenderer>();
        r.SharedMaterial = new Material(name, Color.White);
        return r;
    }

    /// <summary>
    /// The camera is neither marked main nor given a target texture, so it draws to the screen
    /// until a test says otherwise.
    /// </summary>
    private static Camera Cam(Scene scene, string name, int mask, float depth = 0)
    {
        var c = scene.CreateObject(name).AddComponent<Camera>();
        c.CullingMask = mask;
        c.Depth = depth;
        return c;
    }

    /// <summary>
    /// Sorts the names so that the tests depend on what is drawn and not on the order of the draws.
    /// A renderer appears once per sub mesh, which is once for an untouched Box.
    /// </summary>
    private static string[] Drawn(RenderWorld world, Camera camera)
    {
        var meshes = new List<MeshDraw>();
        world.CollectDraws(camera, meshes, new List<LineRenderer>());
        return meshes.Select(m => m.Renderer.Name).OrderBy(n => n).ToArray();
    }

    /// <summary>
    /// A camera name, its mask and the layers that must come through. The "main" row is a
    /// complement: taking layers 8, 10, 11 and 12 out of the seven in AllLayers leaves 0, 9 and 20.
    /// </summary>
    public static TheoryData<string, int, int[]> Masks => new()
    {
        { "main", ~Camera.MaskOf(ItemVision, ColorVision, AlienVision, TattooVision), new[] { Default, Crowd, Ground } },
        { "item", Camera.MaskOf(Default, ItemVision, Ground), new[] { Default, ItemVision, Ground } },
        { "colour", Camera.MaskOf(Default, Crowd, ColorVision, Ground), new[] { Default, Crowd, ColorVision, Ground } },
        { "tattoo", Camera.MaskOf(TattooVision), new[] { TattooVision } },
        { "nothing", 0, Array.Empty<int>() },
        { "everything", Camera.Everything, AllLayers },
    };

    /// <summary>
    /// One box stands on each layer, so a missing or an extra layer shows up as a name. Both sides
    /// are sorted as text, where "layer10" comes before "layer8"; sorting only one of them, or by
    /// number, would break the comparison.
    /// </summary>
    [Theory]
    [MemberData(nameof(Masks))]
    public void A_camera_draws_exactly_the_renderers_on_the_layers_of_its_mask(string camera, int mask, int[] drawnLayers)
    {
        var loop = TestLoop.Create();
        var scene = loop.ActiveScene;
        foreach (var layer in AllLayers)
            Box(scene, $"layer{layer}", layer);
        var cam = Cam(scene, camera, mask);

        var expected = drawnLayers.Select(l => $"layer{l}").OrderBy(n => n).ToArray();
        Assert.Equal(expected, Drawn(RenderWorld.Of(scene), cam));
    }

    [Fact]
    public void Inactive_disabled_and_destroyed_renderers_are_not_drawn_and_a_layer_change_shows_at_once()
    {
        var loop = TestLoop.Create();
        var scene = loop.ActiveScene;
        var world = RenderWorld.Of(scene);
        var main = Cam(scene, "main", ~Camera.MaskOf(ItemVision));
        var hidden = Box(scene, "hidden", Default);
        var parent = scene.CreateObject("parent");
        var child = Box(scene, "child", Default);
        child.Transform.SetParent(parent.Transform);
        var disabled = Box(scene, "disabled", Default);
        var doomed = Box(scene, "doomed", Default);
        var body = Box(scene, "body", ItemVision);

        // Four ways of not being drawn: inactive itself, inactive through its parent, renderer
        // disabled, object destroyed. The fifth box, body, is fully active and is kept out by the
        // mask alone.
        hidden.GameObject.SetActive(false);
        parent.SetActive(false);
        disabled.Enabled = false;
        doomed.GameObject.Destroy();
        // Destroy takes effect only at the end of a frame, so doomed needs this step to be gone.
        loop.Step();
        Assert.Empty(Drawn(world, main));

        // No step follows these changes: the world must read layer, active and enabled state when
        // asked and not from a list kept since the last frame.
        body.GameObject.Layer = Default;
        hidden.GameObject.SetActive(true);
        parent.SetActive(true);
        disabled.Enabled = true;
        Assert.Equal(new[] { "body", "child", "disabled", "hidden" }, Drawn(world, main));
        Assert.True(RenderWorld.CameraDraws(main, child));
        Assert.False(RenderWorld.CameraDraws(main, doomed));
    }

    /// <summary>
    /// A template is a GameObject made with new, outside any scene. The camera's mask takes in all
    /// layers, so the refusal can't come from the layer.
    /// </summary>
    [Fact]
    public void A_template_renderer_is_never_drawn()
    {
        var loop = TestLoop.Create();
        var template = new GameObject("template").AddComponent<MeshRenderer>();
        var cam = Cam(loop.ActiveScene, "main", Camera.Everything);
        Assert.False(RenderWorld.CameraDraws(cam, template));
        Assert.False(template.IsVisible);
    }

    [Fact]
    public void Each_sub_mesh_is_drawn_with_its_slot_at_the_object_pose()
    {
        var loop = TestLoop.Create();
        var scene = loop.ActiveScene;
        var r = Box(scene, "two parts", Default);
        var mesh = MeshPrimitives.Box(1f);
        // Read before sub mesh 0 is overwritten, because both halves come from this one array. The
        // first 18 indices, six triangles, stay in sub mesh 0 and the rest become sub mesh 1.
        var indices = mesh.GetIndices(0);
        mesh.SetIndices(indices[..18], 0);
        mesh.SetIndices(indices[18..], 1);
        // Takes the place of the one-part box that the filter's Source describes.
        r.GetComponent<MeshFilter>()!.Mesh = mesh;
        var red = new Material("red", Color.Red);
        // Box filled only the first slot, so setting slot 1 has to extend the material list. Sub
        // mesh 1 then picks its material by the same number.
        r.SetSharedMaterial(1, red);
        r.Transform.Position = new Vector3(3, 0, 0);
        var draws = new List<MeshDraw>();
        RenderWorld.Of(scene).CollectDraws(Cam(scene, "main", -1), draws, new List<LineRenderer>());

        Assert.Equal(2, draws.Count);
        Assert.Equal(new[] { 0, 1 }, draws.Select(d => d.SubMesh));
        Assert.Same(red, draws[1].Material);
        Assert.Equal(new Vector3(3, 0, 0), draws[0].World.Translation);
    }

    /// <summary>
    /// Vision and second share depth 1, and vision, created first, stays ahead. The inactive camera
    /// is left out, although its depth of 0 would put it between main and vision.
    /// </summary>
    [Fact]
    public void Cameras_come_in_order_of_depth_and_equal_depths_keep_their_order()
    {
        var loop = TestLoop.Create();
        var scene = loop.ActiveScene;
        var vision = Cam(scene, "vision", 0, depth: 1);
        var main = Cam(scene, "main", -1, depth: -1);
        var overlay = Cam(scene, "overlay", 0, depth: 5);
        var second = Cam(scene, "second vision", 0, depth: 1);
        var off = Cam(scene, "off", 0, depth: 0);
        off.GameObject.SetActive(false);
        var world = RenderWorld.Of(scene);

        Assert.Equal(new[] { main, vision, second, overlay }, world.SortedCameras());

        // Turning a camera on and changing a depth must both show in the next call: the depths are
        // now -1, 0, 1, 5 and 10.
        off.GameObject.SetActive(true);
        vision.Depth = 10;
        Assert.Equal(new[] { main, off, second, overlay, vision }, world.SortedCameras());
    }

    [Fact]
    public void The_main_camera_is_the_one_marked_main_else_the_first_that_draws_to_the_screen()
    {
        var loop = TestLoop.Create();
        var scene = loop.ActiveScene;
        var world = RenderWorld.Of(scene);
        // Comes first both by creation and by depth, yet is passed over because it draws into a
        // texture.
        var vision = Cam(scene, "vision", 0, depth: -5);
        vision.TargetTexture = new RenderTexture(64, 64);
        var screen = Cam(scene, "screen", -1, depth: 0);
        Assert.Same(screen, world.MainCamera);

        // Its depth of 3 sorts it after screen, so only the mark can make it win.
        var marked = Cam(scene, "marked", -1, depth: 3);
        marked.IsMain = true;
        Assert.Same(marked, world.MainCamera);
    }

    [Fact]
    public void A_scene_wide_greyscale_effect_greys_the_main_view_only_and_one_on_a_camera_greys_that_camera()
    {
        var loop = TestLoop.Create();
        var scene = loop.ActiveScene;
        var world = RenderWorld.Of(scene);
        var main = Cam(scene, "main", -1);
        main.IsMain = true;
        var vision = Cam(scene, "vision", Camera.MaskOf(ColorVision), depth: 1);
        vision.TargetTexture = new RenderTexture(64, 64) { MatchScreen = true };
        // This object has no camera, which makes the effect count for the whole scene. Its Amount
        // is left at the default, expected to be full grey, 1.
        var volume = scene.CreateObject("BW").AddComponent<GreyscaleEffect>();

        Assert.Equal(1f, world.GreyscaleFor(main));
        Assert.Equal(0f, world.GreyscaleFor(vision));

        volume.GameObject.SetActive(false);
        Assert.Equal(0f, world.GreyscaleFor(main));

        // On a camera's own object the effect belongs to that camera alone, so main stays at 0 now
        // that the scene-wide one is off.
        var onVision = vision.GameObject.AddComponent<GreyscaleEffect>();
        onVision.Amount = 0.5f;
        Assert.Equal(0.5f, world.GreyscaleFor(vision));
        Assert.Equal(0f, world.GreyscaleFor(main));
    }

    [Fact]
    public void Render_textures_that_follow_the_screen_are_fitted_to_it_every_frame()
    {
        var loop = TestLoop.Create();
        // The fitting happens within the loop's step, through this stage, so the sizes are read
        // only after a step.
        loop.Renderer = new RenderWorldStage();
        var scene = loop.ActiveScene;
        var follows = new RenderTexture(10, 10) { MatchScreen = true };
        var fixedSize = new RenderTexture(10, 10);
        Cam(scene, "a", 0).TargetTexture = follows;
        Cam(scene, "b", 0).TargetTexture = fixedSize;

        loop.Step();
        Assert.Equal((1280, 720), (follows.Width, follows.Height));

        // The new screen size reaches the texture with the next step. The texture without
        // MatchScreen keeps its 10 by 10 throughout.
        loop.Screen.Width = 800;
        loop.Screen.Height = 600;
        loop.Step();
        Assert.Equal((800, 600), (follows.Width, follows.Height));
        Assert.Equal((10, 10), (fixedSize.Width, fixedSize.Height));
    }
}
