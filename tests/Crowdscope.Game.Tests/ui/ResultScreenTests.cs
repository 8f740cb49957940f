/*
 * Checks what happens after LevelUI.ShowResult: the two-second wait, the win or lose screen, the
 * payment, and the prize gauge that leads to the next scope. Tests seed the stored progress
 * through InterfaceWorld before the scene loads, call ShowResult, run the loop past the wait and
 * compare the stores, the screen and prefs.json with what a win or loss should leave. Payment
 * happens as the win screen opens, so the time run before an assert decides which state it sees.
 * The gauge animation starts after that and changes only the picture.
 */
using System.Text.Json;
using Crowdscope.Engine;

namespace Crowdscope.Game.Tests;

public class ResultScreenTests
{
    /// <summary>
    /// The five stored numbers that a win may change. As a record it compares by value, so one
    /// assert covers them all; the table rows fill it by position, so the order matters.
    /// </summary>
    public sealed record Progress(int Unlocked, int Percent, int Selected, int Coins, int Level);

    /// <summary>
    /// A win adds 50 coins, one level and 20 percent. At 100 or more the next scope unlocks and is
    /// selected, and the percent restarts at 0 with no remainder kept: 90 + 20 = 110 leaves 0, not
    /// 10. With index 3 unlocked, percent and selection stay as they are. A count of -1 means that
    /// the gauge does not run.
    /// </summary>
    public static TheoryData<string, Progress, Progress, bool, int> Wins => new()
    {
        // why, stored before, stored after, scope unlocked, last percent the gauge counted to
        { "first win from empty stores", new(0, 0, 0, 0, 1), new(0, 20, 0, 50, 2), false, 20 },
        { "the fifth win unlocks the alien scope", new(0, 80, 0, 200, 5), new(1, 0, 1, 250, 6), true, 100 },
        { "a stored 90 unlocks too; the count runs on to 110", new(1, 90, 0, 0, 1), new(2, 0, 2, 50, 2), true, 110 },
        { "after the last scope the gauge stays", new(3, 40, 2, 500, 16), new(3, 40, 2, 550, 17), false, -1 },
        { "a stored -1 still moves the gauge", new(-1, 80, 3, 0, 1), new(0, 0, 0, 50, 2), true, 100 },
    };

    private static void Store(GameStores s, Progress p) =>
        (s.UnlockedScopesIndex, s.UnlockedScopesPercent, s.SelectedScopesIndex, s.Coins, s.Level) = (p.Unlocked, p.Percent, p.Selected, p.Coins, p.Level);

    private static Progress Read(GameStores s) => new(s.UnlockedScopesIndex, s.UnlockedScopesPercent, s.SelectedScopesIndex, s.Coins, s.Level);

    [Theory]
    [MemberData(nameof(Wins))]
    public void A_win_pays_and_advances_the_prize_when_its_screen_opens_two_seconds_later(string why, Progress before, Progress after, bool unlocks, int counted)
    {
        using var world = new InterfaceWorld(s => Store(s, before));
        var ui = world.UI;
        ui.ShowResult(true);
        // Just short of the two seconds, nothing may be shown or paid yet.
        world.Seconds(1.9);
        Assert.False(ui.m_winPanel!.ActiveSelf);
        Assert.Equal(before, Read(world.Stores));

        world.Seconds(0.2);
        Assert.True(ui.m_winPanel.ActiveSelf, why);
        Assert.Equal("50", ui.m_winCoinText!.Text);
        Assert.Equal(after, Read(world.Stores));
        // The file is read as well as the stores, so the win must already be on disk when the
        // screen opens, before any button is pressed.
        Assert.Equal(after, ReadFile(world.PrefsPath));
        Assert.Equal((unlocks, !unlocks), (ui.m_winGetBtn!.GameObject.ActiveSelf, ui.m_winNextBtn!.GameObject.ActiveSelf));
        // On an unlock the percent label is hidden, though its text still counts on and is checked
        // below.
        Assert.Equal(!unlocks, ui.m_prizePercent!.GameObject.ActiveSelf);

        // Long enough for the longest count, from 90 to 110, and for the pop of the prize picture
        // to end.
        world.Seconds(2.0);
        if (counted >= 0)
        {
            Assert.Equal(counted + "%", ui.m_prizePercent.Text);
            // The label may run past 100, but the fill is a fraction that stops at 1: 110 shows as
            // "110%" with a fill of 1.
            Assert.Equal(Math.Min(counted, 100) / 100f, ui.m_prizeImg!.FillAmount, 4);
        }
        else
        {
            Assert.Equal("0%", ui.m_prizePercent.Text);
        }

        Assert.Equal(System.Numerics.Vector3.One, ui.m_prizeImg!.Transform.LocalScale);
    }

