/*
 * Loses a level, starts the game again on the same data directory and checks whether the saved
 * level comes back or a fresh one replaces it. PlayAndLose takes a picture of the level and leaves
 * the retry flag and the save behind; a second LevelRun on that directory then reads them. Between
 * the two, a test can damage the save, either through the prepare callback or through stores
 * opened by StoresOn. A restored level is recognised by IsRetry and by the absence of target log
 * lines. When the save proves unusable only after loading has begun, the level reloads the scene,
 * and the tests wait for a new LevelManager.
 */
using Crowdscope.Engine;
using ScopeType = Crowdscope.Game.Item.ScopeType;

namespace Crowdscope.Game.Tests;

/// <summary>A lost level, played again after a restart of the game: the same level, or a fresh one when the save cannot give it.</summary>
public class RetryTests
{
    /// <summary>What a player sees of a level: post, who stands where, the targets with their clues, every garment colour, the count.</summary>
    private sealed record LevelPicture(
        int Post,
        int Count,
        Dictionary<int, string> Names,
        List<(int Slot, string Clue)> Targets,
        Dictionary<int, (int Top, int Bottom)> Colours);

    /// <summary>
    /// Single makes this throw if a target clue is carried by no character or by two. Tests compare
    /// the picture field by field, since the record's own equality would compare its dictionaries
    /// and list by reference.
    /// </summary>
    private static LevelPicture Picture(LevelRun run)
    {
        var level = run.Level;
        return new LevelPicture(
            level.SniperPosIndex,
            level.TargetCount,
            level.Holders.ToDictionary(h => h.ID, h => h.CurrentCharacter!.UniqueCharName),
            level.m_targetItems.Select(i => (level.Holders.Single(h => h.CurrentCharacter!.Items.Contains(i)).ID, i._UniqueName)).ToList(),
            level.Holders.ToDictionary(h => h.ID, h => (h.CurrentCharacter!.TopColorIndex, h.CurrentCharacter.BottomColorIndex)));
    }

    /// <summary>Plays level 4 (with its stored scope) until lost, and gives back what it looked like.</summary>
    private static LevelPicture PlayAndLose(string data, int scopeIndex, int seed)
    {
        using var run = new LevelRun(seed, dataDir: data, prepare: s =>
        {
            s.Level = 4;
            s.SelectedScopesIndex = scopeIndex;
            s.UnlockedScopesIndex = 3;
        }).Playable(1800);
        // Taken before any kill, so it shows the whole crowd and all the open clues.
        var picture = Picture(run);
        var others = run.Others;
        // Two wrong shots lose level 4. Disposing the run leaves the directory in place, because
        // the caller owns it.
        run.Kill(others[0]);
        run.Kill(others[1]);
        Assert.True(run.Stores.LoadLastScene);
        return picture;
    }

    [Theory]
    [InlineData(0, 41)]
    [InlineData(1, 42)]
    [InlineData(2, 63)]
    [InlineData(3, 44)]
    public void A_retry_restores_the_post_the_characters_the_clues_the_colours_and_the_count(int scopeIndex, int seed)
    {
        using var data = new TempDataDirectory();
        var lost = PlayAndLose(data.Path, scopeIndex, seed);
        // The seed differs from the lost run, so equal pictures must come from the save and not
        // from repeating the same random draws.
        using var retry = new LevelRun(seed + 100, dataDir: data.Path).Playable(1800);
        Assert.True(retry.Level.IsRetry);
        var again = Picture(retry);
        Assert.Equal(lost.Post, again.Post);
        Assert.Equal(lost.Count, again.Count);
        Assert.Equal(lost.Names, again.Names);
        Assert.Equal(lost.Colours, again.Colours);
        // The targets come back in slot order, whatever order they were drawn in.
        var slotOrder = retry.Level.Holders.Select(h => h.ID).ToList();
        // If the clues were drawn for the third slot and then the first, the lost list has that
        // order while the retry lists the first slot before the third; sorting by slot position
        // makes them comparable.
        Assert.Equal(lost.Targets.OrderBy(t => slotOrder.IndexOf(t.Slot)), again.Targets);
        Assert.Equal(0, retry.Level.WrongShots);
        // No target is drawn on a retry, and the saved keys checked below are read without being
        // written again.
        Assert.Empty(retry.TargetLogLines());
        Assert.DoesNotContain("SniperPosIndex", retry.Writes);
        Assert.DoesNotContain("CharTargets", retry.Writes);
        Assert.DoesNotContain("CharCloths", retry.Writes);
        Assert.DoesNotContain(retry.Problems(), p => p.Contains("failed"));
        // The retry flag stays: a further start restores the same level again.
        Assert.True(retry.Stores.LoadLastScene);
    }

