/*
 * Exercises the heads-up display and settings through InterfaceWorld, a headless game loop in
 * which each test builds its own scene and data directory. Values a test passes as a seed are
 * stored before the scene loads, and one frame has run by the time the constructor returns, so
 * asserts straight after it see the interface as first drawn. Input placed in the InputQueue acts
 * only when the loop steps; Click queues a press and release and steps once itself. Results are
 * read back from LevelUI's sprites, texts and active flags, and from the stores and preferences.
 * The tests that need the rifle or the scope circle load the full level scene instead of the
 * interface alone.
 */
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
        // Sound and haptic get the same number, so one row checks both toggles. Writing it before
        // the load means the first frame must already show it.
        using var world = new InterfaceWorld(s => (s.Sound, s.Haptic) = (stored, stored));
        var ui = world.UI;

        // Index 0 is the switched-on picture and index 1 the switched-off one. Only a stored 1
        // picks index 0, so 5 shows as off.
        Assert.Same(ui.m_settingSoundSprites[picture], ui.m_settingSoundIcon!.Sprite);
        Assert.Same(ui.m_settingHapticSprites[picture], ui.m_settingHapticIcon!.Sprite);
        // The pause follows a different rule from the picture: only 0 pauses, so a stored 5 looks
        // off while the sound still plays.
        Assert.Equal(paused, AudioSystem.For(world.Loop).Paused);

        // The panel has to open first, because Click asserts that the button is the topmost thing
        // at its centre and would fail on a hidden toggle.
        world.Click(ui.m_settingBtn);
        world.Click(ui.m_settingSoundBtn);
        world.Click(ui.m_settingHapticBtn);
        // A click writes 0 over a 1 and writes 1 over anything else: 1 gives 0, 0 gives 1, and 5
        // gives 1, not 4 or 0.
        Assert.Equal((afterClick, afterClick), (world.Stores.Sound, world.Stores.Haptic));
        Assert.Equal(afterClick == 0, AudioSystem.For(world.Loop).Paused);
        Assert.Same(ui.m_settingSoundSprites[afterClick == 1 ? 0 : 1], ui.m_settingSoundIcon.Sprite);
        Assert.Same(ui.m_settingHapticSprites[afterClick == 1 ? 0 : 1], ui.m_settingHapticIcon.Sprite);
    }

    [Fact]
    public void Labels_show_the_stored_level_and_coins_each_frame()
    {
        using var world = new InterfaceWorld();
        // Nothing was seeded, so these are the defaults of empty stores: level 1 and no coins.
        Assert.Equal(("Mission 1", "0"), (world.UI.m_levelText!.Text, world.UI.m_coinText!.Text));

        world.Stores.Level = 12;
        world.Stores.Coins = 450;
        // The stores were changed behind the interface's back, with no call to LevelUI, so only
        // the frame itself can bring the labels up to date.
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
        // The panel closes within the call, but the buttons slide, so their places are checked
        // only after half a second of frames.
        world.Seconds(0.5);
        // This is the default window of InterfaceWorld in pixels; a button counts as gone when its
        // rectangle shares no area with it.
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
        // Click needs a button to aim at, so these presses on bare card and shade go into the
        // queue by hand.
        var queue = world.Loop.Services.Get<InputQueue>();
        // The order matters: the card at (640, 300) is pressed while the panel is open, then the
        // shade at (100, 300) closes it.
        foreach (var at in new[] { new Vector2(640, 300), new Vector2(100, 300) })
        {
            queue.PointerDown(0, at);
            queue.PointerUp(0, at);
            world.Loop.Step();
        }

        Assert.False(ui.m_settingPanel.ActiveSelf);
        // Sound starts at 1, and a press that reached its toggle would have written 0.
        Assert.Equal(1, world.Stores.Sound);
    }

    [Fact]
    public void Escape_opens_and_closes_the_settings_of_the_scene_now_loaded_only()
    {
        using var world = new InterfaceWorld();
        var queue = world.Loop.Services.Get<InputQueue>();
        // Down and up are queued together, so one step handles a whole key press and the next call
        // starts with the key released.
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

        // After a reload only the new scene may answer Escape. If the old one still toggled the
        // same panel as well, two toggles would cancel out and leave it closed.
        world.Loop.ReloadScene();
        // These frames let the new scene come up before the key. world.UI searches the active
        // scene at each use, so the assert below looks at the new panel.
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

        // The flag lives in the stores, not in the scene, so it is still set after the load that
        // the same click caused.
        Assert.True(world.Stores.LoadLastScene);
        // The constructor's load counts as the first, so 2 means exactly one reload.
        Assert.Equal(2, world.Loads);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Once_the_result_is_on_its_way_the_reload_and_scopes_buttons_do_nothing(bool isWin)
    {
        using var world = new InterfaceWorld();
        // The result screen opens only about two seconds later, so both buttons can still be hit
        // and Click's own check passes. It is their handlers that must ignore the press.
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
        // The router is installed before the seed is stored, so a value copied at installation
        // would miss this true.
        Assert.True(world.Router.InvertVerticalDrag);

        world.Click(world.UI.m_settingBtn);
        world.Click(world.UI.m_settingInvertBtn);
        world.Click(world.UI.m_settingFullscreenBtn);
        Assert.False(world.Router.InvertVerticalDrag);
        // One click on each: invert goes from the seeded 1 to 0, and fullscreen from off to 1.
        Assert.Equal((0, 1), (world.Prefs.GetInt("InvertAimY"), world.Prefs.GetInt("Fullscreen")));
        Assert.Same(world.UI.m_settingSwitchSprites[0], world.UI.m_settingFullscreenIcon!.Sprite);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(3, true)]
    [InlineData(4, false)]
    public void The_controls_hint_shows_on_the_first_three_missions_until_the_first_shot(int level, bool shown)
    {
        // Levels 3 and 4 stand on either side of the limit: the third mission still shows the
        // hint, the fourth does not.
        using var world = new InterfaceWorld(s => s.Level = level);
        var ui = world.UI;
        Assert.Equal(shown, ui.m_controlsHint!.ActiveInHierarchy);
        // The text is filled in even on level 4, where the hint itself is hidden.
        Assert.Equal(LevelUI.MouseControlsHint, ui.m_controlsHintText!.Text);

        // The call is made directly, with no shot fired. On level 4 it must leave the already
        // hidden hint hidden.
        ui.ShowControlsHint(false);
        Assert.False(ui.m_controlsHint.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(1280, 720, 1)]
    [InlineData(1920, 1080, 1)]
    [InlineData(900, 720, 1)]
    [InlineData(1080, 1920, 1)]
    public void The_hint_takes_one_line_where_it_fits_inside_the_window(int width, int height, int lines)
    {
        using var world = new InterfaceWorld(width: width, height: height);
        var text = world.UI.m_controlsHintText!;
        world.Loop.Step();
        Assert.Equal(lines, text.Text.Split('\n').Length);
        // Where the hint wraps, a line break replaces a " · " separator. Putting the separators
        // back must give the whole hint, so wrapping may not drop or change words.
        Assert.Equal(LevelUI.MouseControlsHint, text.Text.Replace("\n", " · ", StringComparison.Ordinal));
        var drawn = UiWorld.Of(world.Scene).Find(text)!.Value;
        // PreferredSize is in interface units, while the drawn rectangle is in pixels; UnitScale
        // converts one to the other.
        var needs = text.PreferredSize * drawn.UnitScale;
        // Half a pixel of slack keeps rounding in the layout from failing the test.
        Assert.True(needs.X <= drawn.Rect.Width + 0.5f && needs.Y <= drawn.Rect.Height + 0.5f, $"the hint needs {needs}, more than {drawn.Rect}");
        Assert.True(drawn.Rect.X >= 0 && drawn.Rect.XMax <= width, $"the hint at {drawn.Rect} leaves the window");
    }

    [Fact]
    public void On_touch_the_hint_names_the_round_control()
    {
        using var world = new InterfaceWorld();
        var queue = world.Loop.Services.Get<InputQueue>();
        // The pointer id is what counts: Click uses pointer 0 and leaves the mouse hint, while a
        // press by pointer 3 switches to the touch wording. No release is needed.
        queue.PointerDown(3, new Vector2(640, 400));
        world.Loop.Step();
        Assert.Equal(LevelUI.TouchControlsHint, world.UI.m_controlsHintText!.Text);
    }

    [Theory]
    [InlineData(2, "Wrong target · 2 mistakes left", "Mistakes left: 2")]
    [InlineData(1, "Wrong target · 1 mistake left", "Mistakes left: 1")]
    [InlineData(0, "Wrong target · no mistakes left", "Mistakes left: 0")]
    public void A_wrong_shot_says_so_in_red_with_the_mistakes_left_and_the_message_goes(int left, string message, string label)
    {
        using var world = new InterfaceWorld();
        var ui = world.UI;
        // The message has three wordings, plural for 2, singular for 1 and "no" for 0, while the
        // label beside it shows the bare number each time.
        ui.ShowWrongTarget(left);

        Assert.True(ui.m_shotText!.GameObject.ActiveInHierarchy);
        Assert.Equal((message, label), (ui.m_shotText.Text, ui.m_mistakesText!.Text));
        // Limits on red and green let the exact shade change without breaking the test.
        Assert.True(ui.m_shotText.Color.R > 0.9f && ui.m_shotText.Color.G < 0.5f, $"{ui.m_shotText.Color} is not red");
        Assert.False(ui.m_hitMarker!.ActiveInHierarchy);
        world.Seconds(2);
        Assert.False(ui.m_shotText.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void A_target_shot_shows_the_hit_marker_and_target_down_briefly()
    {
        using var world = new InterfaceWorld();
        var ui = world.UI;
        ui.ShowTargetDown();

        Assert.True(ui.m_hitMarker!.ActiveInHierarchy);
        Assert.Equal(LevelUI.TargetDownText, ui.m_shotText!.Text);
        var marker = InterfaceWorld.RectOf(ui.m_hitMarker.GetComponent<UiRect>()!);
        // Half of 1280 by 720: the marker must sit at the exact centre of the window.
        Assert.Equal(new Vector2(640, 360), marker.Center);
        // The marker and the text have separate lifetimes. At 0.6 seconds the marker is gone and
        // the text remains; at 1.8 seconds the text is gone too.
        world.Seconds(0.6);
        Assert.False(ui.m_hitMarker.ActiveInHierarchy);
        Assert.True(ui.m_shotText.GameObject.ActiveInHierarchy);
        world.Seconds(1.2);
        Assert.False(ui.m_shotText.GameObject.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(1280, 720, true)]
    [InlineData(960, 720, false)]
    [InlineData(720, 720, false)]
    [InlineData(1920, 800, true)]
    [InlineData(1080, 1920, false)]
    public void While_zoomed_no_heads_up_element_is_drawn_over_the_scope_circle(int width, int height, bool bannerFades)
    {
        using var world = new InterfaceWorld(s => s.Level = 2, width, height, GameContent.Library.LoadScene(ContentBuilder.LevelScene));
        var ui = world.UI;
        // The mission text and mistakes label are filled so that they are really drawn and could
        // cover the circle.
        ui.SetMissionsText(Item.ScopeType.Item);
        ui.ShowMistakesLeft(2);
        var mask = ui.m_scopeMask!;
        // The mask is switched on directly, without zooming the rifle, so the fade must follow the
        // mask's own state.
        mask.GameObject.SetActive(true);
        world.Seconds(0.3);

        var circle = mask.ComputeScreenRect();
        var hud = world.Scene.Find(LevelInterfaceBuilder.RootName)!.Transform.Find("Hud")!;
        // A faded element may stay in the draw list, so anything at an alpha of 0.01 or less
        // counts as not drawn.
        var over = UiWorld.Of(world.Scene).Items
            .Where(i => i.GameObject.Transform.IsChildOf(hud) && i.Tint.A > 0.01f && LevelUI.CoversCircle(i.Rect, circle))
            .Select(i => i.GameObject.Path).ToList();
        Assert.Empty(over);
        // At 16:9 and wider the mission text stands where the circle's top is: it is the one that fades.
        // A narrower window has the interface scaled to its width, so the banner sits above the circle.
        Assert.Equal(bannerFades, ui.m_zoomFades.Any(g => g.Alpha == 0f));

        mask.GameObject.SetActive(false);
        // The fade must also run backwards, ending at exactly 1 so that no element stays slightly
        // transparent.
        world.Seconds(0.3);
        Assert.All(ui.m_zoomFades, g => Assert.Equal(1f, g.Alpha));
    }

    [Theory]
    [InlineData(Key.Space)]
    [InlineData(Key.MouseRight)]
    public void An_open_settings_or_scopes_panel_keeps_the_zoom_keys_from_the_rifle_behind_it(Key key)
    {
        using var world = new InterfaceWorld(s => s.Level = 4, scene: GameContent.Library.LoadScene(ContentBuilder.LevelScene));
        var ui = world.UI;
        var sniper = world.Scene.FindComponent<Sniper>()!;
        var queue = world.Loop.Services.Get<InputQueue>();
        // Presses the key for one frame and tells whether the rifle noticed, by its hold event or
        // by its holding flag.
        bool Presses()
        {
            var holds = 0;
            void Count() => holds++;
            sniper.OnShootBtnHold += Count;
            queue.KeyDown(key);
            world.Loop.Step();
            // Read before the key is released, since the release may clear the flag.
            var pressed = holds > 0 || sniper.m_isHoldingShoot;
            queue.KeyUp(key);
            // Lets the rifle finish reacting to the release, so one call does not disturb the
            // next.
            world.Seconds(2);
            sniper.OnShootBtnHold -= Count;
            return pressed;
        }

        foreach (var panel in new[] { ui.m_settingPanel!, ui.m_scopesPanel! })
        {
            panel.SetActive(true);
            // A frame passes with the panel open before the key goes down, so the key meets a
            // panel that is already up.
            world.Loop.Step();
            Assert.False(Presses(), $"{key} reached the rifle behind the {panel.Name}");
            panel.SetActive(false);
        }

        world.Loop.Step();
        // Without this check the loop above would also pass if the key never reached the rifle at
        // all.
        Assert.True(Presses(), $"{key} does not reach the rifle with no panel open");
    }

    [Fact]
    public void The_settings_list_every_bound_key_and_button_with_what_it_does()
    {
        using var world = new InterfaceWorld();
        world.Click(world.UI.m_settingBtn);
        var column = world.UI.m_settingPanel!.Transform.Find("Card/Controls")!;
        var drawn = UiWorld.Of(world.Scene).Items.Where(i => i.Widget is UiText && i.GameObject.Transform.IsChildOf(column)).ToList();
        // Joining with line breaks keeps the end of one label from merging with the start of the
        // next, which would spoil the whole-word match below.
        var keys = string.Join("\n", drawn.Where(i => i.GameObject.Name == "Keys").Select(i => ((UiText)i.Widget).Text));

        // How the lines name each key a binding gives a control.
        var named = new Dictionary<Key, string> { [Key.MouseRight] = "Right button", [Key.Space] = "Space", [Key.Left] = "Left", [Key.A] = "A", [Key.Right] = "Right", [Key.D] = "D", [Key.GamepadRightTrigger] = "RT", [Key.GamepadA] = "A", [Key.GamepadB] = "B" };
        foreach (var key in InputBindings.Desktop.All.Keys)
        {
            // A key newly added to the desktop bindings fails here until it has a name above and a
            // line in the settings.
            Assert.True(named.TryGetValue(key, out var name), $"{key} is bound but has no name here: add its line to the settings");
            // Whole words are matched, so the letter D is not found inside a longer word.
            Assert.Matches($@"\b{name}\b", keys);
        }

        // The desktop bindings do not hold these, or the loop above would have stopped on them, so
        // they are listed by hand.
        foreach (var key in new[] { "Esc", "F11", "F12", "Wheel" })
            Assert.Contains(key, keys);
        // Every line says what its keys do, inside the column.
        var rect = UiWorld.Of(world.Scene).Items.First(i => i.GameObject.Transform == column).Rect;
        Assert.All(drawn, i => Assert.True(rect.Contains(i.Rect.Center), $"{((UiText)i.Widget).Text} at {i.Rect} is outside the column {rect}"));
        // Each key label needs an action label beside it; equal counts catch a line missing either
        // half.
        Assert.Equal(drawn.Count(i => i.GameObject.Name == "Keys"), drawn.Count(i => i.GameObject.Name == "Action"));
    }

    [Fact]
    public void Smooth_edges_start_on_and_the_setting_switches_them_off_and_on_again_in_the_prefs()
    {
        using var world = new InterfaceWorld();
        // No value was seeded, so a missing preference has to read as on.
        Assert.True(world.Stores.SmoothEdges);
        Assert.Same(world.UI.m_settingSwitchSprites[0], world.UI.m_settingSmoothIcon!.Sprite);

        world.Click(world.UI.m_settingBtn);
        world.Click(world.UI.m_settingSmoothBtn);
        Assert.Equal(0, world.Prefs.GetInt("SmoothEdges"));
        Assert.False(world.Stores.SmoothEdges);
        Assert.Same(world.UI.m_settingSwitchSprites[1], world.UI.m_settingSmoothIcon.Sprite);

        world.Click(world.UI.m_settingSmoothBtn);
        // Switching on again writes an explicit 1 and does not rely on the default.
        Assert.Equal(1, world.Prefs.GetInt("SmoothEdges"));
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(7, true)]
    [InlineData(-1, true)]
    public void Only_a_stored_zero_switches_smooth_edges_off(int stored, bool on)
    {
        // The number goes straight into the preferences because the SmoothEdges property is a bool
        // and could not store 7 or -1.
        using var world = new InterfaceWorld(s => s.Preferences.SetInt("SmoothEdges", stored));
        // This differs from sound and haptic, whose pictures show on only for a stored 1; here 7
        // and -1 count as on.
        Assert.Equal(on, world.Stores.SmoothEdges);
        Assert.Same(world.UI.m_settingSwitchSprites[on ? 0 : 1], world.UI.m_settingSmoothIcon!.Sprite);
    }
}
