using System.Numerics;
using Crowdscope.Engine;

namespace Crowdscope.Game.Tests;

public class HudTests
{
    [Theory]
    [InlineData(1, 0, false, 0)] // on: the switched-on picture, sound plays, a click writes 0
    [InlineData(0, 1, true, 1)] // off: the switched-off picture, audio paused, a click writes 1
    [InlineData(5, 1, false, 1)] // neither: the switched-off picture, yet sound plays; a click writes 1
    public void Toggle_icons_and_the_audio_pause_follow_the_stored_value(int stored, int picture, bool paused, int afterClick)
    {
        using var world = new InterfaceWorld(s => (s.Sound, s.Haptic) = (stored, stored));
        var ui = world.UI;

        Assert.Same(ui.m_settingSoundSprites[picture], ui.m_settingSoundIcon!.Sprite);
        Assert.Same(ui.m_settingHapticSprites[picture], ui.m_settingHapticIcon!.Sprite);
        Assert.Equal(paused, AudioSystem.For(world.Loop).Paused);

        world.Click(ui.m_settingBtn);
        world.Click(ui.m_settingSoundBtn);
        world.Click(ui.m_settingHapticBtn);
        Assert.Equal((afterClick, afterClick), (world.Stores.Sound, world.Stores.Haptic));
        Assert.Equal(afterClick == 0, AudioSystem.For(world.Loop).Paused);
        Assert.Same(ui.m_settingSoundSprites[afterClick == 1 ? 0 : 1], ui.m_settingSoundIcon.Sprite);
        Assert.Same(ui.m_settingHapticSprites[afterClick == 1 ? 0 : 1], ui.m_settingHapticIcon.Sprite);
    }

    [Fact]
    public void Labels_show_the_stored_level_and_coins_each_frame()
    {
        using var world = new InterfaceWorld();
        Assert.Equal(("Mission 1", "0"), (world.UI.m_levelText!.Text, world.UI.m_coinText!.Text));

        world.Stores.Level = 12;
        world.Stores.Coins = 450;
        world.Loop.Step();
        Assert.Equal(("Mission 12", "450"), (world.UI.m_levelText.Text, world.UI.m_coinText.Text));
    }

    [Fact]
    public void Hiding_the_main_menu_closes_the_settings_panel_and_slides_the_buttons_off_the_screen()
    {
        using var world = new InterfaceWorld();
        var ui = world.UI;
        world.Click(ui.m_settingBtn);
        Assert.True(ui.m_settingPanel!.ActiveSelf);

        ui.HideMainMenu(true);
        Assert.False(ui.m_settingPanel.ActiveSelf);
        world.Seconds(0.5);
        var screen = new RectF(0, 0, 1280, 720);
        foreach (var button in new[] { ui.m_settingBtn!, ui.m_reloadBtn!, ui.m_scopesBtn! })
            Assert.False(InterfaceWorld.Overlap(InterfaceWorld.RectOf(button), screen), $"{button.Name} is still on screen");

        // Closed even when the menu is shown again.
        ui.m_settingPanel.SetActive(true);
        ui.HideMainMenu(false);
        Assert.False(ui.m_settingPanel.ActiveSelf);
    }

    [Fact]
    public void The_settings_button_and_the_close_button_toggle_the_panel()
    {
        using var world = new InterfaceWorld();
        var ui = world.UI;
        world.Click(ui.m_settingBtn);
        Assert.True(ui.m_settingPanel!.ActiveSelf);
        world.Click(ui.m_settingCloseBtn);
        Assert.False(ui.m_settingPanel.ActiveSelf);

        // A press on the card itself keeps the panel; one on the shade around it closes it.
        world.Click(ui.m_settingBtn);
        var queue = world.Loop.Services.Get<InputQueue>();
        foreach (var at in new[] { new Vector2(640, 300), new Vector2(100, 300) })
        {
            queue.PointerDown(0, at);
            queue.PointerUp(0, at);
            world.Loop.Step();
        }

        Assert.False(ui.m_settingPanel.ActiveSelf);
        Assert.Equal(1, world.Stores.Sound);
    }