    /// <summary>
    /// A value out of range is first replaced by its default and then the win is added: level -5
    /// becomes 1, then 2. At the top the sum stops at the limit: 2147483637 coins plus 50 gives
    /// 2147483647 and does not wrap to a negative number.
    /// </summary>
    public static TheoryData<string, Progress, Progress, string?> OutOfRange => new()
    {
        // why, stored before, stored after the win, the one warning (null: none)
        { "a stored level of -5 is played as level 1", new(0, 0, 0, 0, -5), new(0, 20, 0, 50, 2), "'Level' is -5, outside 1 to 2147483647; 1 is used instead" },
        { "a stored level of 0 is played as level 1", new(0, 0, 0, 0, 0), new(0, 20, 0, 50, 2), "'Level' is 0, outside 1" },
        { "negative coins are read as none", new(0, 0, 0, -50, 3), new(0, 20, 0, 50, 4), "'Coins' is -50, outside 0" },
        { "a percent past the full gauge is read as 0", new(0, int.MaxValue, 0, 0, 1), new(0, 20, 0, 50, 2), "'UnlockedScopesPercent' is 2147483647, outside 0 to 100" },
        { "level and coins at the largest number stay there", new(0, 0, 0, int.MaxValue, int.MaxValue), new(0, 20, 0, int.MaxValue, int.MaxValue), null },
        { "a win just below the largest number stops at it", new(0, 0, 0, int.MaxValue - 10, int.MaxValue - 1), new(0, 20, 0, int.MaxValue, int.MaxValue), null },
    };

    [Theory]
    [MemberData(nameof(OutOfRange))]
    public void A_stored_value_out_of_range_reads_as_its_default_with_one_warning_and_a_win_never_wraps(string why, Progress before, Progress after, string? warning)
    {
        using var world = new InterfaceWorld(s => Store(s, before));
        world.UI.ShowResult(true);
        world.Seconds(2.1);

        Assert.True(world.UI.m_winPanel!.ActiveSelf, why);
        // Compared with the file, because reading through the stores would replace a bad value and
        // hide that it had been written.
        Assert.Equal(after, ReadFile(world.PrefsPath));
        // The labels read level and coins each frame, so a single line after two seconds shows
        // that the warning is not repeated.
        var warnings = world.Loop.Log.Lines(LogLevel.Warning).ToList();
        if (warning is null)
            Assert.Empty(warnings);
        else
            Assert.Contains(warning, Assert.Single(warnings));
    }

    [Fact]
    public void The_gauge_counts_one_percent_a_tick_from_the_stored_percent()
    {
        using var world = new InterfaceWorld(s => s.UnlockedScopesPercent = 40);
        var ui = world.UI;
        ui.ShowResult(true);
        world.Seconds(2.0);
        var shown = new List<string>();
        // Forty frames at 60 a second are two thirds of a second, enough for the 20 ticks from 40
        // to 60.
        for (var i = 0; i < 40; i++)
        {
            world.Loop.Step();
            // A label is noted only when it changes, so a tick may last several frames, but a
            // skipped percent is still noticed.
            if (shown.Count == 0 || shown[^1] != ui.m_prizePercent!.Text)
                shown.Add(ui.m_prizePercent!.Text);
        }

        // The range runs from 41 to 60. The "0%" shown before the count begins is dropped.
        Assert.Equal(Enumerable.Range(41, 20).Select(v => v + "%"), shown.SkipWhile(t => t == "0%"));
    }

