using System.Numerics;
using Crowdscope.Engine;

namespace Crowdscope.Game;

/// <summary>
/// The level scene: a paved town plaza with crossing paths, lawns, trees, benches, lamps,
/// planters, a kiosk and a fountain in the middle, ringed by streets and town houses. The
/// walkable area is the paving (the ground is on the ground layer); every prop on it is a
/// navigation obstacle with a collider. Sniper posts look down from rooftops and balconies, each
/// with its spawn slots on open ground it can aim at, and the sniper rig stands at the first post.
/// </summary>
public sealed class PlazaBuilder
{
    /// <summary>Half the side of the paved square.</summary>
    public const float PlazaHalf = 32f;

    /// <summary>Half the side of the walkable area (the paving less its edge).</summary>
    public const float WalkHalf = 31f;

    /// <summary>The root of the plaza's static scenery: ground, props and houses.</summary>
    public const string SceneryName = "Town";

    private const float SlotClearance = 1.6f;
    private const float SlotSpacing = 2.5f;

    private static readonly Color32 Stone = new(200, 190, 172);
    private static readonly Color32 PathStone = new(172, 160, 146);
    private static readonly Color32 Asphalt = new(72, 74, 80);
    private static readonly Color32 Sidewalk = new(160, 160, 162);
    private static readonly Color32 Lawn = new(92, 152, 72);
    private static readonly Color32 Bark = new(96, 66, 44);
    private static readonly Color32 Leaves = new(58, 128, 58);
    private static readonly Color32 LightLeaves = new(92, 160, 70);
    private static readonly Color32 Basin = new(178, 172, 166);
    private static readonly Color32 Water = new(72, 142, 204);
    private static readonly Color32 Iron = new(40, 44, 46);
    private static readonly Color32 XRayFloor = new(16, 26, 48);

    private readonly MaterialSet _materials = new();
    private readonly List<Footprint> _obstacles = new();
    private readonly RandomService _random;
    private readonly ContentNames _names;

    private readonly GameObject? _groundHitFX;

    public PlazaBuilder(RandomService random, ContentNames names, GameObject? groundHitFX = null)
    {
        _random = random;
        _names = names;
        _groundHitFX = groundHitFX;
    }

    /// <summary>
    /// The sniper posts: rooftops and balconies on every side of the plaza. Each zoom lets a
    /// character on the far side of the plaza stand about 135 pixels tall in the 480-pixel scope
    /// (so that its clue reads), while one at the near edge still fits the circle.
    /// </summary>
    public static IReadOnlyList<PostPlan> Posts { get; } =
    [
        new("PostNorthRoof", new Vector3(-1f, 16.3f, 39.5f), 180f, [-4, 32], true, [148, 212], false, 7, 4),
        new("PostEastBalcony", new Vector3(37f, 7.3f, 8f), -90f, [-4, 30], true, [-128, -52], true, 8, 6),
        new("PostSouthRoof", new Vector3(3f, 13.3f, -39.5f), 0f, [-4, 32], true, [-32, 32], true, 7, 8),
        new("PostWestRoof", new Vector3(-39.5f, 15.3f, 18f), 90f, [-4, 32], true, [50, 130], false, 6, 10),
        new("PostTowerBalcony", new Vector3(37.4f, 14.1f, 29.6f), -125f, [-4, 34], true, [-160, -90], true, 6, 12),
    ];

    /// <summary>The checklist entry template the level interface makes its entries from; without one the scene has no interface.</summary>
    public GameObject? InterfaceEntry { get; init; }

    /// <summary>Obstacles on the walkable area, as placed so far.</summary>
    public IReadOnlyList<Footprint> Obstacles => _obstacles;

