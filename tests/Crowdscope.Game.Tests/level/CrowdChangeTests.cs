/*
 * Checks that picking another scope and closing the menu swaps the whole crowd without touching
 * the rest of the level. ChangeScope plays the menu's steps in order, the run is driven until the
 * level is playable again, and AssertOneCurrentCrowdOf compares slots, characters, targets and
 * stores with each other. The change is made during play, at three moments of loading, and after
 * the level has ended, where it must rebuild nothing.
 */
using Crowdscope.Engine;
using ScopeType = Crowdscope.Game.Item.ScopeType;

namespace Crowdscope.Game.Tests;

/// <summary>A change of scope in the scopes menu replaces the crowd at the same post, whenever it comes.</summary>
public class CrowdChangeTests
{
    /// <summary>
    /// The stores are filled before the level starts. The run is returned before it is playable, so
    /// a test can step in while the crowd is still loading.
    /// </summary>
    private static LevelRun LevelFour(int seed = 11) =>
        new(seed, prepare: s =>
        {
            s.Level = 4;
            s.UnlockedScopesIndex = 3;
        });

    /// <summary>What a player does in the menu: pick a vision (the menu stores it), then close the menu.</summary>
    private static void ChangeScope(LevelRun run, ScopeType scope)
    {
        // The stored index is set before the click, in the order the menu does it.
        run.Stores.SelectedScopesIndex = ScopeIndex.Of(scope);
        run.Level.UI_OnVisionBtnClick(scope);
        run.Level.UI_OnCloseScopesMenu(true);
    }

    /// <summary>
    /// Holds when a single crowd of the given scope fills the slots and the stores describe that
    /// same crowd.
    /// </summary>
    private static void AssertOneCurrentCrowdOf(LevelRun run, ScopeType scope)
    {
        var level = run.Level;
        Assert.Equal(level.Holders.Count, level.m_levelCharacters.Count);
        Assert.All(level.Holders, h => Assert.True(h.IsCurrentLoad(h.CurrentCharacter), $"slot {h.ID} holds no character of the new crowd"));
        // A leftover from the replaced crowd would be a second child under its slot.
        Assert.All(level.Holders, h => Assert.Single(h.Transform.Children));
        // The level's list is sorted by slot before comparing, so the order in which characters
        // were added to it does not matter.
        Assert.Equal(level.Holders.Select(h => h.CurrentCharacter), level.m_levelCharacters.OrderBy(c => level.Holders.ToList().IndexOf(c.Holder!)));
        Assert.Equal(level.TargetCount, level.m_targetItems.Count);
        Assert.All(level.m_targetItems, i => Assert.Equal(scope, i._ScopeType));
        Assert.All(level.m_targetItems, i => Assert.Contains(level.m_levelCharacters, c => c.Items.Contains(i)));
        // The stored names must be those of the new crowd, or a later retry would rebuild
        // characters that are no longer there.
        Assert.Equal(level.Holders.ToDictionary(h => h.ID, h => h.CurrentCharacter!.UniqueCharName), run.Stores.CharHolderIndexes);
        Assert.Equal(level.Holders.Select(h => h.ID).Order(), run.Stores.CharCloths.Keys.Order());
    }

