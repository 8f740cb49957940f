/*
 * Turns one look into a complete character object tree, taking shapes and positions from a
 * BodyPlan and creating nodes through Kit. Build lays down the bones first, because body pieces,
 * garments, skeleton and mount points all look up their bone by name in a shared dictionary.
 * Appearance then adds the renderers and their items, MountPoints hangs empty nodes on the bones,
 * and Labels tells the character which template groups to use. The bone, mount and material
 * collections belong to the builder, and ContentBuilder creates a new one for each look.
 */
using System.Numerics;
using Crowdscope.Engine;

namespace Crowdscope.Game;

/// <summary>
/// Builds a character template from a look: a skeleton of HumanBones-named bones, the plain
/// body, the two garments with their colourless copies, the tattoo body, the x-ray skeleton,
/// every mount point, and the Character with all its fields, an animation controller, a
/// navigation agent and a collider the shot and the panic sphere find.
/// </summary>
public sealed class CharacterTemplateBuilder
{
    private static readonly Color32 BoneColor = new(236, 230, 212);
    private static readonly Color32 ColorlessGrey = new(150, 150, 152);
    /// <summary>
    /// Only compared with the colour of dark face pieces, to name their material "eyes". The plan
    /// supplies the colour itself, so changing this value alone affects the name and not the paint.
    /// </summary>
    private static readonly Color32 FeatureColor = new(26, 26, 30);

    private readonly CharacterLook _look;
    private readonly BodyPlan _plan;
    private readonly MaterialSet _materials = new();
    /// <summary>
    /// Filled by BuildBones and read by everything that attaches to the body; a bone name the plan
    /// did not list throws KeyNotFoundException.
    /// </summary>
    private readonly Dictionary<string, Transform> _bones = new(StringComparer.Ordinal);
    private readonly Dictionary<string, GameObject> _mounts = new(StringComparer.Ordinal);

    public CharacterTemplateBuilder(CharacterLook look)
    {
        _look = look;
        _plan = new BodyPlan(look);
    }

    /// <summary>The template root; names are drawn from <paramref name="names"/>.</summary>
    public GameObject Build(ContentNames names)
    {
        var root = Kit.Node(null, _look.Name, layer: Layers.Crowd);
        // Has to come before Appearance and MountPoints, which both read _bones.
        BuildBones(root);
        var character = root.AddComponent<Character>();
        var animator = root.AddComponent<Animator>();
        animator.Controller = Controllers.Walker("Walker " + _look.Name);
        var agent = root.AddComponent<NavAgent>();
        agent.Speed = _look.MoveSpeed;
        agent.Radius = 0.3f;
        var collider = root.AddComponent<CapsuleCollider>();
        // Wider than the torso by 45 percent. The centre at half the height puts the capsule's
        // foot at the root's origin: a height of 1.2 gives a centre at 0.6.
        collider.Radius = _plan.TorsoRadius * 1.45f;
        collider.Height = _plan.H;
        collider.Center = new Vector3(0, _plan.H / 2f, 0);

        // The first of four name draws per character; the top, the bottom and the tattoo item
        // follow in Appearance. Reordering them changes which name each one gets.
        character.UniqueCharName = names.Character();
        Appearance(root, character, names);
        MountPoints(character);
        Labels(character);
        character.m_isBoy = _look.IsBoy;
        character.m_moveSpeed = _look.MoveSpeed;
        // Copied so that the template does not share its array with the static look.
        character.m_clothsColors = _look.Palette.ToArray();
        // Crowd is drawn by the main, alien and colour cameras, while the three vision layers
        // below are hidden from the main camera. The colourless layer is therefore Crowd too.
        character.m_headLayer = Layers.Crowd;
        character.m_itemLayer = Layers.ItemVision;
        character.m_alienLayer = Layers.AlienVision;
        character.m_colorLessLayer = Layers.Crowd;
        character.m_colorLayer = Layers.ColorVision;
        return root;
    }