    /// <summary>The scene's root objects.</summary>
    public IReadOnlyList<GameObject> Build()
    {
        var town = Kit.Node(null, SceneryName);
        Ground(town);
        Paving(town);
        XRayGround(town);
        Fountain(town);
        Lawns(town);
        Benches(town);
        Lamps(town);
        Planters(town);
        Kiosk(town);
        Buildings(town);
        var posts = Kit.Node(null, "SniperPosts");
        var poses = Posts.Select(plan => Post(posts, plan)).ToArray();
        var first = Posts[0];
        var rigBuilder = new RigBuilder(_materials, forPlay: true, _groundHitFX);
        var rig = rigBuilder.Build(first.Position, first.Yaw);
        var ui = SniperInterfaceBuilder.Build(rig, rigBuilder.ScopeView);
        var roots = new List<GameObject> { town, posts, rig, ui };
        var levelUi = InterfaceEntry is null ? null : LevelInterfaceBuilder.Build(InterfaceEntry);
        if (levelUi is not null)
            roots.Add(levelUi);
        // Last, so that every other component of the scene is created before the level may start.
        roots.Add(Level(poses, rig, levelUi?.GetComponent<LevelUI>()));
        return roots;
    }

    /// <summary>The black-and-white view of a Color level, under the level flow: off until the level turns it on.</summary>
    private static GameObject BlackAndWhite(GameObject level)
    {
        var obj = Kit.Node(level, "BWVolume");
        obj.AddComponent<GreyscaleEffect>();
        obj.SetActive(false);
        return obj;
    }

    /// <summary>The level flow with its references: the posts, the black-and-white view, its sound source, the rifle and the interface.</summary>
    private static GameObject Level(SniperPos[] poses, GameObject rig, LevelUI? ui)
    {
        var obj = Kit.Node(null, "LevelManager");
        var level = obj.AddComponent<LevelManager>();
        level.m_sniperPoses = poses;
        // From level 4 on: 1 to 4 targets drawn per level, at any post, with every slot of it.
        level.m_maxTargetItems = -1;
        level.m_BWVol = BlackAndWhite(obj);
        level.m_audioSource = obj.AddComponent<AudioSource>();
        level.m_sniper = rig.GetComponent<Sniper>();
        level.m_ui = ui;
        return obj;
    }

    private void Ground(GameObject town)
    {
        var ground = Kit.Prop(town, "Ground", MeshSource.Plane(220, 220, 4), _materials.Get(Asphalt), Vector3.Zero, layer: Layers.Ground);
        Kit.Box(ground, new Vector3(220, 0.2f, 220), new Vector3(0, -0.1f, 0));
        var walks = new List<Piece>();
        foreach (var (x, z, w, d) in new[] { (0f, 41.5f, 86f, 3f), (0f, -41.5f, 86f, 3f), (41.5f, 0f, 3f, 80f), (-41.5f, 0f, 3f, 80f) })
            walks.Add(new Piece(MeshSource.Box(new Vector3(w, 0.15f, d)), new Vector3(x, 0.075f, z), Sidewalk));
        for (var i = -3; i <= 3; i++)
        {
            walks.Add(new Piece(MeshSource.Box(new Vector3(0.6f, 0.02f, 4f)), new Vector3(i * 1.2f, 0.01f, 36.5f), Paints.White));
            walks.Add(new Piece(MeshSource.Box(new Vector3(4f, 0.02f, 0.6f)), new Vector3(36.5f, 0.01f, i * 1.2f), Paints.White));
        }

        Kit.Pieces(Kit.Node(town, "Sidewalks", layer: Layers.Ground), walks, _materials);
    }

    /// <summary>
    /// What the ground looks like through the item scope: a dark plane just above the paving and
    /// lawns, on the item vision layer, so that the glowing x-ray bodies stand out as they do on a
    /// night sky. Bodies, props and houses rise above it; plain sight never draws it.
    /// </summary>
    private void XRayGround(GameObject town)
    {
        var dark = _materials.Get(XRayFloor, MaterialKind.Unlit, "x-ray floor");
        Kit.Prop(town, "XRayFloor", MeshSource.Plane(220, 220, 4), dark, new Vector3(0, 0.06f, 0), layer: Layers.ItemVision);
    }