    [Fact]
    public void Winning_the_retry_clears_the_flag_and_the_next_start_is_a_fresh_level()
    {
        using var data = new TempDataDirectory();
        PlayAndLose(data.Path, 0, 45);
        using (var retry = new LevelRun(46, dataDir: data.Path).Playable(1800))
        {
            // Targets is evaluated once, before the loop, so the kills can close clues without
            // disturbing the iteration.
            foreach (var t in retry.Targets)
                retry.Kill(t);
            Assert.Equal(LevelResult.Win, retry.Level.Result);
            Assert.False(retry.Stores.LoadLastScene);
        }

        using var next = new LevelRun(47, dataDir: data.Path).Playable(1800);
        Assert.False(next.Level.IsRetry);
        Assert.NotEmpty(next.TargetLogLines());
    }

    /// <summary>
    /// Each entry pairs a label, shown if the retry check fails, with an edit that damages one part
    /// of a good save. The edits assign a whole new value to the store property, and Skip(1) drops
    /// a single slot, so the rest of the save stays valid.
    /// </summary>
    public static TheoryData<string, Action<GameStores>> BrokenSaves => new()
    {
        { "a post the scene lacks", s => s.SniperPosIndex = 9 },
        { "a slot without a character", s => s.CharHolderIndexes = s.CharHolderIndexes.Skip(1).ToDictionary() },
        { "a slot without garments (a save stopped half way)", s => s.CharCloths = s.CharCloths.Skip(1).ToDictionary() },
        { "no target at all", s => s.CharTargets = new Dictionary<int, SavableItem>() },
    };

    [Theory]
    [MemberData(nameof(BrokenSaves))]
    public void A_save_that_does_not_describe_the_whole_level_starts_a_fresh_one(string fault, Action<GameStores> breakSave)
    {
        using var data = new TempDataDirectory();
        PlayAndLose(data.Path, 0, 48);
        // The edit runs before LevelRun starts recording writes, so it does not show in Writes,
        // and the first recorded key is the level's own.
        using var retry = new LevelRun(49, dataDir: data.Path, prepare: breakSave).Playable(1800);
        Assert.False(retry.Level.IsRetry, fault);
        Assert.NotEmpty(retry.TargetLogLines());
        Assert.Contains(retry.Problems(), p => p.Contains("cannot be restored"));
        // The retry flag is cleared before anything else is stored.
        Assert.Equal("LoadLastScene", retry.Writes[0]);
        Assert.False(retry.Stores.LoadLastScene);
    }

    [Fact]
    public void A_saved_clue_that_does_not_come_back_leaves_that_slot_without_a_target_and_none_coming_back_starts_afresh()
    {
        using var data = new TempDataDirectory();
        var lost = PlayAndLose(data.Path, 0, 50);
        var stores = StoresOn(data.Path);
        var targets = stores.CharTargets;
        // Copied first because the edit below changes the targets dictionary itself; the second
        // half of the test starts again from this copy.
        var saved = new Dictionary<int, SavableItem>(targets);
        // A slot that had no target, so the false clue is added beside the real ones and replaces
        // none of them.
        var extra = lost.Names.Keys.First(id => !targets.ContainsKey(id));
        targets[extra] = SavableItem.ForGarments(0, 0) with { UniqueName = "no such clue", ScopeType = ScopeType.Item };
        stores.CharTargets = targets;

        using (var retry = new LevelRun(51, dataDir: data.Path).Playable(1800))
        {
            Assert.True(retry.Level.IsRetry);
            // Both lists are sorted because only the set of clues matters here; the false one is
            // missing and the real ones are all back.
            Assert.Equal(lost.Targets.Select(t => t.Clue).Order(), retry.Level.m_targetItems.Select(i => i._UniqueName).Order());
            Assert.Contains(retry.Problems(), p => p.Contains("no such clue"));
        }

        // Now every saved clue has an unknown name, so nothing can be restored.
        stores.CharTargets = saved.ToDictionary(e => e.Key, e => e.Value with { UniqueName = "gone" });
        // Playable is not called yet, as this first level is the one that gives up and must be
        // kept for comparison.
        using var hopeless = new LevelRun(52, dataDir: data.Path);
        var first = hopeless.Level;
        Assert.True(hopeless.Loop.RunUntil(() => hopeless.Scene.FindComponent<LevelManager>() != first, 600));
        Assert.Contains(hopeless.Problems(), p => p.Contains("no saved target could be restored"));
        hopeless.Playable(1800);
        Assert.False(hopeless.Level.IsRetry);
    }