    private void BuildBones(GameObject root)
    {
        // The plan must list a parent before its children, since the parent is looked up among the
        // bones already made. A null parent hangs the bone directly on the root.
        foreach (var (bone, parent, position) in _plan.Bones())
        {
            var owner = parent is null ? root : _bones[parent].GameObject;
            _bones[bone] = Kit.Node(owner, bone, position).Transform;
        }
    }

    private void Appearance(GameObject root, Character character, ContentNames names)
    {
        // This one material also serves the tattoo body and becomes m_noTattooMat.
        var skin = _materials.Get(_look.Skin, name: "skin");
        var body = Renderer(root, "Body", Layers.Crowd);
        AddAll(body, _plan.Skin(_look.Skin), skin);
        foreach (var piece in _plan.Hair(_look.Hair, _look.HairColor))
            Kit.AddPiece(body, piece, Slot(body, _materials.Get(_look.HairColor, name: "hair")), _bones[HumanBones.Head]);
        foreach (var (bone, piece) in _plan.Shoes(_look.Shoes))
            Kit.AddPiece(body, piece, Slot(body, _materials.Get(_look.Shoes, name: "shoes")), _bones[bone]);
        // Dark pieces get a material of their own colour; the others reuse the skin's slot.
        foreach (var (bone, piece, dark) in _plan.Face(_look.Skin))
            Kit.AddPiece(body, piece, Slot(body, dark ? _materials.Get(piece.Color, name: piece.Color == FeatureColor ? "eyes" : null) : skin), _bones[bone]);
        character.m_fullbodyMesh = body;

        // White and shared by both garments. The look's palette is not applied here but handed
        // over in m_clothsColors.
        var garment = _materials.Get(Paints.White, name: "garment");
        var colorless = _materials.Get(ColorlessGrey, name: "colourless garment");
        var colorBackdrop = Icons.Backdrop(ScopeType.Color);
        // Made into a list because the same pieces are used three times: for the icon, the garment
        // and its colourless copy.
        var top = _plan.Top(_look.Top).ToList();
        var topIcon = Icons.Of(_look.Name + " top", _plan.AtRest(top), new Vector3(8, 180, 0));
        // Despite their names, this field and its colourless and bottom counterparts receive
        // renderers, not materials.
        character.m_topClothMat = Garment(root, "TopCloth", top, garment, ColorItemType.TopCloth, topIcon, colorBackdrop, names);
        character.m_topClothColorlessMat = ColorlessCopy(root, "TopClothColorless", top, colorless);
        character.m_topClothImgIcon = topIcon;
        var bottom = _plan.Bottom(_look.Bottom).ToList();
        var bottomIcon = Icons.Of(_look.Name + " bottom", _plan.AtRest(bottom), new Vector3(8, 180, 0));
        character.m_bottomClothMat = Garment(root, "BottomCloth", bottom, garment, ColorItemType.BottomCloth, bottomIcon, colorBackdrop, names);
        character.m_bottomClothColorlessMat = ColorlessCopy(root, "BottomClothColorless", bottom, colorless);
        character.m_bottomClothImgIcon = bottomIcon;

        Tattoos(root, character, skin, names);
        character.m_skeletonMeshes =
        [
            Skeleton(root, "SkeletonUpper", _plan.SkeletonUpper(BoneColor)),
            Skeleton(root, "SkeletonLower", _plan.SkeletonLower(BoneColor)),
        ];
        character.m_xrayMat = new Material("x-ray", new Color(0.3f, 0.82f, 1f, 0.32f), MaterialKind.XRay) { EdgeColor = new Color(0.45f, 0.95f, 1f) };
        character.m_colorLessMat = new Material("dead body", _look.Skin.ToColor(), MaterialKind.PlainGrey);
    }

