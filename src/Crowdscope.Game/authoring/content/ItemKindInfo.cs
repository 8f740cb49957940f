/*
 * Maps each accessory kind to its storage folder, catalog labels, clue scope and type, and layer,
 * so these settings stay together in one switch. Of is the way in, and it fails for a kind it does
 * not know.
 */
namespace Crowdscope.Game;

/// <summary>Where a kind of accessory template is kept and which clue values it carries.</summary>
public sealed record ItemKindInfo(string Folder, string[] Labels, ScopeType Scope, ColorItemType Type, int Layer)
{
    /// <summary>
    /// A new kind needs an arm here, or the call throws. Type alone does not identify a kind: hand
    /// and pocket items share Pocket, and both sorts of bag share Bag, told apart by scope and
    /// layer. Each call makes a new record with a new label array; since records compare arrays by
    /// reference, two results for the same kind are not equal.
    /// </summary>
    public static ItemKindInfo Of(ItemKind kind) => kind switch
    {
        ItemKind.ItemBag => new("items/bags", [ContentLabels.ItemBags], ScopeType.Item, ColorItemType.Bag, Layers.ItemVision),
        ItemKind.ItemPocket => new("items/pockets", [ContentLabels.ItemPockets], ScopeType.Item, ColorItemType.Pocket, Layers.ItemVision),
        ItemKind.ItemHand => new("items/hands", [ContentLabels.ItemHands], ScopeType.Item, ColorItemType.Pocket, Layers.ItemVision),
        ItemKind.HairBoy => new("color/hairs-boy", [ContentLabels.ColorHairsBoy], ScopeType.Color, ColorItemType.Hair, Layers.ColorVision),
        // Glasses are found in the boy hair label as well: a saved glasses clue is rebuilt from there.
        ItemKind.Glasses => new("color/glasses", [ContentLabels.ColorHairsBoy, ContentLabels.ColorGlasses], ScopeType.Color, ColorItemType.Glasses, Layers.ColorVision),
        ItemKind.HairGirl => new("color/hairs-girl", [ContentLabels.ColorHairsGirl], ScopeType.Color, ColorItemType.Hair, Layers.ColorVision),
        ItemKind.Hat => new("color/hats", [ContentLabels.ColorHats], ScopeType.Color, ColorItemType.Hat, Layers.ColorVision),
        ItemKind.Beard => new("color/beards", [ContentLabels.ColorBeards], ScopeType.Color, ColorItemType.Beard, Layers.ColorVision),
        ItemKind.ColorBag => new("color/bags", [ContentLabels.ColorBags], ScopeType.Color, ColorItemType.Bag, Layers.ColorVision),
        ItemKind.Backpack => new("color/backpacks", [ContentLabels.ColorBackpacks], ScopeType.Color, ColorItemType.Backpack, Layers.ColorVision),
        ItemKind.Neckless => new("color/necklesses", [ContentLabels.ColorNecklesses], ScopeType.Color, ColorItemType.Neckless, Layers.ColorVision),
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "not an accessory kind"),
    };
}
