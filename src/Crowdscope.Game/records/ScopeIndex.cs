namespace Crowdscope.Game;

/// <summary>
/// The scope index: the vision scopes numbered 0 to 3 in unlock order (0 Item, 1 Alien, 2 Color,
/// 3 Tattoo), as "SelectedScopesIndex" and "UnlockedScopesIndex" keep them.
/// </summary>
public static class ScopeIndex
{
    /// <summary>The number of vision scopes.</summary>
    public const int Count = 4;

    private static readonly ScopeType[] Visions = [ScopeType.Item, ScopeType.Alien, ScopeType.Color, ScopeType.Tattoo];

    /// <summary>The vision scopes in unlock order.</summary>
    public static IReadOnlyList<ScopeType> All => Visions;

    /// <summary>The scope of an index; any index outside 0 to 3 is <see cref="ScopeType.None"/>.</summary>
    public static ScopeType ToScope(int index) =>
        IsValid(index) ? Visions[index] : ScopeType.None;

    /// <summary>The index of a vision scope, or -1 for a scope that is none of the four.</summary>
    public static int Of(ScopeType scope) => Array.IndexOf(Visions, scope);

    public static bool IsValid(int index) => index >= 0 && index < Count;
}