    /// <summary>
    /// Adds a second body of skin pieces only, without hair, shoes or face, on a layer the main
    /// camera leaves out. Materials and icons are parallel arrays: index k means the same tattoo in
    /// both.
    /// </summary>
    private void Tattoos(GameObject root, Character character, Material skin, ContentNames names)
    {
        var tattooBody = Renderer(root, "BodyTattoo", Layers.TattooVision);
        AddAll(tattooBody, _plan.Skin(_look.Skin), skin);
        var materials = new Material[_look.Tattoos.Length];
        var icons = new Sprite[_look.Tattoos.Length];
        for (var k = 0; k < materials.Length; k++)
        {
            var name = $"tattoo {k + 1}";
            // Inks wrap round when there are fewer than tattoos: with four inks, a fifth tattoo (k
            // = 4) would use the first again. The ink array must not be empty.
            var ink = _look.Inks[k % _look.Inks.Length];
            materials[k] = new Material(name, Color.White) { Texture = new TattooPattern(name, _look.Tattoos[k], ink, _look.Skin) };
            icons[k] = Icons.Tattoo(name + " icon", _look.Tattoos[k], ink);
        }

        character.m_bodyTattooMesh = tattooBody;
        character.m_noTattooMat = skin;
        character.m_tattoMaterials = materials;
        character.m_tattoImgIcons = icons;
        var item = tattooBody.GameObject.AddComponent<Item>();
        item._ScopeType = ScopeType.Tattoo;
        item._ColorItemType = ColorItemType.None;
        // Needs at least one tattoo in the look; the item starts with the first one's icon.
        item._Icon = icons[0];
        item._IconBG = Icons.Backdrop(ScopeType.Tattoo);
        item._UniqueName = names.Item();
    }

    private SkinnedMeshRenderer Garment(GameObject root, string name, List<(string Bone, Piece Piece)> pieces, Material material, ColorItemType type, Sprite icon, Sprite backdrop, ContentNames names)
    {
        var renderer = Renderer(root, name, Layers.Crowd);
        AddAll(renderer, pieces, material);
        var item = renderer.GameObject.AddComponent<Item>();
        item._ScopeType = ScopeType.Color;
        item._ColorItemType = type;
        item._Icon = icon;
        item._IconBG = backdrop;
        item._UniqueName = names.Item();
        return renderer;
    }

    /// <summary>The same pieces a little smaller, so that they sit just inside the garment.</summary>
    private SkinnedMeshRenderer ColorlessCopy(GameObject root, string name, List<(string Bone, Piece Piece)> pieces, Material material)
    {
        var renderer = Renderer(root, name, Layers.Crowd);
        // A scale of 1 becomes 0.965. The with expression makes copies, so the garment's own list
        // keeps its sizes, and only Scale changes, not the position.
        AddAll(renderer, pieces.Select(p => (p.Bone, p.Piece with { Scale = p.Piece.Scale * 0.965f })), material);
        return renderer;
    }

    /// <summary>
    /// Sits on the ItemVision layer, which the item camera draws and the main camera does not.
    /// Unlike the other renderers, it passes the whole material set to Kit rather than a fixed
    /// slot.
    /// </summary>
    private SkinnedMeshRenderer Skeleton(GameObject root, string name, IEnumerable<(string Bone, Piece Piece)> pieces)
    {
        var renderer = Renderer(root, name, Layers.ItemVision);
        foreach (var (bone, piece) in pieces)
            Kit.AddPiece(renderer, piece, _materials, _bones[bone]);
        return renderer;
    }

