/*
 * Starts levels headless and checks what a start leaves behind: the post, crowd, targets, scope,
 * sniper limits, notices, and the order and completeness of the store writes. The first-run tests
 * share one run, already stepped until playable, and only read from it. The other tests each build
 * a LevelRun of their own, whose prepare action fills the stores before the scene loads, so the
 * level meets those values as if an earlier session had saved them. Playable then steps the loop,
 * while tests about the very first frames step it by hand.
 */
using System.Text.Json;
using Crowdscope.Engine;
using ScopeType = Crowdscope.Game.Item.ScopeType;

namespace Crowdscope.Game.Tests;

/// <summary>The first run from empty stores, played up to the moment the level is playable.</summary>
public sealed class FirstRunFixture : IDisposable
{
    /// <summary>
    /// No data directory is passed, so the run makes a temporary one and starts from empty stores.
    /// Playable asserts within 900 frames (15 s of game time); a level that stays in loading
    /// therefore breaks the fixture, and with it the tests that share it.
    /// </summary>
    internal LevelRun Run { get; } = new LevelRun(seed: 1).Playable();

    public void Dispose() => Run.Dispose();
}

public sealed class FirstRunTests(FirstRunFixture fixture) : IClassFixture<FirstRunFixture>
{
    /// <summary>
    /// The same live run serves all tests of this class, and xUnit promises no order between them.
    /// Tests here must only read: a kill or a further step would change what the next one sees.
    /// </summary>
    private LevelRun Run => fixture.Run;

    [Fact]
    public void Level_one_plays_the_onboarding_values_at_the_first_post()
    {
        var level = Run.Level;
        Assert.Equal(0, level.SniperPosIndex);
        Assert.Equal(4, level.Holders.Count);
        // The crowd must be the first four holders in hierarchy order under the post, not just
        // four of them, and in that order.
        Assert.Equal(level.SniperPoses[0].GetComponentsInChildren<CharacterHolder>().Take(4), level.Holders);
        Assert.Equal(1, level.TargetCount);
        Assert.Equal(4, level.m_maxWrongTarget);
        Assert.Equal(ScopeType.Item, level.LevelScope);
        Assert.False(level.IsRetry);
        Assert.Single(level.m_targetItems);
        Assert.True(level.m_targetItems[0]._IsSuspicious);
        Assert.Equal(ScopeType.Item, level.m_targetItems[0]._ScopeType);
        // The notices are parsed from the SDK's events file, so a start reported twice would show
        // up as a second entry.
        Assert.Equal([("LevelStarted", 1L)], Run.Notices());
        Assert.Empty(Run.Problems());
    }

    [Fact]
    public void The_sniper_stands_at_the_post_looking_its_way_with_its_limits_and_the_level_scope()
    {
        var level = Run.Level;
        var post = level.SniperPoses[0];
        var sniper = level.Sniper!;
        Assert.Equal(post.Transform.Position, sniper.m_mainPos);
        // The rotation is judged by where it turns the unit Z axis, within 1e-4, because two
        // different quaternions can stand for the same rotation and floats round.
        Assert.True(System.Numerics.Vector3.Distance(post.Transform.Forward, System.Numerics.Vector3.Transform(System.Numerics.Vector3.UnitZ, sniper.m_mainRot)) < 1e-4f);
        // Same, not Equal: the sniper must hold the post's own clamp objects.
        Assert.Same(post.ClampX, sniper.m_clampX);
        Assert.Same(post.ClampY, sniper.m_clampY);
        Assert.Equal(post.ZoomInFOV, sniper.m_zoomInFOV);
    }

    [Fact]
    public void A_fresh_level_writes_the_store_in_order_and_the_saved_level_matches_the_crowd()
    {
        // Recording begins after the prepare step, so this is the whole list of writes from the
        // scene load until play. The slot and garment keys come four times for a crowd of four,
        // and the target key once for the one target.
        Assert.Equal(
            ["SelectedScopesIndex", "SniperPosIndex", "MaxTargetItems",
             "CharHolderIndexes", "CharHolderIndexes", "CharHolderIndexes", "CharHolderIndexes",
             "CharTargets",
             "CharCloths", "CharCloths", "CharCloths", "CharCloths"],
            Run.Writes);
        var stores = Run.Stores;
        Assert.Equal(0, stores.SelectedScopesIndex);
        Assert.Equal(0, stores.SniperPosIndex);
        Assert.Equal(1, stores.MaxTargetItems);
        Assert.False(stores.LoadLastScene);
        var holders = Run.Level.Holders;
        // Whole maps are compared, so a missing slot fails and so does an entry left over for a
        // slot that is not in play.
        Assert.Equal(holders.ToDictionary(h => h.ID, h => h.CurrentCharacter!.UniqueCharName), stores.CharHolderIndexes);
        Assert.Equal(holders.ToDictionary(h => h.ID, h => SavableItem.ForGarments(h.CurrentCharacter!.TopColorIndex, h.CurrentCharacter.BottomColorIndex)), stores.CharCloths);
        // Single also proves that exactly one character carries the chosen clue; the expected save
        // entry below is then built from that live character.
        var target = Run.Targets.Single();
        var clue = Run.Level.m_targetItems[0];
        Assert.Equal(
            new Dictionary<int, SavableItem> { [target.Holder!.ID] = SavableItem.ForTarget(clue, target.TopColorIndex, target.BottomColorIndex, target.TattooIndex, target.AlienIndex) },
            stores.CharTargets);
    }