    /// <summary>The paving carries the walkable area; the cross paths and the ring round the fountain lie on it.</summary>
    private void Paving(GameObject town)
    {
        var paving = Kit.Prop(town, "Paving", MeshSource.Plane(PlazaHalf * 2, PlazaHalf * 2, 8), _materials.Get(Stone), new Vector3(0, 0.01f, 0), layer: Layers.Ground);
        var surface = paving.AddComponent<NavSurface>();
        surface.Shape = NavSurfaceShape.Rectangle;
        surface.Size = new Vector2(WalkHalf * 2, WalkHalf * 2);
        surface.AgentRadius = 0.4f;
        surface.CellSize = 0.25f;
        var paths = new List<Piece>
        {
            new(MeshSource.Plane(5f, PlazaHalf * 2, 1), new Vector3(0, 0.012f, 0), PathStone),
            new(MeshSource.Plane(PlazaHalf * 2, 5f, 1), new Vector3(0, 0.02f, 0), PathStone),
            new(MeshSource.Cylinder(8f, 0.02f, 40), new Vector3(0, 0.02f, 0), PathStone),
        };
        foreach (var (x, z) in Corners(PlazaHalf))
            paths.Add(new Piece(MeshSource.Box(new Vector3(0.4f, 0.18f, 0.4f)), new Vector3(x, 0.09f, z), Basin));
        Kit.Pieces(Kit.Node(paving, "Paths"), paths, _materials);
    }

    private void Fountain(GameObject town)
    {
        var fountain = Kit.Node(town, "Fountain");
        Kit.Pieces(fountain, [
            new(MeshSource.Cylinder(4.2f, 0.7f, 40), new Vector3(0, 0.35f, 0), Basin),
            new(MeshSource.Torus(4.05f, 0.22f, 40), new Vector3(0, 0.72f, 0), Basin),
            new(MeshSource.Cylinder(3.8f, 0.05f, 40), new Vector3(0, 0.66f, 0), Water),
            new(MeshSource.Cylinder(0.45f, 2.2f, 16), new Vector3(0, 1.4f, 0), Basin),
            new(MeshSource.Cylinder(1.6f, 0.3f, 28), new Vector3(0, 2.5f, 0), Basin),
            new(MeshSource.Cylinder(1.4f, 0.05f, 28), new Vector3(0, 2.66f, 0), Water),
            new(MeshSource.Cone(0.35f, 0.9f, 12), new Vector3(0, 3.1f, 0), new Color32(160, 200, 236)),
            new(MeshSource.Sphere(0.22f, 12), new Vector3(0, 3.6f, 0), new Color32(190, 220, 245)),
        ], _materials);
        Kit.Box(fountain, new Vector3(8.4f, 0.9f, 8.4f), new Vector3(0, 0.45f, 0));
        Obstacle(fountain, Footprint.Circle(0, 0, 4.3f));
    }

    private void Lawns(GameObject town)
    {
        var lawns = Kit.Node(town, "Lawns");
        var trees = Kit.Node(town, "Trees");
        var i = 0;
        foreach (var (x, z) in Corners(17f))
        {
            Kit.Prop(lawns, "Lawn", MeshSource.Plane(14f, 14f, 2), _materials.Get(Lawn), new Vector3(x, 0.045f, z), layer: Layers.Ground);
            foreach (var (dx, dz) in new[] { (-4f, -3.5f), (3.5f, -1f), (-1f, 4f) })
                Tree(trees, $"Tree{i++}", x + dx * MathF.Sign(x), z + dz * MathF.Sign(z));
        }
    }