    private void MountPoints(Character c)
    {
        foreach (var (name, bone, position, euler, scale) in _plan.Mounts())
        {
            // Parented to a bone, so whatever is mounted here moves with it.
            var mount = Kit.Node(_bones[bone].GameObject, name, position, euler);
            mount.Transform.LocalScale = new Vector3(scale);
            _mounts[name] = mount;
        }

        // Each name read here must be among the plan's mounts; a renamed one fails while the
        // template is being built.
        c.m_hairPos = _mounts["HairPos"];
        c.m_beardPos = _mounts["BeardPos"];
        c.m_hatPos = _mounts["HatPos"];
        c.m_glassesPos = _mounts["GlassesPos"];
        c.m_bagPos = _mounts["BagPos"];
        c.m_backpackPos = _mounts["BackpackPos"];
        c.m_necklessPos = _mounts["NecklessPos"];
        c.m_pocketRightPos = _mounts["PocketRightPos"];
        c.m_pocketLeftPos = _mounts["PocketLeftPos"];
        c.m_pocketHandLeftPos = _mounts["PocketHandLeftPos"];
        c.m_pocketBackPos = _mounts["PocketBackPos"];
        c.m_stomachPos = _mounts["StomachPos"];
        // The colour mounts are separate nodes from the plain ones above. Pockets, hand and
        // stomach have no colour counterpart.
        c.m_colorhairPos = _mounts["ColorHairPos"];
        c.m_colorbeardPos = _mounts["ColorBeardPos"];
        c.m_colorhatPos = _mounts["ColorHatPos"];
        c.m_colorglassesPos = _mounts["ColorGlassesPos"];
        c.m_colorbagPos = _mounts["ColorBagPos"];
        c.m_colorbackpackPos = _mounts["ColorBackpackPos"];
        c.m_colornecklessPos = _mounts["ColorNecklessPos"];
    }

    private void Labels(Character c)
    {
        // The plain hair group follows the look's sex, whereas both colour hair groups are set
        // further down for everyone.
        c.m_hairsRef = _look.IsBoy ? ContentLabels.ColorHairsBoy : ContentLabels.ColorHairsGirl;
        c.m_beardsRef = ContentLabels.ColorBeards;
        c.m_hatsRef = ContentLabels.ColorHats;
        c.m_glassesRef = ContentLabels.ColorGlasses;
        // Bags are the one accessory whose plain and colour groups differ; the others use the same
        // label for both.
        c.m_bagsRef = ContentLabels.ItemBags;
        c.m_backpacksRef = ContentLabels.ColorBackpacks;
        c.m_necklessesRef = ContentLabels.ColorNecklesses;
        c.m_pocketItemsRef = ContentLabels.ItemPockets;
        c.m_handItemsRef = ContentLabels.ItemHands;
        c.m_aliensRef = ContentLabels.Aliens;
        c.m_colorhairsRef = ContentLabels.ColorHairsBoy;
        c.m_colorGirlhairsRef = ContentLabels.ColorHairsGirl;
        c.m_colorbeardsRef = ContentLabels.ColorBeards;
        c.m_colorhatsRef = ContentLabels.ColorHats;
        c.m_colorbagsRef = ContentLabels.ColorBags;
        c.m_colorbackpacksRef = ContentLabels.ColorBackpacks;
        c.m_colornecklessesRef = ContentLabels.ColorNecklesses;
        c.m_colorglassesRef = ContentLabels.ColorGlasses;
    }

    private static SkinnedMeshRenderer Renderer(GameObject root, string name, int layer) =>
        Kit.Node(root, name, layer: layer).AddComponent<SkinnedMeshRenderer>();

    /// <summary>
    /// The slot is taken before the loop, so the material is registered even when there are no
    /// pieces.
    /// </summary>
    private void AddAll(SkinnedMeshRenderer renderer, IEnumerable<(string Bone, Piece Piece)> pieces, Material material)
    {
        var slot = Slot(renderer, material);
        foreach (var (bone, piece) in pieces)
            Kit.AddPiece(renderer, piece, slot, _bones[bone]);
    }

    /// <summary>
    /// Finds the material's index on the renderer or appends it. With skin and hair present, shoes
    /// get index 2, and later calls with that material return 2 again.
    /// </summary>
    private static int Slot(SkinnedMeshRenderer renderer, Material material)
    {
        var slot = renderer.SharedMaterials.IndexOf(material);
        if (slot >= 0)
            return slot;
        // Writing at index Count has to extend the list by one, or the index returned below would
        // be wrong.
        renderer.SetSharedMaterial(renderer.SharedMaterials.Count, material);
        return renderer.SharedMaterials.Count - 1;
    }
}