    [Fact]
    public void Targets_are_chosen_on_the_first_whole_second_and_play_begins_a_second_after_the_re_skin()
    {
        // One line is logged per chosen target, and level one has one target.
        var line = Assert.Single(Run.TargetLogLines());
        var target = Run.Targets.Single();
        Assert.Contains(target.UniqueCharName, line);
        Assert.Contains("|" + Run.Level.m_targetItems[0]._UniqueName, line);
        var chosenAt = Run.Log.Entries.Single(e => e.Message == line).Frame;
        // At 1/60 s a step, frame 60 is the first whole second; two frames of slack are allowed.
        Assert.InRange(chosenAt, 60, 62);
        // The re-skin of three characters takes a few frames; the garment step waits one second after it.
        Assert.InRange(Run.Level.PlayableAt - chosenAt / 60.0, 1.0, 1.5);
    }

    [Fact]
    public void Only_the_target_carries_a_suspicious_item_after_the_re_skin()
    {
        Assert.All(Run.Others, c => Assert.DoesNotContain(c.Items, i => i._IsSuspicious));
        // Others only leaves out characters holding the very target instance. Comparing names also
        // catches a second copy of the clue on somebody else, which would make the target
        // ambiguous.
        Assert.All(Run.Others, c => Assert.DoesNotContain(c.Items, i => i._UniqueName == Run.Level.m_targetItems[0]._UniqueName));
    }
}

public class OnboardingTests
{
    /// <summary>
    /// The columns after the level number are the scope index stored beforehand, then the expected
    /// post, slots, targets and wrong shots. The level 3 row stores scope 2 on purpose, to show
    /// that the fixed item scope wins over it.
    /// </summary>
    [Theory]
    [InlineData(2, 0, 1, 6, 2, 4)]
    [InlineData(3, 2, 2, 8, 2, 4)]
    public void Levels_two_and_three_use_their_fixed_post_crowd_and_item_scope(int levelNumber, int storedScope, int post, int slots, int targets, int wrongShots)
    {
        using var run = new LevelRun(seed: 3, prepare: s =>
        {
            s.Level = levelNumber;
            s.SelectedScopesIndex = storedScope;
        }).Playable();
        var level = run.Level;
        Assert.Equal(post, level.SniperPosIndex);
        Assert.Equal(slots, level.Holders.Count);
        Assert.Equal(targets, level.TargetCount);
        Assert.Equal(targets, level.m_targetItems.Count);
        Assert.Equal(wrongShots, level.m_maxWrongTarget);
        Assert.Equal(ScopeType.Item, level.LevelScope);
        // The override reaches the store too: in the level 3 row the 2 set above has become 0.
        Assert.Equal(0, run.Stores.SelectedScopesIndex);
        Assert.Equal([("LevelStarted", (long)levelNumber)], run.Notices());
    }

    [Theory]
    [InlineData(0, ScopeType.Item, false)]
    [InlineData(1, ScopeType.Alien, false)]
    [InlineData(2, ScopeType.Color, true)]
    [InlineData(3, ScopeType.Tattoo, false)]
    public void From_level_four_on_the_stored_scope_plays_and_only_color_turns_the_view_grey(int storedScope, ScopeType scope, bool grey)
    {
        // The budget of 1800 frames is 30 s of game time, twice the default.
        using var run = new LevelRun(seed: 5, prepare: s =>
        {
            s.Level = 6;
            s.SelectedScopesIndex = storedScope;
        }).Playable(1800);
        var level = run.Level;
        Assert.Equal(scope, level.LevelScope);
        Assert.Equal(storedScope, run.Stores.SelectedScopesIndex);
        Assert.Equal(grey, level.m_BWVol!.ActiveSelf);
        Assert.Equal(2, level.m_maxWrongTarget);
        Assert.All(level.m_targetItems, i => Assert.Equal(scope, i._ScopeType));
        // Each child of the post counts as a slot here, in contrast to the fixed crowd sizes of
        // levels one to three.
        Assert.Equal(level.SniperPoses[level.SniperPosIndex].Transform.ChildCount, level.Holders.Count);
        // The value set in prepare is not recorded, so this shows that the level itself leaves a
        // valid index unwritten.
        Assert.DoesNotContain("SelectedScopesIndex", run.Writes);
    }

    /// <summary>
    /// One value above and one below the valid range of 0 to 3.
    /// </summary>
    [Theory]
    [InlineData(7)]
    [InlineData(-3)]
    public void A_stored_scope_index_outside_the_four_scopes_plays_the_item_scope_and_is_written_back(int stored)
    {
        using var run = new LevelRun(seed: 5, prepare: s =>
        {
            s.Level = 5;
            s.SelectedScopesIndex = stored;
        }).Playable(1800);
        Assert.Equal(ScopeType.Item, run.Level.LevelScope);
        Assert.Equal(0, run.Stores.SelectedScopesIndex);
        Assert.NotEmpty(run.Level.m_targetItems);
        // The logged problem names the rejected value, for example "scope index 7", although the
        // store already holds 0.
        Assert.Contains(run.Problems(), p => p.Contains($"scope index {stored}"));
    }

