/*
 * Turns a name, two colours and the cyclops flag into one GameObject tree. Build asks a BodyPlan
 * only for its bones, makes a node for each, adds the Item and Animator, and then hangs the suit's
 * pieces on those bones through a single SkinnedMeshRenderer. Pieces decides the shapes and names
 * the bone each one belongs to, so its names must match the nodes Build has made. The head pieces
 * are used a second time to draw the item's icon.
 */
using System.Numerics;
using Crowdscope.Engine;

namespace Crowdscope.Game;

/// <summary>
/// Builds the alien disguises: a suit with its own bones and animation controller, worn over
/// any character (a robe to the ground hides the legs, a big head hides any hair), all on the
/// alien layer.
/// </summary>
public static class AlienTemplateBuilder
{
    /// <summary>The two disguises the alien vision draws from, in catalog order.</summary>
    public static IReadOnlyList<(string Name, Color32 Skin, Color32 Robe, bool Cyclops)> Designs { get; } =
    [
        ("AlienGreen", new Color32(96, 204, 84), new Color32(40, 90, 60), false),
        ("AlienPurple", new Color32(160, 96, 210), new Color32(70, 30, 96), true),
    ];

    /// <summary>
    /// The caller supplies the looks, usually a row of Designs, and gets back the root node, which
    /// has no parent yet.
    /// </summary>
    public static GameObject Build(string name, Color32 skin, Color32 robe, bool cyclops, ContentNames names)
    {
        // Only Bones() is read from this plan, so the hair, cuts and garment colours given here
        // never reach the suit. The sex, height and build do matter, because they set the joint
        // positions.
        var plan = new BodyPlan(new CharacterLook(name, true, 1.4f, 1.3f, skin, skin, HairStyle.Buzz, TopCut.Tank, BottomCut.Trousers,
            skin, [skin], [], []));
        var root = Kit.Node(null, name, layer: Layers.AlienVision);
        var bones = new Dictionary<string, Transform>(StringComparer.Ordinal);
        // Relies on Bones() giving parents first: bones[parent] throws if a child comes before its
        // parent. The hips have no parent and go straight under the root.
        foreach (var (bone, parent, position) in plan.Bones())
            bones[bone] = Kit.Node(parent is null ? root : bones[parent].GameObject, bone, position).Transform;

        var item = root.AddComponent<Item>();
        item._ScopeType = ScopeType.Alien;
        item._ColorItemType = ColorItemType.None;
        item._UniqueName = names.Item();
        root.AddComponent<Animator>().Controller = Controllers.Walker("Walker " + name);

        // Made into a list because the pieces are read twice, for the suit and for the icon; a
        // lazy sequence would build them again.
        var pieces = Pieces(plan, skin, robe, cyclops).ToList();
        var suit = Kit.Node(root, "Suit").AddComponent<SkinnedMeshRenderer>();
        var materials = new MaterialSet();
        foreach (var (bone, piece) in pieces)
            Kit.AddPiece(suit, piece, materials, bones[bone]);
        // All these pieces share the Head bone's space, so they fit together in the icon without
        // adding rest positions.
        var head = pieces.Where(p => p.Bone == HumanBones.Head).Select(p => p.Piece);
        item._Icon = Icons.Of(name, head, new Vector3(8, 160, 0));
        item._IconBG = Icons.Backdrop(ScopeType.Alien);
        return root;
    }

