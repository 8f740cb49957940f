/*
 * Builds the whole demo scene from code in a single pass through Populate. The cameras come first,
 * then the world objects, then the interface, which needs both cameras and the scope's texture.
 * Most objects go through AddShape, which gives each one a material of its own; callers then
 * adjust that material's kind, texture or glow. What each view shows is decided by layers alone:
 * every object carries one, and each camera's culling mask lists those it draws. Movement is left
 * to the components attached here, which work on their own objects each frame.
 */
using System.Numerics;
using Crowdscope.Engine;

namespace Crowdscope;

/// <summary>
/// A small scene built in code that shows what the backend draws, until the game's content
/// exists: a textured ground, crates, a glass pane, walking capsules with x-ray skeletons, a
/// waving figure made of parts on bones, a rope, and a magenta bar hidden inside a wall. The main
/// camera never draws the vision layer; a second camera with the same view draws it into a
/// texture that the interface shows inside a circle at the middle of the screen. The greyscale
/// effect is on from 4 s to 6 s of every 6 s.
/// </summary>
public sealed class DemoScene : ISceneSource
{
    /// <summary>
    /// Layer numbers are bit positions in a culling mask, so they must stay within 0 to 31 and
    /// differ from one another; layer 8 is the bit 1 &lt;&lt; 8 = 256.
    /// </summary>
    public const int DefaultLayer = 0;
    public const int VisionLayer = 8;
    public const int CrowdLayer = 9;
    public const int GroundLayer = 20;

    /// <summary>The colour of the hidden bar: only the scope shows it.</summary>
    public static readonly Color HiddenColor = new(1f, 0f, 1f);

    public string Name => "demo";

    public void Populate(Scene scene)
    {
        var main = AddMainCamera(scene);
        // Must follow the main camera: the scope becomes its child and copies its field of view
        // and pixel size.
        var scope = AddScopeCamera(scene, main);
        AddGround(scene);
        AddCrates(scene);
        AddHiddenBar(scene);
        AddWalkers(scene);
        AddWavingFigure(scene);
        AddRope(scene);
        AddGreyscale(scene);
        DemoInterface.Build(scene, main, scope);
    }

    private static Camera AddMainCamera(Scene scene)
    {
        var obj = scene.CreateObject("Main Camera");
        obj.Transform.Position = new Vector3(0f, 5f, -12f);
        obj.Transform.EulerAngles = new Vector3(15f, 0f, 0f);
        var camera = obj.AddComponent<Camera>();
        camera.IsMain = true;
        camera.FieldOfView = DemoControls.WideFieldOfView;
        // Every bit but the vision layer's, so skeletons and the hidden bar stay out of the main
        // view even where nothing covers them.
        camera.CullingMask = Camera.Everything & ~(1 << VisionLayer);
        camera.BackgroundColor = new Color(0.36f, 0.55f, 0.78f);
        return camera;
    }

    private static Camera AddScopeCamera(Scene scene, Camera main)
    {
        // As a child whose own transform is left untouched, the scope camera moves and turns with
        // the main one. The field of view is only copied once, so a later zoom has to be set on
        // both cameras.
        var obj = scene.CreateObject("Scope Camera", main.Transform);
        var camera = obj.AddComponent<Camera>();
        camera.FieldOfView = main.FieldOfView;
        camera.Depth = -1f;
        // Walls, crates and the walkers' bodies are on layers missing from this mask, so they
        // can't cover what the scope reveals. The ground is in both masks and gives the two
        // pictures a common reference.
        camera.CullingMask = Camera.MaskOf(VisionLayer, GroundLayer);
        camera.ClearMode = CameraClearMode.SolidColor;
        camera.BackgroundColor = new Color(0.03f, 0.07f, 0.1f);
        // As large as the main camera's picture, because the interface lays it over the full
        // screen and masks it to a circle; another shape would break the alignment.
        camera.TargetTexture = new RenderTexture(main.PixelWidth, main.PixelHeight, "scope view") { MatchScreen = true };
        return camera;
    }

    private static void AddGround(Scene scene)
    {
        var ground = AddShape(scene, "Ground", MeshSource.Plane(60f, 60f, 1), new Color(0.55f, 0.62f, 0.5f), GroundLayer, new Vector3(0f, 0f, 10f));
        ground.GetComponent<MeshRenderer>()!.SharedMaterial!.Texture =
            ProceduralTextures.Checker(256, 256, 16, new Color(0.95f, 0.95f, 0.92f), new Color(0.78f, 0.8f, 0.74f), "ground checker");
    }