    private void Tree(GameObject parent, string name, float x, float z)
    {
        var size = 0.85f + _random.Value() * 0.35f;
        var tree = Kit.Node(parent, name, new Vector3(x, 0, z), new Vector3(0, _random.Range(0, 360), 0));
        Kit.Pieces(tree, [new(MeshSource.Cylinder(0.24f, 2.6f, 10), new Vector3(0, 1.3f, 0), Bark)], _materials);
        // Only plain sight draws the canopy: through the scope the crowd under it stays in view.
        Kit.Pieces(Kit.Node(tree, "Canopy", layer: Layers.Foliage), [
            new Piece(MeshSource.Sphere(1.7f, 14), new Vector3(0, 3.6f, 0), Leaves).Scaled(new Vector3(size)),
            new Piece(MeshSource.Sphere(1.15f, 12), new Vector3(0.7f, 4.5f * size, -0.3f), LightLeaves).Scaled(new Vector3(size)),
            new Piece(MeshSource.Sphere(1.0f, 12), new Vector3(-0.8f, 3.9f * size, 0.5f), LightLeaves).Scaled(new Vector3(size)),
        ], _materials);
        var trunk = tree.AddComponent<CapsuleCollider>();
        trunk.Radius = 0.3f;
        trunk.Height = 2.6f;
        trunk.Center = new Vector3(0, 1.3f, 0);
        Obstacle(tree, Footprint.Circle(x, z, 0.45f));
    }

    private void Benches(GameObject town)
    {
        var benches = Kit.Node(town, "Benches");
        var i = 0;
        foreach (var along in new[] { -24f, -14f, 14f, 24f })
        {
            foreach (var side in new[] { -1f, 1f })
            {
                Bench(benches, $"Bench{i++}", new Vector3(side * 3.6f, 0, along), side > 0 ? -90f : 90f);
                Bench(benches, $"Bench{i++}", new Vector3(along, 0, side * 3.6f), side > 0 ? 180f : 0f);
            }
        }
    }

    /// <summary>A park bench; it faces the way of <paramref name="yaw"/> (towards the path beside it).</summary>
    private void Bench(GameObject parent, string name, Vector3 at, float yaw)
    {
        var bench = Kit.Node(parent, name, at, new Vector3(0, yaw, 0));
        Kit.Pieces(bench, [
            new(MeshSource.Box(new Vector3(2.0f, 0.1f, 0.6f)), new Vector3(0, 0.5f, 0), Paints.Wood),
            new Piece(MeshSource.Box(new Vector3(2.0f, 0.45f, 0.08f)), new Vector3(0, 0.85f, -0.3f), Paints.Wood).Turned(new Vector3(-10, 0, 0)),
            new(MeshSource.Box(new Vector3(0.08f, 0.5f, 0.55f)), new Vector3(-0.85f, 0.25f, 0), Iron),
            new(MeshSource.Box(new Vector3(0.08f, 0.5f, 0.55f)), new Vector3(0.85f, 0.25f, 0), Iron),
        ], _materials);
        Kit.Box(bench, new Vector3(2.0f, 1.1f, 0.7f), new Vector3(0, 0.55f, -0.05f));
        var obstacle = bench.AddComponent<NavObstacle>();
        obstacle.Shape = NavObstacleShape.Box;
        obstacle.Size = new Vector3(2.1f, 1.1f, 0.8f);
        obstacle.Center = new Vector3(0, 0.55f, -0.05f);
        _obstacles.Add(Footprint.Box(at.X, at.Z, 2.1f, 0.8f, yaw));
    }