    private static IEnumerable<(string Bone, Piece Piece)> Pieces(BodyPlan plan, Color32 skin, Color32 robe, bool cyclops)
    {
        // Height of the hips above the ground, which lets the robe be sized in hip space. At 0.658
        // the cone is 0.958 tall and centred at -0.179, so it runs from the ground to 0.3 above
        // the hips.
        var hips = plan.Bones().First(b => b.Bone == HumanBones.Hips).Position.Y;
        yield return (HumanBones.Hips, new Piece(MeshSource.Cone(0.34f, hips + 0.3f, 20), new Vector3(0, (0.3f - hips) / 2f, 0), robe));
        yield return (HumanBones.Hips, new Piece(MeshSource.Torus(0.3f, 0.03f, 20), new Vector3(0, 0.02f - hips, 0), skin));
        yield return (HumanBones.Chest, new Piece(MeshSource.Capsule(0.21f, 0.48f, 16), new Vector3(0, 0.04f, 0), skin).Scaled(1f, 1f, 0.82f));
        yield return (HumanBones.Chest, new Piece(MeshSource.Torus(0.17f, 0.035f, 16), new Vector3(0, 0.2f, 0), robe).Scaled(1.1f, 1f, 0.9f));
        foreach (var side in new[] { -1f, 1f })
        {
            // The side is joined to the bone's name, and the result must be a key of Build's
            // dictionary or the lookup there throws.
            var arm = side < 0 ? "Left" : "Right";
            yield return (arm + "UpperArm", Orient.Limb(new Vector3(side * 0.06f, 0, 0), new Vector3(side * 0.08f, -0.22f, 0), 0.075f, skin));
            yield return (arm + "LowerArm", Orient.Limb(Vector3.Zero, new Vector3(0, -0.2f, 0.02f), 0.065f, skin));
            // Three fingers fan out from the end of the forearm, at x -0.04, 0 and 0.04.
            for (var f = -1; f <= 1; f++)
                yield return (arm + "LowerArm", Orient.Limb(new Vector3(0, -0.22f, 0.01f), new Vector3(f * 0.04f, -0.3f, 0.03f), 0.02f, skin));
        }

        // Centre of the big head in Head space. The sphere's half height is 0.23 * 1.18 = 0.27, so
        // its chin lies just above the bone and swallows the top of the neck rod.
        var centre = new Vector3(0, 0.28f, 0.01f);
        yield return (HumanBones.Head, Orient.Rod(Vector3.Zero, new Vector3(0, 0.1f, 0), 0.07f, skin));
        yield return (HumanBones.Head, new Piece(MeshSource.Sphere(0.23f, 20), centre, skin).Scaled(1f, 1.18f, 1f));
        if (cyclops)
        {
            yield return (HumanBones.Head, new Piece(MeshSource.Sphere(0.11f, 16), centre + new Vector3(0, 0.05f, 0.16f), Paints.White));
            // The pupil must stand out from the white: the white ends at z 0.16 + 0.11 = 0.27 and
            // the pupil at 0.255 + 0.055 = 0.31.
            yield return (HumanBones.Head, new Piece(MeshSource.Sphere(0.055f, 12), centre + new Vector3(0, 0.05f, 0.255f), Paints.Black));
            foreach (var x in new[] { -0.12f, 0f, 0.12f })
                yield return (HumanBones.Head, Orient.Limb(centre + new Vector3(x, -0.12f, 0.16f), centre + new Vector3(x * 1.6f, -0.32f, 0.22f), 0.022f, skin));
        }
        else
        {
            foreach (var x in new[] { -0.09f, 0.09f })
            {
                // The turn changes sign with x so that the two slanted eyes mirror each other.
                yield return (HumanBones.Head, new Piece(MeshSource.Sphere(0.075f, 14), centre + new Vector3(x, 0.02f, 0.18f), Paints.Black).Scaled(1.3f, 0.8f, 0.6f).Turned(new Vector3(0, 0, x > 0 ? -25 : 25)));
                yield return (HumanBones.Head, Orient.Rod(centre + new Vector3(x * 0.6f, 0.24f, 0), centre + new Vector3(x * 1.6f, 0.42f, 0.02f), 0.012f, skin));
                // Shares x * 1.6 with the end of the antenna and sits 0.02 above it, so its radius
                // of 0.035 covers the tip. Move both together.
                yield return (HumanBones.Head, new Piece(MeshSource.Sphere(0.035f, 10), centre + new Vector3(x * 1.6f, 0.44f, 0.02f), Paints.Yellow));
            }

            yield return (HumanBones.Head, new Piece(MeshSource.Torus(0.05f, 0.01f, 12), centre + new Vector3(0, -0.13f, 0.19f), Paints.Black).Turned(new Vector3(75, 0, 0)).Scaled(1.2f, 1f, 0.5f));
        }
    }
}