    private static void AddCrates(Scene scene)
    {
        // Upright shapes are centred at half their height so that they stand on the ground at y =
        // 0: this 1.5 box sits at 0.75.
        AddShape(scene, "Crate A", MeshSource.Box(new Vector3(1.5f)), new Color(0.72f, 0.5f, 0.28f), DefaultLayer, new Vector3(-6f, 0.75f, 0f), new Vector3(0f, 20f, 0f));
        AddShape(scene, "Crate B", MeshSource.Box(new Vector3(1.2f)), new Color(0.3f, 0.55f, 0.75f), DefaultLayer, new Vector3(5.5f, 0.6f, -1f), new Vector3(0f, -35f, 0f));
        AddShape(scene, "Crate C", MeshSource.Box(new Vector3(2f, 1f, 1f)), new Color(0.85f, 0.75f, 0.3f), DefaultLayer, new Vector3(3f, 0.5f, 9f), new Vector3(0f, 10f, 0f));
        AddShape(scene, "Ball", MeshSource.Sphere(0.7f, 24), new Color(0.85f, 0.3f, 0.3f), DefaultLayer, new Vector3(-3f, 0.7f, 8f));
        AddShape(scene, "Cone", MeshSource.Cone(0.6f, 1.6f, 20), new Color(0.95f, 0.55f, 0.15f), DefaultLayer, new Vector3(7.5f, 0.8f, 5f));
        var glass = AddShape(scene, "Glass", MeshSource.Box(new Vector3(3f, 2f, 0.1f)), new Color(0.6f, 0.85f, 1f, 0.35f), DefaultLayer, new Vector3(-5f, 1f, -4f), new Vector3(0f, -30f, 0f));
        glass.GetComponent<MeshRenderer>()!.SharedMaterial!.Kind = MaterialKind.Transparent;
        // The 90 degree turn about Z lays the capsule on its side, so its height is its radius,
        // 0.35, and not half its length.
        var body = AddShape(scene, "Fallen", MeshSource.Capsule(0.35f, 1.8f), new Color(0.8f, 0.3f, 0.3f), DefaultLayer, new Vector3(-1.5f, 0.35f, -3.5f), new Vector3(0f, 70f, 90f));
        body.GetComponent<MeshRenderer>()!.SharedMaterial!.Kind = MaterialKind.PlainGrey;
    }

    /// <summary>A wall across the middle of the view with a bar inside it that sticks out of the scope circle on both sides.</summary>
    private static void AddHiddenBar(Scene scene)
    {
        AddShape(scene, "Wall", MeshSource.Box(new Vector3(16f, 1.6f, 0.6f)), new Color(0.62f, 0.58f, 0.55f), DefaultLayer, new Vector3(0f, 0.8f, 3f));
        // Smaller than the wall on every axis and so enclosed by it: in depth it spans 2.85 to
        // 3.15 against the wall's 2.7 to 3.3.
        var bar = AddShape(scene, "Hidden Bar", MeshSource.Box(new Vector3(14f, 0.35f, 0.3f)), HiddenColor, VisionLayer, new Vector3(0f, 0.9f, 3f));
        bar.GetComponent<MeshRenderer>()!.SharedMaterial!.Kind = MaterialKind.Unlit;
    }

    private static void AddWalkers(Scene scene)
    {
        // Phase counts one-way legs, and above 1 the walker begins on its way back. The third
        // starts at 1.2, which leaves 0.8 of the way from From, eased to 0.896, so z = -2 + 14 *
        // 0.896, about 10.5.
        var walks = new (Vector3 From, Vector3 To, Color Color, float Phase)[]
        {
            (new Vector3(-8f, 0.9f, 6f), new Vector3(8f, 0.9f, 6f), new Color(0.9f, 0.25f, 0.25f), 0f),
            (new Vector3(7f, 0.9f, 0f), new Vector3(-7f, 0.9f, 0f), new Color(0.25f, 0.45f, 0.9f), 0.5f),
            (new Vector3(-2f, 0.9f, -2f), new Vector3(-2f, 0.9f, 12f), new Color(0.95f, 0.85f, 0.25f), 1.2f),
            (new Vector3(4f, 0.9f, 12f), new Vector3(6f, 0.9f, -3f), new Color(0.3f, 0.8f, 0.4f), 0.3f),
        };
        for (var i = 0; i < walks.Length; i++)
        {
            var (from, to, color, phase) = walks[i];
            var walker = AddShape(scene, $"Walker {i + 1}", MeshSource.Capsule(0.35f, 1.8f), color, CrowdLayer, from);
            var walk = walker.AddComponent<DemoWalker>();
            walk.From = from;
            walk.To = to;
            walk.Phase = phase;
            // One-way times of 5, 6, 7 and 8 seconds keep the walkers from moving in step.
            walk.Duration = 5f + i;
            // Parented at a zero offset, the skeleton follows its walker without a script. It
            // needs its own layer so that only the scope draws it.
            var bones = AddShape(scene, "Skeleton", MeshSource.Capsule(0.16f, 1.5f, 12), new Color(0.2f, 0.5f, 0.6f), VisionLayer, Vector3.Zero, parent: walker.Transform);
            var xray = bones.GetComponent<MeshRenderer>()!.SharedMaterial!;
            xray.Kind = MaterialKind.XRay;
            xray.EdgeColor = new Color(0.35f, 0.95f, 1f);
        }
    }

