/*
 * Decides whether a clue can be counted in an entry already on the checklist. LevelUI.ChooseEntry
 * tries one rule of All over the entries before it moves to the next, so an earlier rule's match
 * on entry 5 beats a later rule's match on entry 0. The rules keep no state; the public ones
 * combine the private comparisons below.
 */
namespace Crowdscope.Game;

/// <summary>
/// When a target clue belongs in an existing checklist entry, in rule order: the same top
/// garment colour, the same bottom garment colour, the same tattoo, the same alien disguise, the
/// same item template. An index of -1 (no tattoo, no disguise, no colour) never matches.
/// </summary>
internal static class ChecklistRules
{
    public static readonly Func<TargetUI, Item, bool>[] All = [TopGarmentColor, BottomGarmentColor, Tattoo, Alien, SameClue];

    public static bool TopGarmentColor(TargetUI entry, Item clue) =>
        GarmentColor(entry, clue, ColorItemType.TopCloth, c => c.TopColorIndex);

    public static bool BottomGarmentColor(TargetUI entry, Item clue) =>
        GarmentColor(entry, clue, ColorItemType.BottomCloth, c => c.BottomColorIndex);

    public static bool Tattoo(TargetUI entry, Item clue) =>
        SameName(entry, clue) && SameVariant(entry, clue, c => c.TattooIndex);

    public static bool Alien(TargetUI entry, Item clue) =>
        SameName(entry, clue) && SameVariant(entry, clue, c => c.AlienIndex);

    /// <summary>
    /// Alien and tattoo clues are kept out because a shared name is not enough for them: a clue
    /// with tattoo 2, refused by Tattoo for an entry with tattoo 3, would otherwise join it here.
    /// </summary>
    public static bool SameClue(TargetUI entry, Item clue) =>
        SameName(entry, clue) && clue._ScopeType is not (ScopeType.Alien or ScopeType.Tattoo);

    private static bool GarmentColor(TargetUI entry, Item clue, ColorItemType garment, Func<Character, int> colorIndex)
    {
        if (clue._ColorItemType == ColorItemType.None || entry.ItemColorType == ColorItemType.None)
            return false;
        // Entry, clue and rule must agree on the garment, so top colour 4 never matches bottom
        // colour 4.
        if (entry.ItemColorType != clue._ColorItemType || entry.ItemColorType != garment)
            return false;
        // A clue without a character passes here only if the entry's name is null too; the null
        // test below then refuses it.
        if (entry.ItemCharacterName == "-1" || !string.Equals(entry.ItemCharacterName, TargetUI.CharacterOf(clue)?.UniqueCharName, StringComparison.Ordinal))
            return false;
        var entryCharacter = entry.ClueCharacter;
        var clueCharacter = TargetUI.CharacterOf(clue);
        // Testing one side for -1 is enough, since the equality below then excludes it on the
        // other.
        if (entryCharacter is null || clueCharacter is null || colorIndex(entryCharacter) == -1)
            return false;
        return colorIndex(entryCharacter) == colorIndex(clueCharacter);
    }

    private static bool SameName(TargetUI entry, Item clue) =>
        string.Equals(entry.ItemUniqueName, clue._UniqueName, StringComparison.Ordinal);

    private static bool SameVariant(TargetUI entry, Item clue, Func<Character, int> variant)
    {
        var entryCharacter = entry.ClueCharacter;
        var clueCharacter = TargetUI.CharacterOf(clue);
        if (entryCharacter is null || clueCharacter is null)
            return false;
        var a = variant(entryCharacter);
        var b = variant(clueCharacter);
        return a != -1 && b != -1 && a == b;
    }
}