    private void Lamps(GameObject town)
    {
        var lamps = Kit.Node(town, "Lamps");
        var glow = _materials.Get(Paints.Glow, MaterialKind.Unlit, "lamp glow");
        var i = 0;
        foreach (var (x, z) in new[] { (4f, 10f), (10f, 4f), (4f, 28f), (28f, 4f) })
        {
            foreach (var (sx, sz) in Corners(1f))
            {
                var at = new Vector3(x * sx, 0, z * sz);
                var lamp = Kit.Node(lamps, $"Lamp{i++}", at);
                var renderer = Kit.Pieces(lamp, [
                    new(MeshSource.Cylinder(0.09f, 4f, 8), new Vector3(0, 2f, 0), Iron),
                    new(MeshSource.Cylinder(0.2f, 0.3f, 8), new Vector3(0, 0.15f, 0), Iron),
                    new(MeshSource.Cone(0.32f, 0.3f, 10), new Vector3(0, 4.45f, 0), Iron),
                ], _materials);
                Kit.AddPiece(renderer, new Piece(MeshSource.Sphere(0.26f, 12), new Vector3(0, 4.12f, 0), Paints.Glow), SlotOf(renderer, glow), null);
                var pole = lamp.AddComponent<CapsuleCollider>();
                pole.Radius = 0.12f;
                pole.Height = 4.4f;
                pole.Center = new Vector3(0, 2.2f, 0);
                Obstacle(lamp, Footprint.Circle(at.X, at.Z, 0.22f));
            }
        }
    }

    private void Planters(GameObject town)
    {
        var planters = Kit.Node(town, "Planters");
        var i = 0;
        foreach (var (x, z) in Corners(8.6f))
        {
            var planter = Kit.Node(planters, $"Planter{i}", new Vector3(x, 0, z));
            var flower = i++ % 2 == 0 ? Paints.Red : Paints.Yellow;
            var pieces = new List<Piece>
            {
                new(MeshSource.Cylinder(1.0f, 0.6f, 20), new Vector3(0, 0.3f, 0), new Color32(150, 90, 70)),
                new(MeshSource.Cylinder(0.9f, 0.05f, 20), new Vector3(0, 0.61f, 0), new Color32(80, 56, 40)),
                new(MeshSource.Sphere(0.45f, 10), new Vector3(0, 0.85f, 0), Leaves),
            };
            for (var k = 0; k < 6; k++)
            {
                var (sin, cos) = MathF.SinCos(k * MathF.Tau / 6f);
                pieces.Add(new Piece(MeshSource.Sphere(0.14f, 8), new Vector3(sin * 0.55f, 0.78f, cos * 0.55f), flower));
            }

            Kit.Pieces(planter, pieces, _materials);
            Kit.Box(planter, new Vector3(2f, 0.9f, 2f), new Vector3(0, 0.45f, 0));
            Obstacle(planter, Footprint.Circle(x, z, 1.05f));
        }
    }

    private void Kiosk(GameObject town)
    {
        // On the west side, facing the fountain: seen from the high west roof it hides little of the crowd.
        var at = new Vector3(-24f, 0, -6.5f);
        var kiosk = Kit.Node(town, "Kiosk", at, new Vector3(0, 90, 0));
        Kit.Pieces(kiosk, [
            new(MeshSource.Box(new Vector3(3.6f, 2.4f, 2.6f)), new Vector3(0, 1.2f, 0), new Color32(236, 226, 200)),
            new(MeshSource.Box(new Vector3(3.0f, 1.0f, 0.1f)), new Vector3(0, 1.55f, 1.31f), new Color32(50, 40, 36)),
            new(MeshSource.Box(new Vector3(3.4f, 0.12f, 0.5f)), new Vector3(0, 1.0f, 1.5f), Paints.Wood),
            new Piece(MeshSource.Box(new Vector3(3.9f, 0.1f, 1.6f)), new Vector3(0, 2.55f, 1.3f), Paints.Red).Turned(new Vector3(-16, 0, 0)),
            new(MeshSource.Box(new Vector3(3.9f, 0.3f, 3.0f)), new Vector3(0, 2.55f, 0), Paints.Red),
            new(MeshSource.Box(new Vector3(1.8f, 0.5f, 0.08f)), new Vector3(0, 3.0f, 1.0f), Paints.White),
        ], _materials);
        Kit.Box(kiosk, new Vector3(3.6f, 2.8f, 2.6f), new Vector3(0, 1.4f, 0));
        var obstacle = kiosk.AddComponent<NavObstacle>();
        obstacle.Shape = NavObstacleShape.Box;
        obstacle.Size = new Vector3(3.8f, 2.8f, 3.4f);
        obstacle.Center = new Vector3(0, 1.4f, 0.3f);
        _obstacles.Add(Footprint.Box(at.X + 0.3f, at.Z, 3.8f, 3.4f, 90f));
    }

