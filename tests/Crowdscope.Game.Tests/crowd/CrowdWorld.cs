/*
 * Builds the game loop, ground, asset catalog and templates that the crowd tests run on. Templates
 * refer to their items by label, and the Add methods register under those same labels, so what a
 * character can be given depends on what was registered before. A test usually constructs the
 * world, adds items and a character template, places characters through Spawn or Slot, and then
 * steps the loop. Game code called from outside a frame needs the loop's context, which Within and
 * Generate enter for the caller.
 */
using System.Numerics;
using Crowdscope.Engine;
using ColorItemType = Crowdscope.Game.Item.ColorItemType;
using ScopeType = Crowdscope.Game.Item.ScopeType;

namespace Crowdscope.Game.Tests;

/// <summary>
/// A headless crowd scene with a small catalog built in code: a square of walkable ground,
/// character templates with every part the crowd code touches, and a few item templates per
/// label with chosen suspicion and unique names.
/// </summary>
internal sealed class CrowdWorld
{
    /// <summary>
    /// These labels are used on both sides, as registration keys here and as references in
    /// BuildCharacter, so the two must stay in step.
    /// </summary>
    public const string Characters = "characters";
    public const string Bags = "bags";
    public const string Pockets = "pockets";
    public const string Hands = "hands";
    public const string ColorHairs = "color-hairs";
    public const string GirlHairs = "girl-hairs";
    public const string Beards = "beards";
    public const string Hats = "hats";
    public const string ColorBags = "color-bags";
    public const string Backpacks = "backpacks";
    public const string Necklaces = "necklaces";
    public const string Aliens = "aliens";

    public static readonly Color32[] Palette =
    {
        new(200, 30, 30), new(30, 200, 30), new(30, 30, 200), new(220, 220, 40),
    };

    /// <summary>
    /// Numbers the item addresses, so the same name may be added twice under one label; the first
    /// standard item gets "bags/u_bag_plain/0".
    /// </summary>
    private int _templates;

    public CrowdWorld(int seed = 7, float groundSize = 60f)
    {
        // The fixed step makes 60 frames one second of game time, which the frame counts in the
        // tests rely on, and the seed makes the random draws repeatable.
        Loop = new GameLoop(new LoopOptions { Seed = seed, FixedStep = 1f / 60f });
        Loop.LoadScene(new DelegateSceneSource("crowd", scene =>
        {
            // A size of zero leaves the scene without any walkable surface, for tests of
            // characters that have nowhere to go.
            if (groundSize > 0f)
                MakeGround(scene, groundSize);
        }));
        Catalog = new AssetCatalog(Loop);
        // Registered as a service so that game code can find the catalog through the loop.
        Loop.Services.Register(Catalog);
        Tattoos = Enumerable.Range(0, 3).Select(i => new Material($"tattoo {i}", Color.White)).ToArray();
        TattooIcons = Enumerable.Range(0, 3).Select(i => new Sprite(new Texture2D(4, 4, $"tattoo icon {i}"))).ToArray();
    }

    public GameLoop Loop { get; }

    public Scene Scene => Loop.ActiveScene;

    public AssetCatalog Catalog { get; }

    public GameLog Log => Loop.Log;

    public Material NoTattoo { get; } = new("no tattoo", Color.White);

    public Material XRay { get; } = new("x-ray", Color.White, MaterialKind.XRay);

    /// <summary>
    /// The shared instance is handed to each template of this world, so tests can check by
    /// reference that a dead body wears it.
    /// </summary>
    public Material ColorLess { get; } = new("colourless", Color.Grey, MaterialKind.PlainGrey);

    public Material Eyes { get; } = new("eyes", Color.Black);

    public Material[] Tattoos { get; }

    public Sprite[] TattooIcons { get; }