    [Fact]
    public void From_level_four_on_the_target_count_is_drawn_within_the_slots_and_stored()
    {
        var counts = new List<int>();
        foreach (var seed in Enumerable.Range(20, 8))
        {
            using var run = new LevelRun(seed, prepare: s => s.Level = 4);
            // The count is drawn and stored within the first three steps, so the run need not go
            // on until the level is playable.
            run.Loop.Run(3);
            var level = run.Level;
            // Four is the ceiling, lowered to the number of slots when the crowd is smaller.
            Assert.InRange(level.TargetCount, 1, Math.Min(4, level.Holders.Count));
            Assert.Equal(level.TargetCount, run.Stores.MaxTargetItems);
            counts.Add(level.TargetCount);
        }

        // Two different counts among eight fixed seeds are enough to tell a draw from a constant.
        Assert.True(counts.Distinct().Count() >= 2, $"every draw gave {counts[0]}");
    }

    [Fact]
    public void The_level_starts_on_the_sdk_ready_notice_on_the_first_load_and_at_creation_on_a_reload()
    {
        // Playable is left out on purpose: the run has loaded the scene but taken no step, which
        // is the only moment to see the level before the SDK's notice arrives.
        using var run = new LevelRun(seed: 2);
        var first = run.Level;
        Assert.False(first.IsLoading);
        run.Loop.Step();
        Assert.True(first.IsLoading);
        Assert.Single(run.Notices());

        run.Loop.ReloadScene();
        run.Loop.Step();
        var second = run.Level;
        Assert.NotSame(first, second);
        // The SDK was ready when the reloaded level was created: it started at once, and only once.
        Assert.True(second.IsLoading);
        // Extra steps give a late second start the chance to show itself; it would add a third
        // notice to the two expected below.
        run.Loop.Run(5);
        Assert.Equal([("LevelStarted", 1L), ("LevelStarted", 1L)], run.Notices());
    }
}

public sealed class LevelStartSaveTests
{
    /// <summary>
    /// A stop part-way through storing the targets or the garment colours must never leave some
    /// slots stored without the others: at every write of those maps, save.json on the disk holds
    /// either none of the level's entries or all of them.
    /// </summary>
    [Fact]
    public void A_level_start_stores_its_targets_and_garment_colours_each_in_one_write_of_the_save()
    {
        // The draw of the target count depends on the seed, so seeds 20 to 27 are tried until one
        // gives at least two targets. With a single target, a partly stored map could not be told
        // from a complete one.
        foreach (var seed in Enumerable.Range(20, 8))
        {
            var onDisk = new List<(string Key, int Entries)>();
            using var run = new LevelRun(seed, prepare: s => s.Level = 4);
            // The handler reads save.json at the moment a write is announced, so it catches the
            // state a stop at that point would leave behind.
            run.Stores.Save.ValueWritten += key =>
            {
                if (key is "CharTargets" or "CharCloths")
                    onDisk.Add((key, EntriesOnDisk(run.DataDir, key)));
            };
            run.Playable();
            if (run.Level.TargetCount < 2)
                continue;

            var targets = run.Stores.CharTargets.Count;
            var cloths = run.Stores.CharCloths.Count;
            Assert.True(cloths >= 2 && targets >= 2);
            // The finished file must agree with the store first; only then are these counts a
            // valid measure of "all entries" for the checks that follow.
            Assert.Equal(targets, EntriesOnDisk(run.DataDir, "CharTargets"));
            Assert.Equal(cloths, EntriesOnDisk(run.DataDir, "CharCloths"));
            // With three targets, for instance, 0 and 3 are accepted at any write, while 1 or 2
            // would mean a partial save.
            Assert.All(onDisk.Where(w => w.Key == "CharTargets"), w => Assert.Contains(w.Entries, new[] { 0, targets }));
            Assert.All(onDisk.Where(w => w.Key == "CharCloths"), w => Assert.Contains(w.Entries, new[] { 0, cloths }));
            return;
        }

        // Reached only when all eight seeds were skipped; failing here keeps the test from passing
        // without having checked anything.
        Assert.Fail("no seed gave a level of two targets or more");
    }

    /// <summary>
    /// Counts a map's entries in the file itself, bypassing the stores. An absent key counts as 0,
    /// as does a value that is neither object nor array; a missing or malformed file throws.
    /// </summary>
    private static int EntriesOnDisk(string dataDir, string key)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(dataDir, "save.json")));
        if (!doc.RootElement.TryGetProperty(key, out var map))
            return 0;
        return map.ValueKind switch
        {
            JsonValueKind.Object => map.EnumerateObject().Count(),
            JsonValueKind.Array => map.GetArrayLength(),
            _ => 0,
        };
    }
}
