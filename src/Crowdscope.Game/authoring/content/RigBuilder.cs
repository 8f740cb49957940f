using System.Numerics;
using Crowdscope.Engine;

namespace Crowdscope.Game;

/// <summary>
/// The sniper rig: its rotation is the aim. Children, in order: the main camera (with the rifle
/// model in view), the laser gun with its beam and muzzle flash, the laser's hit flash, and last
/// the four vision cameras (item, alien, colour, tattoo), which render into the scope view's
/// texture and are switched on one at a time by the level's scope. The rig carries the rifle
/// component <see cref="Sniper"/>, wired to all of these, and a <see cref="ScreenDrag"/> relay,
/// when it is built for play (the preview's rig only looks).
/// </summary>
public sealed class RigBuilder(MaterialSet materials, bool forPlay = false, GameObject? groundHitFX = null)
{
    public const string MainCameraName = "MainCamera";
    public const string ItemScopeName = "ItemScopeCamera";
    public const string AlienScopeName = "AlienScopeCamera";
    public const string ColorScopeName = "ColorScopeCamera";
    public const string TattooScopeName = "TattooScopeCamera";

    private static readonly Color Sky = new(0.6f, 0.76f, 0.92f);

    /// <summary>Full brightness of the scenery in the x-ray's look: a dim blue just above its dark floor.</summary>
    private static readonly Color XRayScenery = new(0.3f, 0.46f, 0.78f);

    /// <summary>The texture the vision cameras draw into, which the scope view shows.</summary>
    public RenderTexture ScopeView { get; } = new(1280, 720, "ScopeView") { MatchScreen = true };

    public GameObject Build(Vector3 position, float yaw)
    {
        var rig = Kit.Node(null, "SniperRig", position, new Vector3(0, yaw, 0));
        // Unattached when the rig only looks: the wiring below then goes nowhere.
        var sniper = forPlay ? rig.AddComponent<Sniper>() : new Sniper();
        if (forPlay)
            rig.AddComponent<ScreenDrag>();
        var main = Camera(rig, MainCameraName, CameraMasks.Main, Sky, null, active: true);
        main.IsMain = true;
        sniper.m_cam = main;
        sniper.m_gun = Rifle(main.GameObject);
        LaserGun(rig, sniper);
        sniper.m_itemScope = Camera(rig, ItemScopeName, CameraMasks.ItemScope, new Color(0.04f, 0.08f, 0.16f), ScopeView, active: false);
        sniper.m_itemScope.LookMask = CameraMasks.ItemScopeLook;
        sniper.m_itemScope.LookTint = XRayScenery;
        sniper.m_alienScope = Camera(rig, AlienScopeName, CameraMasks.AlienScope, new Color(0.12f, 0.22f, 0.14f), ScopeView, active: false);
        sniper.m_colorScope = Camera(rig, ColorScopeName, CameraMasks.ColorScope, Sky, ScopeView, active: false);
        sniper.m_tattooScope = Camera(rig, TattooScopeName, CameraMasks.TattooScope, new Color(0.16f, 0.1f, 0.08f), ScopeView, active: false);
        sniper.m_groundHitFX = groundHitFX;
        return rig;
    }

    private static Camera Camera(GameObject rig, string name, int mask, Color background, RenderTexture? target, bool active)
    {
        var obj = Kit.Node(rig, name, PostAim.CameraOffset, PostAim.CameraTilt);
        obj.SetActive(active);
        var camera = obj.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.NearClip = 0.1f;
        camera.FarClip = 400f;
        camera.CullingMask = mask;
        camera.ClearMode = CameraClearMode.SolidColor;
        camera.BackgroundColor = background;
        camera.TargetTexture = target;
        camera.Depth = target is null ? 0f : 1f;
        return camera;
    }