    /// <summary>The item labels of a usual level: a few templates each, two suspicious in the item-vision labels.</summary>
    public CrowdWorld WithStandardItems()
    {
        AddItem(Bags, "u_bag_plain", ScopeType.Item, ColorItemType.Bag);
        // The bag, pocket and hand labels hold one suspicious item each, next to at least one
        // plain item.
        AddItem(Bags, "u_bag_gun", ScopeType.Item, ColorItemType.Bag, suspicious: true);
        AddItem(Pockets, "u_phone", ScopeType.Item, ColorItemType.Pocket);
        AddItem(Pockets, "u_knife", ScopeType.Item, ColorItemType.Pocket, suspicious: true);
        AddItem(Pockets, "u_keys", ScopeType.Item, ColorItemType.Pocket);
        // Hand items carry the pocket type too; only their label sets them apart from the pocket
        // items.
        AddItem(Hands, "u_cup", ScopeType.Item, ColorItemType.Pocket);
        AddItem(Hands, "u_pistol", ScopeType.Item, ColorItemType.Pocket, suspicious: true);
        AddItem(ColorHairs, "u_hair_short", ScopeType.Color, ColorItemType.Hair);
        // Glasses share the label of the hairs, so a draw from it can yield either type and the
        // item's own type has to decide where it goes.
        AddItem(ColorHairs, "u_glasses", ScopeType.Color, ColorItemType.Glasses);
        AddItem(GirlHairs, "u_hair_long", ScopeType.Color, ColorItemType.Hair);
        AddItem(GirlHairs, "u_hair_bun", ScopeType.Color, ColorItemType.Hair);
        AddItem(Beards, "u_beard", ScopeType.Color, ColorItemType.Beard);
        AddItem(Hats, "u_cap", ScopeType.Color, ColorItemType.Hat);
        AddItem(Hats, "u_tophat", ScopeType.Color, ColorItemType.Hat);
        AddItem(ColorBags, "u_purse", ScopeType.Color, ColorItemType.Bag);
        AddItem(ColorBags, "u_tote", ScopeType.Color, ColorItemType.Bag);
        AddItem(Backpacks, "u_backpack", ScopeType.Color, ColorItemType.Backpack);
        AddItem(Necklaces, "u_chain", ScopeType.Color, ColorItemType.Neckless);
        AddAlien("u_alien_green");
        AddAlien("u_alien_grey");
        return this;
    }

    /// <summary>An item template under a label; its child keeps its own layer when the item's layer changes.</summary>
    public void AddItem(string label, string uniqueName, ScopeType scope, ColorItemType type, bool suspicious = false)
    {
        var address = $"{label}/{uniqueName}/{_templates++}";
        // The item is built inside the callback, so each call of it gives a new object and not a
        // shared one.
        Catalog.Register(address, new[] { label }, () =>
        {
            var root = new GameObject(uniqueName) { Layer = Layers.Crowd };
            var item = root.AddComponent<Item>();
            item._ScopeType = scope;
            item._ColorItemType = type;
            item._IsSuspicious = suspicious;
            item._UniqueName = uniqueName;
            var mesh = new GameObject("mesh") { Layer = Layers.Crowd };
            mesh.AddComponent<MeshRenderer>();
            mesh.Transform.SetParent(root.Transform, false);
            // A scale and offset other than neutral let a test see whether attaching the item
            // keeps or resets them.
            root.Transform.LocalScale = new Vector3(2f);
            root.Transform.LocalPosition = new Vector3(0.3f, 0.2f, 0.1f);
            return root;
        });
    }

    /// <summary>An alien disguise: its own controller and a skinned mesh on the alien layer below an inactive decoy.</summary>
    public void AddAlien(string uniqueName)
    {
        // The address has no counter as in AddItem, so each disguise in a world needs a name of
        // its own.
        Catalog.Register($"{Aliens}/{uniqueName}", new[] { Aliens }, () =>
        {
            var root = new GameObject(uniqueName) { Layer = Layers.AlienVision };
            var item = root.AddComponent<Item>();
            item._ScopeType = ScopeType.Alien;
            item._UniqueName = uniqueName;
            root.AddComponent<Animator>().Controller = NewController();
            var hidden = new GameObject("unused skin") { Layer = Layers.AlienVision };
            hidden.AddComponent<SkinnedMeshRenderer>();
            // Inactive and added before the real skin, so code that picks the first skinned mesh
            // without looking at its state would pick this one.
            hidden.SetActive(false);
            hidden.Transform.SetParent(root.Transform, false);
            var skin = new GameObject("alien skin") { Layer = Layers.AlienVision };
            skin.AddComponent<SkinnedMeshRenderer>();
            skin.Transform.SetParent(root.Transform, false);
            root.Transform.LocalScale = new Vector3(3f);
            return root;
        });
    }

    /// <summary>Registers a character template under the character label.</summary>
    public GameObject AddCharacter(string uniqueName, bool isBoy = true, Color32[]? palette = null, float scale = 1f)
    {
        var template = BuildCharacter(uniqueName, isBoy, palette ?? Palette, scale);
        // The callback returns this one object each time, so changes made to the returned template
        // before a spawn, such as a new move speed, reach the characters made from it afterwards.
        Catalog.Register($"{Characters}/{uniqueName}", new[] { Characters }, () => template);
        return template;
    }

