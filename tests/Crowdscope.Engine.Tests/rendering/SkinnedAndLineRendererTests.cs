/*
 * Covers two renderers that are more than one mesh on one object: a skinned mesh made of parts
 * that hang on bones, and a line made of points. The skinned tests build one character template,
 * instantiate it into a loop's scene and check that a copy's parts use that copy's bones, while
 * meshes are shared between copies. The line tests check how points are stored, when a line is
 * drawn and in which space its points are read. Draws are gathered through RenderWorld, as for
 * ordinary meshes.
 */
using System.Numerics;
using Crowdscope.Engine;

namespace Crowdscope.Engine.Tests;

public class SkinnedAndLineRendererTests
{
    /// <summary>
    /// Heights add up along the bones: hips at 1, head 0.7 above them, and the head part another
    /// 0.1 above its bone, so part 1 sits at 1.8. The hierarchy stays outside any scene; tests
    /// instantiate it before they pose or draw it.
    /// </summary>
    private static GameObject CharacterTemplate()
    {
        var root = new GameObject("character");
        var hips = new GameObject("Hips");
        hips.Transform.SetParent(root.Transform);
        hips.Transform.LocalPosition = new Vector3(0, 1, 0);
        var head = new GameObject("Head");
        head.Transform.SetParent(hips.Transform);
        head.Transform.LocalPosition = new Vector3(0, 0.7f, 0);

        var body = new GameObject("Body");
        body.Transform.SetParent(root.Transform);
        var skin = body.AddComponent<SkinnedMeshRenderer>();
        skin.RootBone = root.Transform;
        skin.AddPart(hips.Transform, MeshSource.Capsule(0.25f, 1f));
        skin.AddPart(head.Transform, MeshSource.Sphere(0.15f), new Vector3(0, 0.1f, 0));
        // Without a bone the part follows RootBone, the character's root. It is also the only part
        // on material slot 1, the other two use slot 0.
        skin.AddPart(null, MeshSource.Box(new Vector3(0.1f, 0.1f, 0.1f)), materialSlot: 1);
        skin.SharedMaterials = new List<Material> { new("skin", Color.White), new("shoes", Color.Black) };
        return root;
    }

    [Fact]
    public void Parts_follow_their_bones_and_copies_follow_their_own_bones()
    {
        var loop = TestLoop.Create();
        var template = CharacterTemplate();
        var a = loop.ActiveScene.Instantiate(template);
        var b = loop.ActiveScene.Instantiate(template);
        var skin = a.GetComponentInChildren<SkinnedMeshRenderer>()!;

        // The bone reference must have been redirected from the template's head to the one in this
        // copy, or posing the copy would leave its parts behind.
        Assert.Same(a.Transform.Find("Hips/Head"), skin.Parts[1].Bone);
        AssertNear(new Vector3(0, 1.8f, 0), skin.PartWorldMatrix(1).Translation);

        a.Transform.Position = new Vector3(10, 0, 0);
        // A quarter turn about z carries the hips' up axis onto -x. The head part, 0.7 + 0.1 = 0.8
        // from the hips, therefore ends 0.8 to the side at the hips' height of 1, while part 2
        // hangs on the root and only shifts by 10.
        a.Transform.Find("Hips")!.LocalEulerAngles = new Vector3(0, 0, 90);

        var head = skin.PartWorldMatrix(1).Translation;
        AssertNear(new Vector3(10 - 0.8f, 1f, 0), head);
        AssertNear(new Vector3(10, 0, 0), skin.PartWorldMatrix(2).Translation);
        var other = b.GetComponentInChildren<SkinnedMeshRenderer>()!;
        AssertNear(new Vector3(0, 1.8f, 0), other.PartWorldMatrix(1).Translation);
    }

    /// <summary>A copy's parts make their meshes through their loop, also a part on the renderer's root and before anything is drawn.</summary>
    [Fact]
    public void Parts_of_a_copy_make_their_meshes_in_its_scene_and_share_them_with_other_copies()
    {
        var loop = TestLoop.Create();
        var template = CharacterTemplate();
        // A template belongs to no loop, so its parts have nothing to make a mesh through and give
        // null.
        Assert.All(template.GetComponentInChildren<SkinnedMeshRenderer>()!.Parts, p => Assert.Null(p.Mesh));
        var a = loop.ActiveScene.Instantiate(template).GetComponentInChildren<SkinnedMeshRenderer>()!;
        var b = loop.ActiveScene.Instantiate(template).GetComponentInChildren<SkinnedMeshRenderer>()!;

        // Six faces with four corners each make 24: corners are not shared between faces. Part 2
        // is the one without a bone of its own.
        Assert.Equal(24, a.Parts[2].Mesh!.VertexCount);
        Assert.All(a.Parts.Zip(b.Parts), p => Assert.Same(p.First.Mesh, p.Second.Mesh));
    }

