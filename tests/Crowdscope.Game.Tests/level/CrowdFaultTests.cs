/*
 * Drives a level whose crowd or clue numbers do not fit and checks what it settles on, logs and
 * stores. Each test builds a LevelRun, which fills the stores, loads the scene and only then runs
 * the callback that alters LevelManager or a slot, before any frame has stepped. The test then
 * steps frames until a condition holds and reads the level, the stores and the log. The callback
 * runs once, so a scene the level reloads by itself has the numbers of the content again.
 */
using Crowdscope.Engine;

namespace Crowdscope.Game.Tests;

/// <summary>What the level does when its crowd or its numbers are not what they should be.</summary>
public class CrowdFaultTests
{
    /// <summary>Level 4 on the first post (4 slots), with the level's numbers set before it starts.</summary>
    private static LevelRun LevelFour(int seed, Action<LevelManager> numbers, Action<GameStores>? prepare = null) =>
        new(seed, prepare: s =>
        {
            s.Level = 4;
            prepare?.Invoke(s);
        }, beforeStart: scene =>
        {
            var level = scene.FindComponent<LevelManager>()!;
            level.m_rewriteSniperPosIndex = 0;
            numbers(level);
        });

    [Fact]
    public void Too_few_characters_with_a_clue_reload_the_scene_as_a_new_level_without_lifting_the_loading_image()
    {
        // Three clues are asked of four slots, so the crowd could supply them until the loop below
        // leaves at most two characters suspicious.
        using var run = LevelFour(60, l => l.m_maxTargetItems = 3);
        var first = run.Level;
        Assert.True(run.Loop.RunUntil(() => first.m_levelCharacters.Count == 4, 120));
        run.Loop.Run(10);
        // Only two characters keep a suspicious clue.
        foreach (var c in first.m_levelCharacters.Skip(2))
        {
            foreach (var i in c.Items)
                i._IsSuspicious = false;
        }

        // A reload replaces the LevelManager, so a different instance is the sign that it
        // happened.
        Assert.True(run.Loop.RunUntil(() => run.Scene.FindComponent<LevelManager>() != first, 120));
        var lines = run.TargetLogLines();
        // The log belongs to the loop and outlives the scene: two draws found a target, and the
        // third logged an empty result.
        Assert.Equal(3, lines.Count);
        Assert.DoesNotContain("FindCharactersNTargets: |", lines.Take(2));
        Assert.Equal("FindCharactersNTargets: |", lines[2]);
        Assert.Equal(-1, first.PlayableAt);
        Assert.False(run.Stores.LoadLastScene);
        run.Playable(1800);
        Assert.False(run.Level.IsRetry);
    }

    [Fact]
    public void A_slot_whose_templates_do_not_load_is_logged_stores_nothing_and_does_not_count()
    {
        using var run = new LevelRun(61, prepare: s => s.Level = 4, beforeStart: scene =>
        {
            var level = scene.FindComponent<LevelManager>()!;
            level.m_rewriteSniperPosIndex = 0;
            level.SniperPoses[0].Transform.GetChild(0).GameObject.GetComponent<CharacterHolder>()!.m_charRef = "no such label";
        });
        // A fixed time is run here because Playable would fail: with three of four characters the
        // level stays in loading and draws no targets.
        run.Loop.RunSeconds(4);
        var level = run.Level;
        var broken = level.Holders[0];
        Assert.Equal(3, level.m_levelCharacters.Count);
        Assert.DoesNotContain(broken.ID, run.Stores.CharHolderIndexes.Keys);
        Assert.Equal(3, run.Writes.Count(w => w == "CharHolderIndexes"));
        Assert.Contains(run.Problems(), p => p.Contains($"slot {broken.ID} reported no character"));
        Assert.True(level.IsLoading);
        Assert.Empty(run.TargetLogLines());
    }

    [Fact]
    public void More_forced_clues_than_slots_stop_when_the_slots_run_out()
    {
        using var run = LevelFour(62, l =>
        {
            l.m_maxTargetItems = 6;
            l.m_maxHolders = 3;
        });
        run.Playable(1800);
        Assert.Equal(3, run.Level.Holders.Count);
        // Six clues on three slots settle at three, and the settled count is what gets stored, not
        // the six asked for.
        Assert.Equal(3, run.Level.TargetCount);
        Assert.Equal(3, run.Level.m_targetItems.Count);
        Assert.Equal(3, run.Stores.MaxTargetItems);
        Assert.DoesNotContain(run.Problems(), p => p.Contains("failed"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_settled_target_count_of_zero_counts_as_one(bool retry)
    {
        using var data = new TempDirectory();
        using (var fresh = new LevelRun(63, dataDir: data.Path, prepare: s => s.Level = 4, beforeStart: scene => scene.FindComponent<LevelManager>()!.m_maxTargetItems = retry ? 1 : 0).Playable(1800))
        {
            Assert.Equal(1, fresh.Level.TargetCount);
            Assert.Equal(1, fresh.Stores.MaxTargetItems);
            if (!retry)
                return;
            // Two wrong kills lose level 4, which sets the retry flag; the zero is then stored
            // over the settled count, so the next run has to read it back as one.
            fresh.Kill(fresh.Others[0]);
            fresh.Kill(fresh.Others[1]);
            fresh.Stores.MaxTargetItems = 0;
        }

        using var again = new LevelRun(64, dataDir: data.Path).Playable(1800);
        Assert.True(again.Level.IsRetry);
        Assert.Equal(1, again.Level.TargetCount);
    }

    [Fact]
    public void A_re_skin_that_fails_for_one_character_is_logged_and_the_chain_goes_on_to_play()
    {
        using var run = LevelFour(65, l => l.m_maxTargetItems = 1);
        var level = run.Level;
        Assert.True(run.Loop.RunUntil(() => level.m_levelCharacters.Count == 4, 120));
        // Without its x-ray material an item-vision re-skin fails; the target is never re-skinned.
        foreach (var c in level.m_levelCharacters)
            c.m_xrayMat = null;
        run.Playable(600);
        // Four characters less the one target leave three re-skins, each failing and logged
        // separately.
        Assert.Equal(3, run.Problems().Count(p => p.StartsWith("re-skinning the character of slot", StringComparison.Ordinal)));
    }
}