    [Fact]
    public void A_saved_colour_or_tattoo_out_of_range_is_one_warning_naming_the_slot_and_the_value()
    {
        using var data = new TempDataDirectory();
        var lost = PlayAndLose(data.Path, 3, 44);
        var stores = StoresOn(data.Path);
        var cloths = stores.CharCloths;
        var clothSlot = cloths.Keys.First();
        // Colour 99 and tattoo 40 lie outside their ranges, while the rest of each entry stays as
        // it was saved.
        cloths[clothSlot] = cloths[clothSlot] with { TopColorIndex = 99 };
        stores.CharCloths = cloths;
        var targets = stores.CharTargets;
        var tattooSlot = targets.Keys.First();
        targets[tattooSlot] = targets[tattooSlot] with { TattooIndex = 40 };
        stores.CharTargets = targets;

        using var retry = new LevelRun(144, dataDir: data.Path).Playable(1800);

        Assert.True(retry.Level.IsRetry);
        Assert.Empty(retry.Log.Lines(LogLevel.Error));
        var warnings = retry.Log.Lines(LogLevel.Warning).ToList();
        // Each fault must give exactly one warning, with both the slot and the bad value in the
        // same line.
        Assert.Single(warnings, w => w.Contains($"the garment colours of slot {clothSlot} cannot be restored", StringComparison.Ordinal) && w.Contains("garment colour 99 is outside"));
        Assert.Single(warnings, w => w.Contains($"the saved clue of slot {tattooSlot} cannot be restored", StringComparison.Ordinal) && w.Contains("tattoo 40 is outside"));
        Assert.All(warnings, w => Assert.DoesNotContain("\n", w));
        // The slot keeps colours of its palette; the other targets are still there to shoot.
        Assert.InRange(retry.Level.Holders.Single(h => h.ID == clothSlot).CurrentCharacter!.TopColorIndex, 0, 5);
        // Only the tattoo fault costs a target; the slot with the bad garment colour loses none by
        // it.
        Assert.Equal(lost.Targets.Count - 1, retry.Level.m_targetItems.Count);
    }

    [Fact]
    public void A_retry_whose_crowd_never_completes_gives_up_and_loads_a_fresh_level()
    {
        using var data = new TempDataDirectory();
        PlayAndLose(data.Path, 0, 52);
        // A slot whose templates cannot load reports no character: the saved crowd never completes.
        using var retry = new LevelRun(53, dataDir: data.Path, beforeStart: scene =>
        {
            foreach (var holder in scene.FindComponents<CharacterHolder>())
                holder.m_charRef = "no such label";
        });
        var first = retry.Level;
        // The budget is 1800 frames, or 30 seconds of game time, and the reload must come within
        // 1.2 seconds after RetryCrowdTimeout.
        Assert.True(retry.Loop.RunUntil(() => retry.Scene.FindComponent<LevelManager>() != first, 60 * 30));
        Assert.InRange(retry.Time, LevelManager.RetryCrowdTimeout, LevelManager.RetryCrowdTimeout + 1.2);
        Assert.Contains(retry.Problems(), p => p.Contains("reported no character"));
        Assert.Contains(retry.Problems(), p => p.Contains("a fresh level starts"));
        retry.Playable(1800);
        Assert.False(retry.Level.IsRetry);
    }

    /// <summary>The stores of a data directory, outside any level (to edit a save by hand).</summary>
    private static GameStores StoresOn(string data)
    {
        // The log is separate from that of any run, so messages from editing the save do not
        // appear among a run's problems.
        var log = new GameLog();
        return new GameStores(new PreferenceStore(data, log), new SaveStore(data, log));
    }
}
