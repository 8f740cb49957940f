/*
 * Drives the scopes menu through an InterfaceWorld, whose setup lambda fills the stored indexes
 * and percent before the UI is built, and then checks what the player would see. Clicks on the
 * menu's buttons stand in for the player, while the stores, the UI events and the sprites and
 * texts give the results. Each test makes and disposes its own world, so no stored index carries
 * over. The pulse test also steps the game loop by hand, because the highlight moves only as
 * frames pass.
 */
using Crowdscope.Engine;
using static Crowdscope.Game.ScopeUi.STATUS;
using ScopeType = Crowdscope.Game.Item.ScopeType;

namespace Crowdscope.Game.Tests;

public class ScopesMenuTests
{
    /// <summary>
    /// Each row holds the unlocked index, the selected index and the four expected states. The
    /// unlocked index is the last unlocked card, not a count: with 2 and 1, cards 0 to 2 are
    /// unlocked and card 1 then turns to selected, which leaves only card 3 locked.
    /// </summary>
    public static TheoryData<int, int, ScopeUi.STATUS[]> ButtonStates => new()
    {
        { 0, 0, [Selected, Locked, Locked, Locked] },
        { 2, 1, [Unlocked, Selected, Unlocked, Locked] },
        { 3, 3, [Unlocked, Unlocked, Unlocked, Selected] },
        // Selected but locked: the selection shows whatever the unlocked index says.
        { 0, 3, [Unlocked, Locked, Locked, Selected] },
        // An unlocked index outside 0 to 3 leaves the states as they were made (locked); the selection still applies.
        { 7, 1, [Locked, Selected, Locked, Locked] },
        { -1, 0, [Selected, Locked, Locked, Locked] },
        // A selected index outside 0 to 3 selects none.
        { 1, 4, [Unlocked, Unlocked, Locked, Locked] },
        { 2, -1, [Unlocked, Unlocked, Unlocked, Locked] },
    };

    [Theory]
    [MemberData(nameof(ButtonStates))]
    public void Vision_buttons_show_the_stored_indexes(int unlocked, int selected, ScopeUi.STATUS[] expected)
    {
        using var world = new InterfaceWorld(s => (s.UnlockedScopesIndex, s.SelectedScopesIndex) = (unlocked, selected));
        var buttons = world.UI.VisionButtons();

        Assert.Equal(expected, buttons.Select(b => b!.Status).ToArray());
        // The states alone would not prove that the card was repainted, so each card's background,
        // icon and title are compared with the fields kept for its state. A selected card has its
        // own background and title but shares the unlocked icon.
        foreach (var b in buttons)
        {
            var look = b!.Status switch
            {
                Locked => (b.m_bgLockedSprite, b.m_iconLockedSprite, b.m_titleLockedName),
                Unlocked => (b.m_bgUnlockedSprite, b.m_iconUnlockedSprite, b.m_titleUnlockedName),
                _ => (b.m_bgSelectedSprite, b.m_iconUnlockedSprite, b.m_titleSelectedName),
            };
            // A locked card adds the wins it still takes on a second line.
            var title = b.Status == Locked ? b.m_title!.Text.Split('\n')[0] : b.m_title!.Text;
            Assert.Equal(look, (b.m_bg!.Sprite, b.m_icon!.Sprite, title));
        }
    }

    /// <summary>
    /// The rows fix five wins for each scope, so a win is worth 20 percent. At 40 percent, 60 is
    /// left, which is 3 wins for the next card and 3 + 5 = 8 for the one after. At 90 percent the
    /// half win left counts as 1. The number for the next card stays between 1 and 5, even when the
    /// stored percent is -30 or 100.
    /// </summary>
    [Theory]
    [InlineData(0, 0, new[] { "X-Ray", "Locked\n5 more wins", "Locked\n10 more wins", "Locked\n15 more wins" })]
    [InlineData(0, 80, new[] { "X-Ray", "Locked\n1 more win", "Locked\n6 more wins", "Locked\n11 more wins" })]
    [InlineData(1, 40, new[] { "X-Ray", "Alien", "Locked\n3 more wins", "Locked\n8 more wins" })]
    [InlineData(2, 90, new[] { "X-Ray", "Alien", "Colour", "Locked\n1 more win" })]
    [InlineData(2, -30, new[] { "X-Ray", "Alien", "Colour", "Locked\n5 more wins" })]
    [InlineData(2, 100, new[] { "X-Ray", "Alien", "Colour", "Locked\n1 more win" })]
    public void A_locked_card_says_how_many_more_wins_unlock_it(int unlocked, int percent, string[] titles)
    {
        // The selected scope is out of range here, so every unlocked card shows its plain title.
        using var world = new InterfaceWorld(s => (s.UnlockedScopesIndex, s.UnlockedScopesPercent, s.SelectedScopesIndex) = (unlocked, percent, 9));
        Assert.Equal(titles, world.UI.VisionButtons().Select(b => b!.m_title!.Text).ToArray());
    }

