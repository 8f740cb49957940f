/*
 * Builds a small static scene from character templates and a dictionary of item templates. Build
 * lays the ground and a post, then for each character makes a slot, clones the template into it
 * and has Dress recolour and equip the clone. Dress hangs items through Attach and swaps garment
 * materials through Recolor. One material set serves the scenery, the garments and the rig, which
 * is built last at the post's position.
 */
using System.Numerics;
using Crowdscope.Engine;

namespace Crowdscope.Game;

/// <summary>
/// A scene for looking at the content: one of each character template on the spawn slots of a
/// post, in two rows before the rig, wearing a few accessories of every vision. The accessories,
/// disguises and tattoos are put where plain sight shows them, since no level runs here to
/// switch a vision on.
/// </summary>
public sealed class PreviewBuilder(ContentNames names)
{
    private readonly MaterialSet _materials = new();

    /// <summary>What each character wears, by position in the line-up: accessories on mounts, a disguise, a tattoo.</summary>
    private static readonly (string[] Items, string? Alien, int Tattoo)[] Outfits =
    [
        (["Pistol@PocketRightPos", "Umbrella@PocketHandLeftPos", "BombBag@BagPos"], null, -1),
        (["Phone@PocketLeftPos", "Dynamite@PocketHandLeftPos", "GunBag@BagPos"], null, -1),
        (["MohawkRed@ColorHairPos", "FullBeardOrange@ColorBeardPos", "ShoulderBagRed@ColorBagPos"], null, -1),
        (["TopHatGreen@ColorHatPos", "MoustachePurple@ColorBeardPos", "BackpackBlue@ColorBackpackPos"], null, -1),
        ([], "AlienGreen", -1),
        (["PonytailPink@ColorHairPos", "ChainYellow@ColorNecklessPos", "ToteTeal@ColorBagPos"], null, -1),
        ([], null, 0),
        ([], "AlienPurple", -1),
        (["LongWaveCyan@ColorHairPos", "BeadsPink@ColorNecklessPos", "ShadesBlue@ColorGlassesPos"], null, -1),
        (["Knife@PocketRightPos", "CoffeeCup@PocketHandLeftPos", "Handbag@BagPos"], null, 2),
    ];

    /// <summary>
    /// The templates must hold each item and disguise named by the outfits in use, as a missing key
    /// throws. Outfits repeat after the last one when there are more characters.
    /// </summary>
    public IReadOnlyList<GameObject> Build(IReadOnlyList<GameObject> characters, IReadOnlyDictionary<string, GameObject> templates)
    {
        var town = Kit.Node(null, "Town");
        var ground = Kit.Prop(town, "Ground", MeshSource.Plane(80, 80, 2), _materials.Get(new Color32(92, 152, 72)), Vector3.Zero, layer: Layers.Ground);
        Kit.Box(ground, new Vector3(80, 0.2f, 80), new Vector3(0, -0.1f, 0));
        // Raised 0.01 above the ground so the two planes do not coincide and flicker.
        var paving = Kit.Prop(town, "Paving", MeshSource.Plane(24, 12, 2), _materials.Get(new Color32(200, 190, 172)), new Vector3(0, 0.01f, 1.5f), layer: Layers.Ground);
        var surface = paving.AddComponent<NavSurface>();
        // Half a unit smaller than the 24 by 12 paving on each side.
        surface.Size = new Vector2(23, 11);

        var posts = Kit.Node(null, "SniperPosts");
        var post = Kit.Node(posts, "PreviewPost", new Vector3(0, 1f, -3f));
        var pos = post.AddComponent<SniperPos>();
        pos.ClampX = [-4, 30];
        pos.ClampY = [-40, 40];
        for (var i = 0; i < characters.Count; i++)
        {
            var row = i / 5;
            // Five to a row, the next row shifted half a gap to show between those in front. For i
            // = 7, row is 1 and the local position (1.5, -1, 6); the post at (0, 1, -3) makes that
            // (1.5, 0, 3), on the ground. The half turn faces the rig.
            var slot = Kit.Node(post, $"Slot{i}", new Vector3((i % 5 - 2) * 3f + row * 1.5f, -1f, 3f + row * 3f), new Vector3(0, 180, 0));
            var holder = slot.AddComponent<CharacterHolder>();
            holder.m_charRef = ContentLabels.Characters;
            holder.ID = names.Holder();
            var character = ObjectCloner.Clone(characters[i]);
            character.Transform.SetParent(slot.Transform, false);
            character.Transform.LocalScale = new Vector3(1.4f);
            holder.CurrentCharacter = character.GetComponent<Character>();
            Dress(character.GetComponent<Character>()!, Outfits[i % Outfits.Length], templates);
        }

        var rig = new RigBuilder(_materials).Build(post.Transform.Position, 0f);
        rig.Transform.LocalEulerAngles = new Vector3(5f, 0, 0);
        return [town, posts, rig];
    }

    private void Dress(Character character, (string[] Items, string? Alien, int Tattoo) outfit, IReadOnlyDictionary<string, GameObject> templates)
    {
        var palette = character.m_clothsColors;
        Recolor(character.m_topClothMat!, palette[0]);
        // A palette of one colour gives index 0, so top and bottom match; an empty one already
        // fails on the line above.
        Recolor(character.m_bottomClothMat!, palette[Math.Min(1, palette.Length - 1)]);
        foreach (var entry in outfit.Items)
        {
            // "Pistol@PocketRightPos" splits at 6 into the template key "Pistol" and the mount
            // name "PocketRightPos".
            var at = entry.IndexOf('@');
            var mount = character.GameObject.Transform.FindDeep(entry[(at + 1)..]) ?? throw new InvalidOperationException($"{character.GameObject.Name} has no mount {entry[(at + 1)..]}");
            Attach(templates[entry[..at]], mount);
        }

        if (outfit.Alien is { } alien)
        {
            var disguise = Attach(templates[alien], character.Transform);
            // Attach sets the layer of the copy's root alone, so the disguise's children need this
            // too.
            disguise.SetLayerRecursively(Layers.Crowd);
        }

        // -1 means no tattoo; otherwise the number indexes the character's own tattoo materials.
        if (outfit.Tattoo >= 0)
            character.m_fullbodyMesh!.SetSharedMaterial(0, character.m_tattoMaterials[outfit.Tattoo]);
    }

    /// <summary>
    /// Clones first, so the template stays unparented and reusable; passing false keeps its local
    /// pose relative to the mount.
    /// </summary>
    private static GameObject Attach(GameObject template, Transform mount)
    {
        var copy = ObjectCloner.Clone(template);
        copy.Transform.SetParent(mount, false);
        copy.Layer = Layers.Crowd;
        return copy;
    }

    /// <summary>
    /// Replaces the material in slot 0 instead of editing it, since other renderers may share it;
    /// the new one keeps the old kind.
    /// </summary>
    private void Recolor(SkinnedMeshRenderer garment, Color32 color)
    {
        var shared = garment.SharedMaterials[0];
        garment.SetSharedMaterial(0, _materials.Get(color, shared.Kind, "garment " + color.ToHex()[1..]));
        // Keeps the icon colour in step when the garment is also an item.
        if (garment.GameObject.GetComponent<Item>() is { } item)
            item._IconColor = color;
    }
}