    private void Buildings(GameObject town)
    {
        var houses = Kit.Node(town, "Houses");
        var b = new BuildingBuilder(_materials);
        // North side (facades at z = 43, facing south), then south, east and west.
        b.Build(houses, "HouseN1", new Vector3(-27, 0, 43), 180, 26, 12, 12, new(226, 212, 172), Paints.Green);
        b.Build(houses, "HouseN2", new Vector3(-1, 0, 43), 180, 26, 12, 16, new(172, 84, 62), Paints.Yellow);
        b.Build(houses, "HouseN3", new Vector3(26, 0, 43), 180, 28, 12, 10, new(150, 170, 186), Paints.Red);
        b.Build(houses, "HouseS1", new Vector3(-25, 0, -43), 0, 30, 12, 10, new(212, 162, 92), Paints.Blue);
        b.Build(houses, "HouseS2", new Vector3(3, 0, -43), 0, 26, 12, 13, new(206, 206, 200), Paints.Teal);
        b.Build(houses, "HouseS3", new Vector3(28, 0, -43), 0, 24, 12, 18, new(92, 142, 142), Paints.Orange);
        b.Build(houses, "HouseE1", new Vector3(43, 0, -24), -90, 32, 12, 14, new(216, 172, 152), Paints.Navy);
        b.Build(houses, "HouseE2", new Vector3(43, 0, 8), -90, 32, 12, 12, new(152, 152, 104), Paints.Maroon, new BuildingBuilder.Balcony(0, 6.2f, 8f, 2.4f));
        b.Build(houses, "HouseE3", new Vector3(43, 0, 32), -90, 16, 12, 22, new(142, 142, 152), Paints.Purple, new BuildingBuilder.Balcony(-0.5f, 13f, 11f, 2.6f));
        b.Build(houses, "HouseW1", new Vector3(-43, 0, -20), 90, 40, 12, 11, new(222, 142, 112), Paints.Lime);
        b.Build(houses, "HouseW2", new Vector3(-43, 0, 20), 90, 40, 12, 15, new(202, 186, 142), Paints.Pink);
        var i = 0;
        foreach (var (x, z) in Corners(49f))
        {
            var facing = z > 0 ? 180f : 0f;
            b.Build(houses, $"CornerHouse{i++}", new Vector3(x, 0, z > 0 ? 43 : -43), facing, 12, 12, 8, new(120, 110, 104), Paints.Grey);
        }
    }

    /// <summary>A post, turned to look along its yaw, with its spawn slots on open ground it can aim at.</summary>
    private SniperPos Post(GameObject parent, PostPlan plan)
    {
        var post = Kit.Node(parent, plan.Name, plan.Position, new Vector3(0, plan.Yaw, 0));
        var pos = post.AddComponent<SniperPos>();
        pos.UseXDelta = plan.UseXDelta;
        pos.ClampX = plan.ClampX.ToArray();
        pos.UseYDelta = plan.UseYDelta;
        pos.ClampY = plan.ClampY.ToArray();
        pos.ZoomInFOV = plan.ZoomInFOV;
        var spots = SlotSpots(plan);
        for (var i = 0; i < spots.Count; i++)
        {
            var slot = Kit.Node(post, $"Slot{i}", layer: Layers.Default);
            slot.Transform.Position = spots[i];
            slot.Transform.LocalPosition = Rounded(slot.Transform.LocalPosition);
            slot.Transform.Rotation = EulerMath.FromEuler(0, _random.Range(0, 360), 0);
            var holder = slot.AddComponent<CharacterHolder>();
            holder.m_charRef = ContentLabels.Characters;
            holder.ID = _names.Holder();
        }

        return pos;
    }