    [Fact]
    public void Winning_the_scope_pops_both_prize_pictures()
    {
        // 80 + 20 reaches exactly 100, the least that unlocks a scope and so starts the pop.
        using var world = new InterfaceWorld(s => s.UnlockedScopesPercent = 80);
        var ui = world.UI;
        ui.ShowResult(true);
        // A quarter of a second after the screen opens the pop is near its peak of 1.1; the upper
        // bound leaves a little room for float rounding.
        world.Seconds(2.0 + 0.25);
        Assert.InRange(ui.m_prizeImg!.Transform.LocalScale.X, 1.08f, 1.1001f);
        Assert.InRange(ui.m_prizeImgTrans!.Transform.LocalScale.X, 1.08f, 1.1001f);
        world.Seconds(0.6);
        Assert.Equal(1f, ui.m_prizeImg.Transform.LocalScale.X, 3);
    }

    [Theory]
    [InlineData(0, "AlienVisionBtn")]
    [InlineData(1, "ColorVisionBtn")]
    [InlineData(2, "TattooVisionBtn")]
    [InlineData(3, null)]
    [InlineData(-1, null)]
    public void The_prize_panel_shows_the_scope_that_unlocks_next(int unlocked, string? next)
    {
        using var world = new InterfaceWorld(s => s.UnlockedScopesIndex = unlocked);
        var ui = world.UI;
        // Indexes 0 to 2 have a scope still to win. At 3 none is left, and a stored -1 hides the
        // panel too.
        Assert.Equal(next is not null, ui.m_prizePanel!.ActiveSelf);
        if (next is null)
            return;
        var icon = ui.VisionButtons().Single(b => b!.Name == next)!.Icon;
        Assert.Same(icon, ui.m_prizeImg!.Sprite);
        Assert.Same(icon, ui.m_prizeImgTrans!.Sprite);
    }

    [Fact]
    public void A_loss_shows_its_screen_and_changes_nothing_stored()
    {
        using var world = new InterfaceWorld(s => (s.Coins, s.UnlockedScopesPercent) = (100, 40));
        // Taken after the world is built, so writes made while seeding are not mistaken for an
        // effect of the loss.
        var before = File.ReadAllBytes(world.PrefsPath);
        world.UI.ShowResult(false);
        world.Seconds(2.1);

        Assert.True(world.UI.m_losePanel!.ActiveSelf);
        Assert.False(world.UI.m_winPanel!.ActiveSelf);
        Assert.Equal(before, File.ReadAllBytes(world.PrefsPath));
    }

    [Fact]
    public void Every_result_button_loads_the_scene_again_and_writes_nothing()
    {
        // At 80 percent the win below unlocks a scope, which is what brings up the get button.
        using var world = new InterfaceWorld(s => s.UnlockedScopesPercent = 80);
        world.UI.ShowResult(false);
        world.Seconds(2.1);
        world.Click(world.UI.m_loseTryAgainBtn);
        Assert.Equal(2, world.Loads);

        // The click above loaded a new scene, so world.UI is asked for again; a reference kept
        // from before would point to the old interface.
        world.UI.ShowResult(true);
        world.Seconds(2.1);
        // Read after the win has been paid, so any difference later can come only from the button.
        var stored = File.ReadAllBytes(world.PrefsPath);
        world.Click(world.UI.m_winGetBtn);
        Assert.Equal(3, world.Loads);
        Assert.Equal(stored, File.ReadAllBytes(world.PrefsPath));
        // Unlike the reload button, the result buttons leave the retry flag unset.
        Assert.False(world.Stores.LoadLastScene);
    }

    /// <summary>The progress as prefs.json holds it on disk.</summary>
    private static Progress ReadFile(string path)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        // A key missing from the file counts as its default, which is 1 for the level and 0 for
        // the rest.
        int Get(string key, int fallback) => doc.RootElement.TryGetProperty(key, out var v) ? v.GetInt32() : fallback;
        return new(Get("UnlockedScopesIndex", 0), Get("UnlockedScopesPercent", 0), Get("SelectedScopesIndex", 0), Get("Coins", 0), Get("Level", 1));
    }
}