    /// <summary>A character template; its collider is on its root, or on a child "hitbox".</summary>
    public GameObject BuildCharacter(string uniqueName, bool isBoy, Color32[] palette, float scale = 1f, bool colliderOnChild = false)
    {
        var root = new GameObject(uniqueName) { Layer = Layers.Crowd };
        root.Transform.LocalScale = new Vector3(scale);
        // The template has a position and rotation of its own, so a spawned character that fails
        // to take its slot's pose stands out.
        root.Transform.LocalPosition = new Vector3(5f, 1f, -3f);
        root.Transform.EulerAngles = new Vector3(0f, 40f, 0f);
        var c = root.AddComponent<Character>();
        c.UniqueCharName = uniqueName;
        c.m_isBoy = isBoy;
        c.m_clothsColors = palette;
        c.m_itemLayer = Layers.ItemVision;
        c.m_colorLayer = Layers.ColorVision;
        c.m_alienLayer = Layers.AlienVision;
        c.m_xrayMat = XRay;
        c.m_noTattooMat = NoTattoo;
        c.m_colorLessMat = ColorLess;
        c.m_tattoMaterials = Tattoos;
        c.m_tattoImgIcons = TattooIcons;
        c.m_fullbodyMesh = Part(root, "body", Layers.Crowd, new Material("skin", Color.White));
        c.m_topClothMat = Garment(root, "top", ColorItemType.TopCloth);
        c.m_topClothColorlessMat = Part(root, "top grey", Layers.Crowd, new Material("grey top", Color.Grey));
        c.m_bottomClothMat = Garment(root, "bottom", ColorItemType.BottomCloth);
        c.m_bottomClothColorlessMat = Part(root, "bottom grey", Layers.Crowd, new Material("grey bottom", Color.Grey));
        // The order of the materials matters: the tattoo slot comes first and the eyes second, so
        // a tattoo must replace only the first.
        c.m_bodyTattooMesh = Part(root, "tattoo body", Layers.TattooVision, NoTattoo, Eyes);
        var tattoo = c.m_bodyTattooMesh.GameObject.AddComponent<Item>();
        tattoo._ScopeType = ScopeType.Tattoo;
        tattoo._UniqueName = "u_tattoo";
        // Both meshes start with the same x-ray material instance, which is shared across the
        // characters of this world.
        c.m_skeletonMeshes = new[] { Part(root, "skull", Layers.Crowd, XRay), Part(root, "ribs", Layers.Crowd, XRay) };
        c.m_bagPos = Mount(root, "bag mount");
        c.m_pocketRightPos = Mount(root, "right pocket");
        c.m_pocketLeftPos = Mount(root, "left pocket");
        c.m_pocketHandLeftPos = Mount(root, "left hand");
        c.m_colorhairPos = Mount(root, "hair mount");
        c.m_colorbeardPos = Mount(root, "beard mount");
        c.m_colorhatPos = Mount(root, "hat mount");
        c.m_colorglassesPos = Mount(root, "glasses mount");
        c.m_colorbagPos = Mount(root, "colour bag mount");
        c.m_colorbackpackPos = Mount(root, "backpack mount");
        c.m_colornecklessPos = Mount(root, "necklace mount");
        c.m_bagsRef = Bags;
        c.m_pocketItemsRef = Pockets;
        c.m_handItemsRef = Hands;
        c.m_colorhairsRef = ColorHairs;
        c.m_colorGirlhairsRef = GirlHairs;
        c.m_colorbeardsRef = Beards;
        c.m_colorhatsRef = Hats;
        c.m_colorbagsRef = ColorBags;
        c.m_colorbackpacksRef = Backpacks;
        c.m_colornecklessesRef = Necklaces;
        c.m_aliensRef = Aliens;
        root.AddComponent<Animator>().Controller = NewController();
        root.AddComponent<NavAgent>();
        var hitbox = root;
        // On a child, the collider is found on an object without a Character, so lookups have to
        // go up to the parent.
        if (colliderOnChild)
        {
            hitbox = new GameObject("hitbox");
            hitbox.Transform.SetParent(root.Transform, false);
        }

        var collider = hitbox.AddComponent<CapsuleCollider>();
        collider.Radius = 0.3f;
        collider.Height = 1.8f;
        // The centre is at half the height of 1.8, so the capsule's foot rests on the character's
        // origin.
        collider.Center = new Vector3(0f, 0.9f, 0f);
        return root;
    }