    /// <summary>
    /// Spread-out spots on open ground that the post can aim at: the candidate nearest the
    /// middle of the view first, then each time the one farthest from those already taken.
    /// </summary>
    private List<Vector3> SlotSpots(PostPlan plan)
    {
        var candidates = new List<Vector3>();
        for (var x = -WalkHalf + 2f; x <= WalkHalf - 2f; x += SlotSpacing)
        {
            for (var z = -WalkHalf + 2f; z <= WalkHalf - 2f; z += SlotSpacing)
            {
                var p = new Vector3(x, 0, z);
                if (IsOpen(p) && InViewOnFirstWalk(plan, p))
                    candidates.Add(p);
            }
        }

        if (candidates.Count < plan.Slots)
            throw new InvalidOperationException($"{plan.Name} sees only {candidates.Count} open spots for {plan.Slots} slots.");
        var centre = ViewCentre(plan);
        var chosen = new List<Vector3> { candidates.MinBy(c => Vector3.Distance(c, centre)) };
        while (chosen.Count < plan.Slots)
            chosen.Add(candidates.Where(c => !chosen.Contains(c)).MaxBy(c => chosen.Min(s => Vector3.Distance(s, c)) - 0.02f * Vector3.Distance(c, centre)));
        return chosen;
    }

    /// <summary>
    /// Whether the post can aim at the spot and at all the ground a character starting there can
    /// reach on its first walk (the whole paving counts, so obstacles make no difference).
    /// </summary>
    private static bool InViewOnFirstWalk(PostPlan plan, Vector3 spot)
    {
        bool InView(Vector3 p) => PostAim.IsWithinLimits(plan.Position, plan.ClampX, plan.ClampY, plan.UseYDelta, p);
        return InView(spot) && PostAim.FirstWalkGround(spot, OnPaving).All(InView);
    }

    private static bool OnPaving(Vector3 p) => MathF.Abs(p.X) <= WalkHalf && MathF.Abs(p.Z) <= WalkHalf;

    /// <summary>Where the view meets the ground when the aim is in the middle of both limits.</summary>
    private static Vector3 ViewCentre(PostPlan plan)
    {
        var rig = Kit.Node(null, "aim", plan.Position, new Vector3((plan.ClampX[0] + plan.ClampX[1]) / 2f, (plan.ClampY[0] + plan.ClampY[1]) / 2f, 0));
        var camera = Kit.Node(rig, "camera", PostAim.CameraOffset, PostAim.CameraTilt);
        return PostAim.GroundHit(camera.Transform) ?? new Vector3(0, 0, 0);
    }

    private bool IsOpen(Vector3 p)
    {
        var flat = new Vector2(p.X, p.Z);
        return MathF.Abs(p.X) <= WalkHalf - SlotClearance && MathF.Abs(p.Z) <= WalkHalf - SlotClearance
            && _obstacles.All(o => o.DistanceTo(flat) >= SlotClearance);
    }

    private void Obstacle(GameObject obj, Footprint footprint)
    {
        var obstacle = obj.AddComponent<NavObstacle>();
        obstacle.Shape = NavObstacleShape.Circle;
        obstacle.Radius = footprint.Radius;
        _obstacles.Add(footprint);
    }

    private static int SlotOf(SkinnedMeshRenderer renderer, Material material)
    {
        renderer.SetSharedMaterial(renderer.SharedMaterials.Count, material);
        return renderer.SharedMaterials.Count - 1;
    }

    private static Vector3 Rounded(Vector3 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3), MathF.Round(v.Z, 3));

    private static IEnumerable<(float X, float Z)> Corners(float d) => [(-d, -d), (d, -d), (-d, d), (d, d)];
}
