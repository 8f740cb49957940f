/*
 * Plays levels to a win or a loss and checks the counters, store writes, notices, HUD texts and
 * sounds that follow. Kills go through LevelRun.Kill, which calls Die inside the loop's context,
 * while shots that hit nobody call the level's shoot handler directly. Effects that come at once
 * are read straight after the kill; the end sound and the raised level number need about two more
 * seconds of stepped frames. LevelRun works out its target and other lists anew from the clues
 * still open, so a test that needs a stable list keeps it in a local.
 */
using Crowdscope.Engine;
using ScopeType = Crowdscope.Game.Item.ScopeType;

namespace Crowdscope.Game.Tests;

/// <summary>Shots, deaths and the end of a level on the plaza.</summary>
public class LevelEndTests
{
    /// <summary>Level 4 from a fresh store (2 wrong shots lose), playable.</summary>
    private static LevelRun PlayableLevel(int seed = 11, Action<GameStores>? prepare = null) =>
        new LevelRun(seed, prepare: s =>
        {
            s.Level = 4;
            prepare?.Invoke(s);
        }).Playable(1800);

    [Fact]
    public void A_wrong_shot_then_every_target_wins_once_with_the_flag_the_notice_and_the_sound_two_seconds_later()
    {
        using var run = PlayableLevel();
        var level = run.Level;
        run.Kill(run.Others[0]);
        Assert.Equal(1, level.WrongShots);
        Assert.Equal(LevelResult.None, level.Result);
        // Kept as a list because run.Targets shrinks with each target shot, and the last one must
        // stay within reach.
        var targets = run.Targets;
        foreach (var t in targets.SkipLast(1))
        {
            run.Kill(t);
            Assert.Equal(LevelResult.None, level.Result);
        }

        // Clearing the record here lets the check below prove that the winning kill itself writes
        // one key and nothing else.
        run.Writes.Clear();
        run.Kill(targets[^1]);
        var wonAt = run.Time;
        Assert.Equal(LevelResult.Win, level.Result);
        Assert.Empty(level.m_targetItems);
        Assert.False(run.Stores.LoadLastScene);
        Assert.Equal(["LoadLastScene"], run.Writes);
        Assert.Equal(("LevelCompleted", 4L), run.Notices()[^1]);

        var source = level.m_audioSource!;
        // The budget of 300 frames is five seconds at 60 steps a second; the range below then
        // allows about three frames past the two seconds.
        Assert.True(run.Loop.RunUntil(() => source.IsPlaying && source.Clip == level.m_winClip, 300));
        Assert.InRange(run.Time - wonAt, 1.99, 2.05);
        // The win screen raises the level 2 s after the win; the notice had the number of the level won.
        run.Loop.RunSeconds(0.2);
        Assert.Equal(5, run.Stores.Level);

        // Later deaths change nothing: no store write, no notice, no sound.
        run.Writes.Clear();
        var notices = run.Notices().Count;
        // With no open clue left, Others returns the whole crowd, former targets included, so Die
        // is called on each of them.
        foreach (var c in run.Others)
            run.Kill(c);
        // Longer than the two-second delay, so a second end sound would have had time to start.
        run.Loop.RunSeconds(2.5);
        Assert.Equal(1, level.WrongShots);
        Assert.DoesNotContain("LoadLastScene", run.Writes);
        Assert.Equal(notices, run.Notices().Count);
        Assert.Equal(level.m_winClip, source.Clip);
    }

    [Fact]
    public void Enough_wrong_shots_lose_before_the_targets_with_the_retry_flag_and_the_loss_sound()
    {
        using var run = PlayableLevel();
        var level = run.Level;
        var others = run.Others;
        run.Kill(others[0]);
        Assert.Equal(LevelResult.None, level.Result);
        run.Writes.Clear();
        // The second wrong shot reaches the limit of level 4 and ends the level while targets are
        // still standing.
        run.Kill(others[1]);
        var lostAt = run.Time;
        Assert.Equal(LevelResult.Lose, level.Result);
        Assert.True(run.Stores.LoadLastScene);
        Assert.Equal(["LoadLastScene"], run.Writes);
        Assert.Equal(("LevelFailed", 4L), run.Notices()[^1]);
        var source = level.m_audioSource!;
        Assert.True(run.Loop.RunUntil(() => source.IsPlaying && source.Clip == level.m_loseClip, 300));
        Assert.InRange(run.Time - lostAt, 1.99, 2.05);

        run.Writes.Clear();
        // A target shot after the loss must not turn it into a win, so the result stays and
        // nothing is stored.
        run.Kill(run.Targets[0]);
        Assert.Equal(LevelResult.Lose, level.Result);
        Assert.Empty(run.Writes);
        // Only a win raises the level number, so a lost level 4 is still level 4.
        Assert.Equal(4, run.Stores.Level);
    }