    /// <summary>A spawn slot at a pose, loading from the character label.</summary>
    public CharacterHolder Slot(Vector3 position, float yaw = 0f, int id = 100, params ScopeType[] scopes)
    {
        var obj = Scene.CreateObject($"slot {id}");
        obj.Transform.Position = position;
        obj.Transform.EulerAngles = new Vector3(0f, yaw, 0f);
        var holder = obj.AddComponent<CharacterHolder>();
        holder.m_charRef = Characters;
        holder.ID = id;
        // The holder always gets at least one scope: with none passed it falls back to None.
        holder.SetLevelScope(scopes.Length > 0 ? scopes : new[] { ScopeType.None });
        return holder;
    }

    /// <summary>A character made straight from a template (no slot), with a level scope; its start of life runs on the next frame.</summary>
    public Character Spawn(GameObject template, Vector3 position, params ScopeType[] scopes)
    {
        var obj = Scene.Instantiate(template);
        obj.Transform.Position = position;
        var c = obj.GetComponent<Character>()!;
        // Set before the first frame, because the character's start of life runs then and may
        // already need its scope; without scopes it receives an empty array.
        c.SetLevelScope(scopes);
        return c;
    }

    /// <summary>Runs a generation from outside a frame and steps until it has finished (or a budget of frames is spent).</summary>
    public Task Generate(Character c, List<Item> exceptItems, bool force = false, int maxFrames = 600)
    {
        Task task;
        // The context covers only the start of the generation and is left before stepping, since
        // the loop runs its own frames from there on.
        using (Loop.EnterContext())
            task = c.GenerateItems(exceptItems, force);
        Loop.RunUntil(() => task.IsCompleted, maxFrames);
        // The task may still be unfinished if the frame budget ran out (600 frames are 10 s), so
        // the caller should await it or check its state.
        return task;
    }

    public void Within(Action action)
    {
        // The context is left again even when the action throws.
        using (Loop.EnterContext())
            action();
    }

    /// <summary>
    /// Declares the parameters that the movement code drives; a new controller for each call keeps
    /// the character's and the disguise's apart.
    /// </summary>
    public static AnimatorController NewController() => new AnimatorController("crowd")
        .AddFloat("WalkSpeed")
        .AddBool("Shaking")
        .AddTrigger("Shock");

    /// <summary>Objects attached under a mount point (accessories), with their items.</summary>
    public static List<Item> AttachedAt(GameObject? mount) =>
        mount!.Transform.Children.Select(t => t.GameObject.GetComponent<Item>()).OfType<Item>().Where(i => !i.GameObject.IsDestroyPending && !i.GameObject.IsDestroyed).ToList();

    public static Color32 Worn(SkinnedMeshRenderer garment)
    {
        var c = garment.GetMaterial(0).Color;
        // Rounds instead of cutting off, since a byte that went through a float can come back
        // slightly low: 200 / 255 * 255 might give 199.99999, which a plain cast would turn into
        // 199.
        return new Color32((byte)MathF.Round(c.R * 255f), (byte)MathF.Round(c.G * 255f), (byte)MathF.Round(c.B * 255f), (byte)MathF.Round(c.A * 255f));
    }

    private static void MakeGround(Scene scene, float size)
    {
        var ground = scene.CreateObject("ground");
        ground.Layer = Layers.Ground;
        var surface = ground.AddComponent<NavSurface>();
        surface.Size = new Vector2(size, size);
        // With cells of half a unit, the usual ground of 60 units is a grid of 120 by 120 cells.
        surface.CellSize = 0.5f;
    }

    private static SkinnedMeshRenderer Part(GameObject root, string name, int layer, params Material[] materials)
    {
        var obj = new GameObject(name) { Layer = layer };
        obj.Transform.SetParent(root.Transform, false);
        var r = obj.AddComponent<SkinnedMeshRenderer>();
        // Material slots follow the order of the arguments, and each part gets a list of its own,
        // so replacing an entry on one part leaves the others alone.
        r.SharedMaterials = materials.ToList();
        return r;
    }

    private static SkinnedMeshRenderer Garment(GameObject root, string name, ColorItemType type)
    {
        // Each garment starts with its own white material, so the top and the bottom can be
        // coloured separately and an uncoloured one is easy to notice.
        var r = Part(root, name, Layers.Crowd, new Material(name, Color.White));
        var item = r.GameObject.AddComponent<Item>();
        item._ScopeType = ScopeType.Color;
        item._ColorItemType = type;
        item._UniqueName = "u_" + name;
        return r;
    }

    private static GameObject Mount(GameObject root, string name)
    {
        var obj = new GameObject(name);
        obj.Transform.SetParent(root.Transform, false);
        // Keeps the mount away from the root's origin, so an item attached to the root by mistake
        // would end up in a different place.
        obj.Transform.LocalPosition = new Vector3(0.1f, 1f, 0.2f);
        return obj;
    }
}
