using Crowdscope.Engine;

namespace Crowdscope.Game;

/// <summary>
/// The record the level saves so that a retry rebuilds the same level. A target record describes
/// one target clue (every field set); a garment record holds only the two garment colour indexes
/// (the rest keep their zero values: no name, None, 0). Stored field by field under these names.
/// </summary>
[CopiedByValue]
public sealed record SavableItem
{
    /// <summary>Target record: the clue's <c>_UniqueName</c>. Garment record: null.</summary>
    public string? UniqueName;

    /// <summary>Target record: the clue's <c>_ScopeType</c>.</summary>
    public ScopeType ScopeType;

    /// <summary>Target record: the clue's <c>_ColorItemType</c>.</summary>
    public ColorItemType SubScopeType;

    public int TopColorIndex;

    public int BottomColorIndex;

    /// <summary>Target record: the character's tattoo index (-1 = none). Garment record: 0.</summary>
    public int TattooIndex;

    /// <summary>Target record: the character's alien index (-1 = none). Garment record: 0.</summary>
    public int AlienIndex;

    /// <summary>A target record: the clue and the look of the character carrying it.</summary>
    public static SavableItem ForTarget(Item item, int topColorIndex, int bottomColorIndex, int tattooIndex, int alienIndex) => new()
    {
        UniqueName = item._UniqueName,
        ScopeType = item._ScopeType,
        SubScopeType = item._ColorItemType,
        TopColorIndex = topColorIndex,
        BottomColorIndex = bottomColorIndex,
        TattooIndex = tattooIndex,
        AlienIndex = alienIndex,
    };

    /// <summary>A garment record: only the two garment colours.</summary>
    public static SavableItem ForGarments(int topColorIndex, int bottomColorIndex) => new()
    {
        TopColorIndex = topColorIndex,
        BottomColorIndex = bottomColorIndex,
    };
}