    /// <summary>The rifle in the lower right of the view, with two gloved hands that work the bolt on "Reload".</summary>
    private Animator Rifle(GameObject camera)
    {
        var rifle = Kit.Node(camera, "Rifle", new Vector3(0.34f, -0.34f, 0.9f), new Vector3(-2f, -3f, 0), Layers.IgnoreRaycast);
        var animator = rifle.AddComponent<Animator>();
        animator.Controller = Controllers.Rifle();
        var pieces = new List<Piece>
        {
            new(MeshSource.Box(new Vector3(0.07f, 0.13f, 0.32f)), new Vector3(0, -0.03f, -0.3f), Paints.DarkWood),
            new(MeshSource.Box(new Vector3(0.075f, 0.09f, 0.38f)), new Vector3(0, 0, 0.03f), Paints.Gunmetal),
            Orient.Rod(new Vector3(0, 0.012f, 0.2f), new Vector3(0, 0.012f, 0.82f), 0.017f, Paints.Black),
            Orient.Rod(new Vector3(0, 0.09f, -0.1f), new Vector3(0, 0.09f, 0.2f), 0.032f, Paints.Black),
            new(MeshSource.Box(new Vector3(0.03f, 0.04f, 0.06f)), new Vector3(0, 0.055f, 0.05f), Paints.Gunmetal),
            new(MeshSource.Box(new Vector3(0.045f, 0.11f, 0.06f)), new Vector3(0, -0.09f, 0.09f), Paints.Gunmetal),
            new Piece(MeshSource.Box(new Vector3(0.05f, 0.1f, 0.05f)), new Vector3(0, -0.08f, -0.1f), Paints.DarkWood).Turned(new Vector3(-15, 0, 0)),
            Orient.Rod(new Vector3(0.04f, 0.03f, -0.02f), new Vector3(0.09f, 0.03f, -0.02f), 0.008f, Paints.Steel),
        };
        Kit.Pieces(rifle, pieces, materials);
        Hand(rifle, HumanBones.RightUpperArm, new Vector3(0.18f, -0.3f, -0.55f), new Vector3(0.02f, -0.08f, -0.1f));
        Hand(rifle, HumanBones.LeftUpperArm, new Vector3(-0.22f, -0.35f, -0.2f), new Vector3(0.0f, -0.05f, 0.3f));
        return animator;
    }

    /// <summary>A sleeve from the shoulder (off screen) to a glove on the rifle; the bone turns the whole arm.</summary>
    private void Hand(GameObject rifle, string bone, Vector3 shoulder, Vector3 grip)
    {
        var arm = Kit.Node(rifle, bone, shoulder);
        var glove = grip - shoulder;
        var pieces = new List<Piece>
        {
            Orient.Limb(Vector3.Zero, glove * 0.88f, 0.045f, new Color32(70, 80, 60)),
            new Piece(MeshSource.Sphere(0.045f, 10), glove, new Color32(40, 36, 32)).Scaled(1f, 0.8f, 1.3f),
        };
        Kit.Pieces(arm, pieces, materials);
    }

    /// <summary>The laser gun of the suspect scenario (switched off here): body, emitter, beam and flashes.</summary>
    private void LaserGun(GameObject rig, Sniper sniper)
    {
        var gun = Kit.Node(rig, "LaserGun", new Vector3(-0.6f, 1.5f, -3.8f), layer: Layers.IgnoreRaycast);
        gun.SetActive(false);
        var glow = materials.Get(Paints.Laser, MaterialKind.Unlit, "laser");
        Kit.Pieces(gun, [
            new(MeshSource.Box(new Vector3(0.1f, 0.12f, 0.36f)), Vector3.Zero, new Color32(228, 230, 236)),
            new(MeshSource.Box(new Vector3(0.05f, 0.12f, 0.06f)), new Vector3(0, -0.1f, -0.1f), Paints.DarkGrey),
            Orient.Rod(new Vector3(0, 0, 0.18f), new Vector3(0, 0, 0.3f), 0.03f, Paints.DarkGrey),
            new(MeshSource.Torus(0.05f, 0.012f, 14), new Vector3(0, 0, 0.12f), Paints.DarkGrey) { Rotation = new Vector3(90, 0, 0) },
        ], materials);
        var emitter = Kit.Node(gun, "Emitter", new Vector3(0, 0, 0.31f));
        Kit.Pieces(emitter, [new Piece(MeshSource.Sphere(0.025f, 10), Vector3.Zero, Paints.Laser)], materials).SharedMaterials = [glow];

        var beam = Kit.Node(gun, "LaserBeam");
        beam.SetActive(false);
        var line = beam.AddComponent<LineRenderer>();
        line.UseWorldSpace = true;
        line.Width = 0.05f;
        line.Color = Color.White;
        line.SetPositions([Vector3.Zero, new Vector3(0, 0, 10)]);
        line.SharedMaterials = [glow];

        var muzzle = Kit.Node(gun, "LaserMuzzleFX", new Vector3(0, 0, 0.33f));
        muzzle.SetActive(false);
        Flash(muzzle, 0.06f);
        var hit = Kit.Node(rig, "LaserHitFX", new Vector3(0, 0, 20f), layer: Layers.IgnoreRaycast);
        hit.SetActive(false);
        Flash(hit, 0.25f);
        sniper.m_laserGunFX = line;
        sniper.m_laserGunINFX = muzzle;
        sniper.m_laserGunHitFx = hit;
    }

    private void Flash(GameObject obj, float radius)
    {
        var renderer = Kit.Pieces(obj, [
            new(MeshSource.Sphere(radius, 12), Vector3.Zero, Paints.Laser),
            new(MeshSource.Torus(radius * 1.6f, radius * 0.15f, 16), Vector3.Zero, Paints.Glow) { Rotation = new Vector3(90, 0, 0) },
        ], materials);
        renderer.SharedMaterials = [materials.Get(Paints.Laser, MaterialKind.Unlit, "laser"), materials.Get(Paints.Glow, MaterialKind.Unlit, "glow")];
    }
}
