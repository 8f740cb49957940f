namespace Crowdscope.Game;

/// <summary>The kinds of accessory template: each has its folder, labels, clue values and layer.</summary>
public enum ItemKind
{
    ItemBag,
    ItemPocket,
    ItemHand,
    HairBoy,
    Glasses,
    HairGirl,
    Hat,
    Beard,
    ColorBag,
    Backpack,
    Neckless,
}