    [Fact]
    public void Choosing_an_unlocked_scope_stores_it_and_tells_the_level_at_once_a_locked_one_does_nothing()
    {
        using var world = new InterfaceWorld(s => (s.UnlockedScopesIndex, s.SelectedScopesIndex) = (2, 1));
        var ui = world.UI;
        var chosen = new List<ScopeType>();
        var closed = new List<bool>();
        ui.OnVisionBtnClick += chosen.Add;
        ui.OnCloseScopesMenu += closed.Add;

        world.Click(ui.m_scopesBtn);
        Assert.True(ui.m_scopesPanel!.ActiveSelf);
        Assert.False(ui.m_scopesBtn!.GameObject.ActiveSelf);

        // With 2 unlocked and 1 selected, tattoo (3) is locked and alien (1) is the current
        // choice. Neither click may raise the event or change the stored index.
        world.Click(ui.m_tattooVisionBtn!.Btn);
        world.Click(ui.m_alienVisionBtn!.Btn);
        Assert.Empty(chosen);
        Assert.Equal(1, world.Stores.SelectedScopesIndex);

        world.Click(ui.m_colorVisionBtn!.Btn);
        // The event carries the scope type while the store keeps the index, so both are checked:
        // Color goes with 2. All this must hold before the menu is closed.
        Assert.Equal([ScopeType.Color], chosen);
        Assert.Equal(2, world.Stores.SelectedScopesIndex);
        Assert.Equal([Unlocked, Unlocked, Selected, Locked], ui.VisionButtons().Select(b => b!.Status));

        world.Click(ui.m_scopesBackBtn);
        Assert.Equal([true], closed);
        Assert.False(ui.m_scopesPanel.ActiveSelf);
        Assert.True(ui.m_scopesBtn.GameObject.ActiveSelf);
        Assert.Equal(0, world.Stores.ScopeBtnHighlight);
    }

    [Theory]
    [InlineData(new int[0], false)]
    [InlineData(new[] { 1, 0 }, true)] // back to the scope the menu opened with: still a change
    public void Closing_tells_whether_a_scope_was_chosen_since_the_menu_opened(int[] choices, bool changed)
    {
        using var world = new InterfaceWorld(s => s.UnlockedScopesIndex = 1);
        var ui = world.UI;
        var closed = new List<bool>();
        ui.OnCloseScopesMenu += closed.Add;

        world.Click(ui.m_scopesBtn);
        // Every click counts as a choice only if it changes the selection, so the row goes to 1
        // first and then back to 0. Comparing just the first and last scope would wrongly give
        // false here.
        foreach (var i in choices)
            world.Click(ui.VisionButtons()[i]!.Btn);
        world.Click(ui.m_scopesBackBtn);
        // Opening again starts afresh.
        world.Click(ui.m_scopesBtn);
        world.Click(ui.m_scopesBackBtn);

        // One entry for each closing, in order. The second is false in both rows, which shows that
        // the changed flag is cleared between visits.
        Assert.Equal([changed, false], closed);
    }

    [Theory]
    [InlineData(ScopeType.Item, 0)]
    [InlineData(ScopeType.Alien, 1)]
    [InlineData(ScopeType.Color, 2)]
    [InlineData(ScopeType.Tattoo, 3)]
    [InlineData(ScopeType.Invisible, -1)]
    [InlineData(ScopeType.None, -1)]
    public void The_mission_text_of_the_scope_is_the_only_one_shown(ScopeType scope, int shown)
    {
        using var world = new InterfaceWorld();
        // Showing another text first gives the second call something to hide. Without it, the rows
        // that expect no text could pass on a call that does nothing.
        world.UI.SetMissionsText(ScopeType.Tattoo);
        world.UI.SetMissionsText(scope);

        var active = world.UI.m_missionTexts.Select((t, i) => (t, i)).Where(x => x.t.ActiveSelf).Select(x => x.i).ToArray();
        Assert.Equal(shown < 0 ? [] : [shown], active);
    }

    [Fact]
    public void The_highlight_pulses_until_the_menu_is_closed_and_never_again_after()
    {
        using var world = new InterfaceWorld();
        var ui = world.UI;
        var button = ui.m_scopesBtn!.Transform;
        ui.ShowScopeBtnHighlight();
        Assert.NotNull(ui.m_scopeBtnSeq);

        var scales = new List<float>();
        // Thirty steps make half a second, so indexes 29, 59 and 89 are the ends of the first
        // rise, the fall and the second rise. The ranges leave a little room for a step that lands
        // just beside the turning point.
        for (var i = 0; i < 90; i++)
        {
            world.Loop.Step();
            scales.Add(button.LocalScale.X);
        }

        // Up to 1.05 in half a second, back to 1 in the next half, and up again.
        Assert.InRange(scales[29], 1.045f, 1.0501f);
        Assert.InRange(scales[59], 1f, 1.005f);
        Assert.InRange(scales[89], 1.045f, 1.0501f);

        world.Click(ui.m_scopesBtn);
        world.Click(ui.m_scopesBackBtn);
        // A pulse that was still running would move the scale within this half second, so an equal
        // scale shows that closing the menu stopped it.
        var held = button.LocalScale;
        world.Seconds(0.5);
        Assert.Equal(held, button.LocalScale);
        Assert.False(ui.m_scopeBtnSeq!.IsActive);

        // Clearing the field makes a newly started sequence visible: if it is still null after the
        // call, the highlight was refused.
        ui.m_scopeBtnSeq = null;
        ui.ShowScopeBtnHighlight();
        Assert.Null(ui.m_scopeBtnSeq);
    }

    [Fact]
    public void Hiding_the_scopes_button_and_the_coin_panel()
    {
        using var world = new InterfaceWorld();
        world.UI.ShowScopeBtn(false);
        world.UI.ShowCoins(false);
        world.UI.ActiveLoadingSceneImg(true);
        Assert.False(world.UI.m_scopesBtn!.GameObject.ActiveSelf);
        Assert.False(world.UI.m_coinPanel!.ActiveSelf);
        Assert.True(world.UI.m_loadingSceneImg!.GameObject.ActiveSelf);
    }
}