    /// <summary>
    /// Compares by distance, since the rotations leave small float errors that exact equality would
    /// trip over.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void Every_part_is_drawn_with_its_slot_so_slot_0_greys_the_whole_body()
    {
        var loop = TestLoop.Create();
        var character = loop.ActiveScene.Instantiate(CharacterTemplate());
        var skin = character.GetComponentInChildren<SkinnedMeshRenderer>()!;
        var grey = new Material("colourless", Color.Grey, MaterialKind.PlainGrey);
        // Slot 0 serves parts 0 and 1, so one call recolours both, and the part on slot 1 keeps
        // its shoes material.
        skin.SetMaterial(0, grey);
        var camera = loop.ActiveScene.CreateObject("camera").AddComponent<Camera>();

        var draws = new List<MeshDraw>();
        RenderWorld.Of(loop.ActiveScene).CollectDraws(camera, draws, new List<LineRenderer>());

        Assert.Equal(3, draws.Count);
        Assert.Same(grey, draws[0].Material);
        Assert.Same(grey, draws[1].Material);
        Assert.Equal("shoes", draws[2].Material.Name);
        var bounds = skin.WorldBounds();
        // The bounds must reach from the part at the root, height 0, past the centre of the head
        // part at 1.8; bounds of a single part would fail one of the two.
        Assert.True(bounds.Max.Y > 1.8f && bounds.Min.Y < 0.1f);
    }

    [Fact]
    public void A_line_holds_the_points_it_is_given_and_is_drawn_once_it_has_two()
    {
        var loop = TestLoop.Create();
        var scene = loop.ActiveScene;
        var line = scene.CreateObject("beam").AddComponent<LineRenderer>();
        var camera = scene.CreateObject("camera").AddComponent<Camera>();
        // The same two lists go into all three calls. CollectDraws has to empty them first,
        // otherwise the line found by the second call would still be there after the third.
        var meshes = new List<MeshDraw>();
        var lines = new List<LineRenderer>();

        RenderWorld.Of(scene).CollectDraws(camera, meshes, lines);
        Assert.Empty(lines);

        // The count makes room for the points and must be set before them. With room for two,
        // index 2 is out of range: that call logs a warning and leaves the stored points alone.
        line.PositionCount = 2;
        line.SetPosition(0, new Vector3(0, 2, 0));
        line.SetPosition(1, new Vector3(4, 1.5f, 9));
        line.SetPosition(2, Vector3.One);
        Assert.Contains(loop.Log.Lines(LogLevel.Warning), l => l.Contains("line point 2"));
        Assert.Equal(new[] { new Vector3(0, 2, 0), new Vector3(4, 1.5f, 9) }, line.Positions);

        RenderWorld.Of(scene).CollectDraws(camera, meshes, lines);
        Assert.Same(line, Assert.Single(lines));
        Assert.Empty(meshes);

        line.GameObject.SetActive(false);
        RenderWorld.Of(scene).CollectDraws(camera, meshes, lines);
        Assert.Empty(lines);
    }

    [Fact]
    public void Line_points_in_local_space_move_with_the_object()
    {
        var loop = TestLoop.Create();
        var line = loop.ActiveScene.CreateObject("trail").AddComponent<LineRenderer>();
        // Sets the count as well as the points, so PositionCount needs no call of its own.
        line.SetPositions(new[] { Vector3.Zero, new Vector3(0, 0, 1), new Vector3(0, 0, 2) });
        line.Transform.Position = new Vector3(1, 0, 0);

        // Points are in world space by default, so moving the object by 1 in x changes nothing
        // here. With UseWorldSpace off the same point gains the object's position and becomes (1,
        // 0, 1).
        Assert.Equal(new Vector3(0, 0, 1), line.WorldPosition(1));
        line.UseWorldSpace = false;
        Assert.Equal(new Vector3(1, 0, 1), line.WorldPosition(1));

        // Shrinking keeps the points from the front and drops the rest; the count can be raised
        // again afterwards.
        line.PositionCount = 1;
        Assert.Equal(new[] { Vector3.Zero }, line.Positions);
        line.PositionCount = 3;
        Assert.Equal(3, line.PositionCount);
    }
}