    [Fact]
    public void A_change_during_play_reloads_the_crowd_at_the_same_post_and_keeps_the_wrong_shots()
    {
        using var run = LevelFour().Playable(1800);
        var level = run.Level;
        var post = level.SniperPosIndex;
        var count = level.TargetCount;
        var oldCrowd = run.Crowd;
        // One wrong kill does not yet lose the level, and it leaves a count that the reload has to
        // preserve.
        run.Kill(run.Others[0]);
        run.Stores.LoadLastScene = true;

        run.Stores.SelectedScopesIndex = 1;
        level.UI_OnVisionBtnClick(ScopeType.Alien);
        // The pick alone clears the retry flag, and the crowd keeps its scope until the menu closes.
        Assert.False(run.Stores.LoadLastScene);
        // The pick changes the level's scope at once while play goes on with the old crowd; the
        // reload waits for the menu to close.
        Assert.Equal(ScopeType.Alien, level.LevelScope);
        Assert.True(level.IsPlaying);
        // Cleared here so that the later checks see the writes of the reload and not those of the
        // first start.
        run.Writes.Clear();
        level.UI_OnCloseScopesMenu(true);
        Assert.True(level.IsLoading);
        Assert.Empty(level.m_targetItems);
        Assert.Empty(level.UI!.TargetItems);
        var selections = run.TargetLogLines().Count;

        run.Playable(1800);
        Assert.All(oldCrowd, c => Assert.True(c.GameObject.IsDestroyed));
        Assert.Equal(post, level.SniperPosIndex);
        Assert.Equal(count, level.TargetCount);
        Assert.Equal(1, level.WrongShots);
        // Each target selection logs one line, so the reload must add exactly as many lines as
        // there are targets; more would mean that selection ran twice.
        Assert.Equal(selections + count, run.TargetLogLines().Count);
        AssertOneCurrentCrowdOf(run, ScopeType.Alien);
        Assert.DoesNotContain("SniperPosIndex", run.Writes);
        Assert.DoesNotContain("MaxTargetItems", run.Writes);
        // The first notice belongs to the original start and is skipped; the swap must not
        // announce the level again.
        Assert.DoesNotContain(run.Notices().Skip(1), n => n.Event == "LevelStarted");
    }

    [Theory]
    [InlineData("slots loading")]
    [InlineData("re-skin running")]
    [InlineData("garment step pending")]
    public void A_change_while_the_crowd_loads_or_dresses_never_mixes_two_crowds(string stage)
    {
        using var run = LevelFour(seed: 12);
        // Each stage is recognised by its first visible sign: a character in the list, a line from
        // target selection, or a pending LoadCloths call. The last arm takes any other name, so a
        // new stage needs its own arm.
        Func<bool> reached = stage switch
        {
            "slots loading" => () => run.Level.m_levelCharacters.Count > 0,
            "re-skin running" => () => run.TargetLogLines().Count > 0,
            _ => () => run.Level.IsInvoking("LoadCloths"),
        };
        Assert.True(run.Loop.RunUntil(reached, 600), stage);
        Assert.True(run.Level.IsLoading);
        ChangeScope(run, ScopeType.Tattoo);
        run.Playable(1800);
        AssertOneCurrentCrowdOf(run, ScopeType.Tattoo);
        // Nothing of the first crowd acts later: no second garment step, no stray character.
        var playableAt = run.Level.PlayableAt;
        // Gives work left over from the first crowd time to surface before the same checks are
        // repeated.
        run.Loop.RunSeconds(3);
        AssertOneCurrentCrowdOf(run, ScopeType.Tattoo);
        // An unchanged time shows that the level did not enter play a second time.
        Assert.Equal(playableAt, run.Level.PlayableAt);
        // The counts shown in the UI must add up to the targets; entries left from the first crowd
        // would make the sum too high.
        Assert.Equal(run.Level.m_targetItems.Count, run.Level.UI!.TargetItems.Sum(t => t.ItemCount));
        Assert.DoesNotContain(run.Problems(), p => p.Contains("failed"));
    }

    [Fact]
    public void Closing_the_menu_without_a_change_changes_nothing()
    {
        using var run = LevelFour().Playable(1800);
        var crowd = run.Crowd;
        run.Writes.Clear();
        run.Level.UI_OnCloseScopesMenu(false);
        run.Loop.Run(5);
        Assert.True(run.Level.IsPlaying);
        Assert.Equal(crowd, run.Crowd);
        Assert.Empty(run.Writes);
    }

    [Fact]
    public void After_the_end_a_change_rebuilds_nothing_and_only_clears_the_retry_flag()
    {
        using var run = LevelFour().Playable(1800);
        var crowd = run.Crowd;
        // Two wrong kills lose this level, and the loss sets the retry flag that the change then
        // has to clear.
        run.Kill(run.Others[0]);
        run.Kill(run.Others[1]);
        Assert.Equal(LevelResult.Lose, run.Level.Result);
        Assert.True(run.Stores.LoadLastScene);
        ChangeScope(run, ScopeType.Color);
        run.Loop.Run(5);
        Assert.False(run.Stores.LoadLastScene);
        Assert.False(run.Level.IsLoading);
        Assert.Equal(crowd, run.Crowd);
    }
}
