/*
 * Pins the mapping between the indexes 0 to 3 and the four vision scopes, in both directions. The
 * index is not the enum's number: Item has index 0 but enum value 2, so a cast cannot replace the
 * lookup.
 */
using ScopeType = Crowdscope.Game.Item.ScopeType;

namespace Crowdscope.Game.Tests;

public class ScopeIndexTests
{
    [Theory]
    [InlineData(0, ScopeType.Item)]
    [InlineData(1, ScopeType.Alien)]
    [InlineData(2, ScopeType.Color)]
    [InlineData(3, ScopeType.Tattoo)]
    [InlineData(-1, ScopeType.None)]
    [InlineData(4, ScopeType.None)]
    [InlineData(7, ScopeType.None)]
    [InlineData(int.MinValue, ScopeType.None)]
    public void An_index_names_its_scope_and_any_other_index_none(int index, ScopeType expected) =>
        Assert.Equal(expected, ScopeIndex.ToScope(index));

    /// <summary>
    /// Head and Invisible are real scopes without an index, so they give -1 just as None does.
    /// </summary>
    [Theory]
    [InlineData(ScopeType.Item, 0)]
    [InlineData(ScopeType.Alien, 1)]
    [InlineData(ScopeType.Color, 2)]
    [InlineData(ScopeType.Tattoo, 3)]
    [InlineData(ScopeType.None, -1)]
    [InlineData(ScopeType.Head, -1)]
    [InlineData(ScopeType.Invisible, -1)]
    public void A_vision_scope_gives_back_its_index_and_the_others_minus_one(ScopeType scope, int expected) =>
        Assert.Equal(expected, ScopeIndex.Of(scope));
}