    [Fact]
    public void Escape_opens_and_closes_the_settings_of_the_scene_now_loaded_only()
    {
        using var world = new InterfaceWorld();
        var queue = world.Loop.Services.Get<InputQueue>();
        void Escape()
        {
            queue.KeyDown(Key.Escape);
            queue.KeyUp(Key.Escape);
            world.Loop.Step();
        }

        Escape();
        Assert.True(world.UI.m_settingPanel!.ActiveSelf);
        Escape();
        Assert.False(world.UI.m_settingPanel.ActiveSelf);

        world.Loop.ReloadScene();
        world.Loop.Run(2);
        Escape();
        Assert.True(world.UI.m_settingPanel!.ActiveSelf);
        Assert.Empty(world.Loop.Log.Lines(LogLevel.Error));
    }

    [Fact]
    public void The_reload_button_sets_the_retry_flag_then_loads_the_scene_again()
    {
        using var world = new InterfaceWorld();
        world.Click(world.UI.m_reloadBtn);

        Assert.True(world.Stores.LoadLastScene);
        Assert.Equal(2, world.Loads);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Once_the_result_is_on_its_way_the_reload_and_scopes_buttons_do_nothing(bool isWin)
    {
        using var world = new InterfaceWorld();
        world.UI.ShowResult(isWin);
        world.Click(world.UI.m_reloadBtn);
        world.Click(world.UI.m_scopesBtn);

        Assert.False(world.Stores.LoadLastScene);
        Assert.Equal(1, world.Loads);
        Assert.False(world.UI.m_scopesPanel!.ActiveSelf);
    }

    [Fact]
    public void Invert_aim_and_fullscreen_are_kept_and_invert_turns_the_drag_delta()
    {
        using var world = new InterfaceWorld(s => s.InvertAimY = true);
        Assert.True(world.Router.InvertVerticalDrag);

        world.Click(world.UI.m_settingBtn);
        world.Click(world.UI.m_settingInvertBtn);
        world.Click(world.UI.m_settingFullscreenBtn);
        Assert.False(world.Router.InvertVerticalDrag);
        Assert.Equal((0, 1), (world.Prefs.GetInt("InvertAimY"), world.Prefs.GetInt("Fullscreen")));
        Assert.Same(world.UI.m_settingSwitchSprites[0], world.UI.m_settingFullscreenIcon!.Sprite);
    }

    [Fact]
    public void Smooth_edges_start_on_and_the_setting_switches_them_off_and_on_again_in_the_prefs()
    {
        using var world = new InterfaceWorld();
        Assert.True(world.Stores.SmoothEdges);
        Assert.Same(world.UI.m_settingSwitchSprites[0], world.UI.m_settingSmoothIcon!.Sprite);

        world.Click(world.UI.m_settingBtn);
        world.Click(world.UI.m_settingSmoothBtn);
        Assert.Equal(0, world.Prefs.GetInt("SmoothEdges"));
        Assert.False(world.Stores.SmoothEdges);
        Assert.Same(world.UI.m_settingSwitchSprites[1], world.UI.m_settingSmoothIcon.Sprite);

        world.Click(world.UI.m_settingSmoothBtn);
        Assert.Equal(1, world.Prefs.GetInt("SmoothEdges"));
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(7, true)]
    [InlineData(-1, true)]
    public void Only_a_stored_zero_switches_smooth_edges_off(int stored, bool on)
    {
        using var world = new InterfaceWorld(s => s.Preferences.SetInt("SmoothEdges", stored));
        Assert.Equal(on, world.Stores.SmoothEdges);
        Assert.Same(world.UI.m_settingSwitchSprites[on ? 0 : 1], world.UI.m_settingSmoothIcon!.Sprite);
    }
}