    private static void AddWavingFigure(Scene scene)
    {
        var figure = scene.CreateObject("Waving Figure");
        figure.Layer = CrowdLayer;
        figure.Transform.Position = new Vector3(-8f, 0f, 10f);
        figure.Transform.EulerAngles = new Vector3(0f, 160f, 0f);
        var shoulder = scene.CreateObject("Shoulder", figure.Transform);
        shoulder.Transform.LocalPosition = new Vector3(0.45f, 1.55f, 0f);
        shoulder.AddComponent<DemoArmSwing>();
        var skin = figure.AddComponent<SkinnedMeshRenderer>();
        skin.SharedMaterials = [new Material("shirt", new Color(0.55f, 0.35f, 0.75f)), new Material("skin", new Color(0.95f, 0.78f, 0.62f))];
        // Offsets stack the parts without gaps: legs from 0 to 0.7, torso to 1.7, head to 2.2.
        // Slot 1 picks the second material.
        skin.AddPart(null, MeshSource.Box(new Vector3(0.7f, 1.0f, 0.4f)), new Vector3(0f, 1.2f, 0f));
        skin.AddPart(null, MeshSource.Capsule(0.15f, 0.7f), new Vector3(-0.2f, 0.35f, 0f));
        skin.AddPart(null, MeshSource.Capsule(0.15f, 0.7f), new Vector3(0.2f, 0.35f, 0f));
        skin.AddPart(null, MeshSource.Sphere(0.25f), new Vector3(0f, 1.95f, 0f), materialSlot: 1);
        // Tied to the shoulder and offset by 0.35, so the arm turns about a point near its end,
        // not its middle.
        skin.AddPart(shoulder.Transform, MeshSource.Capsule(0.12f, 0.8f), new Vector3(0f, 0.35f, 0f), materialSlot: 1);
    }

    private static void AddRope(Scene scene)
    {
        var left = AddShape(scene, "Post L", MeshSource.Cylinder(0.1f, 2f), new Color(0.4f, 0.3f, 0.2f), DefaultLayer, new Vector3(8f, 1f, -2f));
        var right = AddShape(scene, "Post R", MeshSource.Cylinder(0.1f, 2f), new Color(0.4f, 0.3f, 0.2f), DefaultLayer, new Vector3(10f, 1f, 6f));
        var rope = scene.CreateObject("Rope");
        var line = rope.AddComponent<LineRenderer>();
        line.Width = 0.06f;
        line.Color = new Color(0.95f, 0.85f, 0.2f);
        var a = left.Transform.Position + new Vector3(0, 0.9f, 0);
        var b = right.Transform.Position + new Vector3(0, 0.9f, 0);
        // Nine points make eight segments, each lowered by a sine that is zero at both posts. At i
        // = 4, t is 0.5 and the rope hangs the full 0.5 lower, at y = 1.4 instead of 1.9.
        line.SetPositions(Enumerable.Range(0, 9).Select(i =>
        {
            var t = i / 8f;
            return Vector3.Lerp(a, b, t) - new Vector3(0f, MathF.Sin(t * MathF.PI) * 0.5f, 0f);
        }));
    }

    private static void AddGreyscale(Scene scene)
    {
        var obj = scene.CreateObject("Greyscale");
        // Both components must share this object, since the cycle looks for the effect on its own
        // object and sets Enabled at each update.
        obj.AddComponent<GreyscaleEffect>().Enabled = false;
        obj.AddComponent<DemoGreyscaleCycle>();
    }

    /// <summary>
    /// Position and angles are local, so they are world values only without a parent. The layer is
    /// set per object, so a child must be given its own.
    /// </summary>
    private static GameObject AddShape(Scene scene, string name, MeshSource shape, Color color, int layer, Vector3 position, Vector3 euler = default, Transform? parent = null)
    {
        var obj = scene.CreateObject(name, parent);
        obj.Layer = layer;
        obj.Transform.LocalPosition = position;
        obj.Transform.LocalEulerAngles = euler;
        obj.AddComponent<MeshFilter>().Source = shape;
        obj.AddComponent<MeshRenderer>().SharedMaterial = new Material(name, color);
        return obj;
    }
}