    [Fact]
    public void The_hud_tells_what_each_shot_did_and_keeps_the_mistakes_left_of_the_level()
    {
        using (var run = PlayableLevel())
        {
            var ui = run.Scene.FindComponent<LevelUI>()!;
            // Level 4 loses at the second wrong shot.
            Assert.Equal("Mistakes left: 2", ui.m_mistakesText!.Text);
            var others = run.Others;
            run.Kill(others[0]);
            Assert.Equal(("Wrong target · 1 mistake left", "Mistakes left: 1"), (ui.m_shotText!.Text, ui.m_mistakesText.Text));
            Assert.False(ui.m_hitMarker!.ActiveSelf);
            run.Kill(others[1]);
            Assert.Equal(LevelResult.Lose, run.Level.Result);
            Assert.Equal(("Wrong target · no mistakes left", "Mistakes left: 0"), (ui.m_shotText.Text, ui.m_mistakesText.Text));
        }

        // A new run is needed because the first one ended in a loss; here a target hit shows the
        // marker and costs no mistake.
        using (var run = PlayableLevel())
        {
            var ui = run.Scene.FindComponent<LevelUI>()!;
            run.Kill(run.Targets[0]);
            Assert.Equal(LevelUI.TargetDownText, ui.m_shotText!.Text);
            Assert.True(ui.m_hitMarker!.ActiveSelf);
            Assert.Equal("Mistakes left: 2", ui.m_mistakesText!.Text);
        }
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(3, true)]
    [InlineData(4, false)]
    public void The_controls_hint_of_the_first_missions_goes_with_the_first_shot(int levelNumber, bool taught)
    {
        // Levels 3 and 4 sit on either side of the limit: the hint is shown up to 3 and is absent
        // from 4.
        using var run = new LevelRun(12, prepare: s => s.Level = levelNumber).Playable(1800);
        var ui = run.Scene.FindComponent<LevelUI>()!;
        Assert.Equal(taught, ui.m_controlsHint!.ActiveInHierarchy);
        // No character is hit, so the release of the shoot button is enough to hide the hint.
        run.Level.Sniper_OnShootBtnRelease();
        Assert.False(ui.m_controlsHint.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(0, 0)]
    [InlineData(5, 0)]
    public void A_shot_plays_its_sound_and_vibrates_only_when_vibration_is_on(int haptic, int pops)
    {
        using var run = PlayableLevel(prepare: s => s.Haptic = haptic);
        var haptics = run.Loop.Services.Get<Haptics>();
        // The pops are compared as a difference, so any made before the shot do not matter.
        var before = haptics.PopCount;
        run.Level.Sniper_OnShootBtnRelease();
        Assert.Equal(pops, haptics.PopCount - before);
        Assert.True(run.Level.m_audioSource!.IsPlaying);
        Assert.Same(run.Level.m_shotClip, run.Level.m_audioSource.Clip);
        Assert.Equal(1, run.Level.Shots);
    }

    [Fact]
    public void A_disable_and_enable_keeps_one_subscription_so_a_target_kill_counts_no_wrong_shot()
    {
        using var run = PlayableLevel(seed: 13);
        var level = run.Level;
        // With a handler left over from before, one death would be handled twice: the first call
        // closes the clue, and the second could take the same character for a wrong target.
        level.Enabled = false;
        level.Enabled = true;
        run.Kill(run.Targets[0]);
        Assert.Equal(0, level.WrongShots);
        // While disabled the level must not hear deaths at all, so even a wrong kill leaves the
        // count at zero.
        level.Enabled = false;
        run.Kill(run.Others[0]);
        Assert.Equal(0, level.WrongShots);
    }

    [Fact]
    public void Five_wins_from_empty_stores_unlock_and_select_the_alien_scope()
    {
        using var data = new TempDirectory();
        var percents = new List<int>();
        for (var win = 1; win <= 5; win++)
        {
            // Each pass is a new start of the game on the same data directory, so level, coins and
            // unlock progress carry over only through the stores.
            using var run = new LevelRun(seed: 30 + win, dataDir: data.Path).Playable(1800);
            Assert.Equal(("LevelStarted", (long)win), run.Notices()[^1]);
            Assert.False(run.Level.IsRetry);
            foreach (var t in run.Targets)
                run.Kill(t);
            Assert.Equal(LevelResult.Win, run.Level.Result);
            // The level number rises two seconds after the win, so the stores are read just past
            // that point.
            run.Loop.RunSeconds(2.2);
            percents.Add(run.Stores.UnlockedScopesPercent);
            Assert.Equal(win + 1, run.Stores.Level);
            Assert.Equal(50 * win, run.Stores.Coins);
        }

        // Each win adds 20 percent; the fifth reaches 100, which unlocks the next scope and puts
        // the progress back to 0.
        Assert.Equal([20, 40, 60, 80, 0], percents);
        using var next = new LevelRun(seed: 40, dataDir: data.Path).Playable(1800);
        Assert.Equal(1, next.Stores.UnlockedScopesIndex);
        Assert.Equal(1, next.Stores.SelectedScopesIndex);
        Assert.Equal(ScopeType.Alien, next.Level.LevelScope);
        Assert.All(next.Level.m_targetItems, i => Assert.Equal(ScopeType.Alien, i._ScopeType));
    }
}
