/*
 * Checks each clue's checklist icon in two ways, once per item template. The first test compares
 * the pieces listed in the icon with the parts of the item's renderers, so the picture cannot
 * drift from the model. The second works on pixels: it finds the silhouette by alpha, measures its
 * contrast against the tile's colour and computes how large the item appears in the entry's box.
 * The helpers below supply the blending, the contrast formula and the box size.
 */
using System.Numerics;
using Crowdscope.Engine;
using ScopeType = Crowdscope.Game.Item.ScopeType;

namespace Crowdscope.Game.Tests;

/// <summary>The checklist icon of every clue template: it shows that clue, large and clear on its tile.</summary>
public class ClueIconTests
{
    /// <summary>
    /// Cases are passed by name, so a failure says which clue it is.
    /// </summary>
    public static TheoryData<string> ItemTemplateNames => new(GameContent.ItemTemplates.Select(t => t.Item.GameObject.Name));

    /// <summary>
    /// Single throws when two templates share a name, so names have to be unique.
    /// </summary>
    private static Item Template(string name) => GameContent.ItemTemplates.Single(t => t.Item.GameObject.Name == name).Item;

    [Theory]
    [MemberData(nameof(ItemTemplateNames))]
    public void The_icon_draws_the_pieces_the_item_is_drawn_with(string name)
    {
        var item = Template(name);
        var icon = Assert.IsType<ItemIcon>(item._Icon?.Texture);
        // Inactive objects are included, so pieces hidden in the template count as drawn. Each
        // part takes the colour of the material in its slot.
        var drawn = item.GetComponentsInChildren<SkinnedMeshRenderer>(includeInactive: true)
            .SelectMany(r => r.Parts.Select(p => (p.Source, p.Offset, p.Rotation, p.Scale, Color: Paint(r, p.MaterialSlot))))
            .ToList();
        var pictured = icon.Parts.Select(p => (p.Source, p.Position, p.Rotation, p.Scale, p.Color)).ToList();

        // A disguise is pictured by its head; any other clue whole.
        if (item._ScopeType != ScopeType.Alien)
            Assert.Equal(drawn.Count, pictured.Count);
        foreach (var piece in pictured)
        {
            // Source and colour must be equal; offset, rotation and scale may differ by less than
            // 0.001.
            Assert.True(drawn.Any(d => d.Source == piece.Source && Near(d.Offset, piece.Position) && Near(d.Rotation, piece.Rotation) && Near(d.Scale, piece.Scale) && d.Color == piece.Color),
                $"{name}: the icon pictures {piece}, which the item is not drawn with");
        }
    }

    [Theory]
    [MemberData(nameof(ItemTemplateNames))]
    public void The_icon_stands_out_from_its_tile_and_fills_at_least_32_pixels_at_1280x720(string name)
    {
        var item = Template(name);
        var tile = Assert.IsType<IconBackdrop>(item._IconBG?.Texture).Face;
        var icon = item._Icon!.Texture;
        var opaque = new List<(int X, int Y, Color32 C)>();
        for (var y = 0; y < icon.Height; y++)
        {
            for (var x = 0; x < icon.Width; x++)
            {
                var c = icon.GetPixel(x, y);
                // A pixel belongs to the item from about half opacity on. If none does, Max below
                // throws and the test fails.
                if (c.A >= 128)
                    opaque.Add((x, y, c));
            }
        }

        // Its silhouette, the outline all round it, has to read against the tile.
        var edge = opaque.Where(p => IsEdge(icon, p.X, p.Y)).ToList();
        // An edge pixel can be partly transparent, so it is blended over the tile before its
        // contrast is measured. One in ten may fall short: of 200, 180 must reach 3:1.
        var clear = edge.Count(p => Contrast(Over(p.C, tile), tile) >= 3.0);
        Assert.True(clear >= 0.9 * edge.Count, $"{name}: only {clear} of {edge.Count} edge pixels reach 3:1 against the tile {tile}");

        // The entry draws the icon in its box at 1 px a unit at 1280 x 720.
        var box = IconBox();
        // Both ends count, hence the + 1: columns 10 to 73 are 64 pixels. The smaller ratio keeps
        // the icon's proportions, so in a 128 px icon shown in a 64 unit box those 64 pixels
        // appear as 32.
        var extent = Math.Max(opaque.Max(p => p.X) - opaque.Min(p => p.X) + 1, opaque.Max(p => p.Y) - opaque.Min(p => p.Y) + 1);
        var shown = extent * Math.Min(box.X / icon.Width, box.Y / icon.Height);
        Assert.True(shown >= 32f, $"{name}: the item is drawn {shown} px across");
    }

    /// <summary>The icon's box in the checklist entry, in interface units.</summary>
    private static Vector2 IconBox()
    {
        // Read from the entry the builder makes, so a change of layout is measured too. The icon's
        // SizeDelta is added to its background's: 80 with -16 would give 64.
        var entry = LevelInterfaceBuilder.TargetEntry();
        var icon = entry.GetComponent<TargetUI>()!.Icon!.GetComponent<UiRect>()!;
        var bg = entry.GetComponent<TargetUI>()!.IconBG!.GetComponent<UiRect>()!;
        return bg.SizeDelta + icon.SizeDelta;
    }

    /// <summary>
    /// A slot past the end uses the last material: slot 5 of two gives index 1. The renderer needs
    /// at least one material, as Clamp throws when the maximum is below the minimum.
    /// </summary>
    private static Color32 Paint(SkinnedMeshRenderer renderer, int slot) =>
        renderer.SharedMaterials[Math.Clamp(slot, 0, renderer.SharedMaterials.Count - 1)].Color.ToColor32();

    private static bool Near(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-3f;

    /// <summary>
    /// Only the four direct neighbours count, not diagonals. Beyond the texture counts as empty, so
    /// an item touching the border still has an edge there.
    /// </summary>
    private static bool IsEdge(Texture2D t, int x, int y)
    {
        foreach (var (dx, dy) in new[] { (1, 0), (-1, 0), (0, 1), (0, -1) })
        {
            var (nx, ny) = (x + dx, y + dy);
            if (nx < 0 || ny < 0 || nx >= t.Width || ny >= t.Height || t.GetPixel(nx, ny).A < 128)
                return true;
        }

        return false;
    }

    private static Color32 Over(Color32 top, Color32 under)
    {
        // Black at alpha 128 over white gives 255 * (1 - 128 / 255) = 127.
        var a = top.A / 255f;
        byte Mix(byte t, byte u) => (byte)MathF.Round(t * a + u * (1 - a));
        return new Color32(Mix(top.R, under.R), Mix(top.G, under.G), Mix(top.B, under.B));
    }

    /// <summary>The WCAG contrast ratio of two colours.</summary>
    internal static double Contrast(Color32 a, Color32 b)
    {
        // The lighter colour goes on top, so the order of arguments does not matter: black and
        // white give 1.05 / 0.05 = 21.
        var (la, lb) = (Luminance(a), Luminance(b));
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    private static double Luminance(Color32 c)
    {
        static double Channel(byte v)
        {
            // Undoes the sRGB curve, which is straight near black: 10 / 255 = 0.0392 still takes
            // the linear branch, 11 / 255 the power.
            var s = v / 255.0;
            return s <= 0.03928 ? s / 12.92 : Math.Pow((s + 0.055) / 1.055, 2.4);
        }

        return 0.2126 * Channel(c.R) + 0.7152 * Channel(c.G) + 0.0722 * Channel(c.B);
    }
}
