/*
 * Exercises the volume slider and the Quit button of the settings panel through queued pointer and
 * key input. A volume change is followed from the track to the stored percentage, the audio
 * system's master volume and the slider's text and fill. Input takes effect only when the loop
 * steps, so each check comes after a step or a click.
 */
using System.Numerics;
using Crowdscope.Engine;

namespace Crowdscope.Game.Tests;

/// <summary>The settings a desktop player expects beside the switches: the master volume and Quit.</summary>
public class DesktopSettingsTests
{
    /// <summary>
    /// The share is rounded to a coarser step than one percent: 0.51 gives 50, 0.02 gives 0 and
    /// 0.998 gives 100, while 0.25 is kept as 25.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 25)]
    [InlineData(0.02f, 0)]
    [InlineData(0.51f, 50)]
    [InlineData(0.998f, 100)]
    public void A_press_on_the_volume_track_stores_and_applies_that_share(float along, int percent)
    {
        using var world = new InterfaceWorld();
        world.Click(world.UI.m_settingBtn);
        var track = InterfaceWorld.RectOf(world.UI.m_settingVolumeSlider!);
        Press(world, new Vector2(track.X + track.Width * along, track.Center.Y));

        Assert.Equal(percent, world.Stores.Volume);
        Assert.Equal(percent / 100f, AudioSystem.For(world.Loop).MasterVolume, 3);
        Assert.Equal($"{percent} %", world.UI.m_settingVolumeSlider!.m_valueText!.Text);
        Assert.Equal(percent / 100f, world.UI.m_settingVolumeSlider.m_fill!.FillAmount, 3);
    }

    [Fact]
    public void A_drag_past_the_track_ends_at_0_or_100_and_the_sound_switch_still_silences_everything()
    {
        using var world = new InterfaceWorld();
        world.Click(world.UI.m_settingBtn);
        var track = InterfaceWorld.RectOf(world.UI.m_settingVolumeSlider!);
        var queue = world.Loop.Services.Get<InputQueue>();
        queue.PointerDown(0, track.Center);
        queue.PointerMove(0, new Vector2(track.X - 300f, track.Center.Y));
        // The pointer is still down after this step, so the volume is stored during the drag and
        // not only on release.
        world.Loop.Step();
        Assert.Equal(0, world.Prefs.GetInt("Volume"));
        queue.PointerMove(0, new Vector2(track.XMax + 300f, track.Center.Y));
        queue.PointerUp(0, new Vector2(track.XMax + 300f, track.Center.Y));
        world.Loop.Step();
        Assert.Equal(100, world.Prefs.GetInt("Volume"));

        world.Click(world.UI.m_settingSoundBtn);
        Assert.True(AudioSystem.For(world.Loop).Paused);
        // The switch pauses the audio and leaves the master volume at 1, so the chosen volume is
        // still there when sound comes back.
        Assert.Equal(1f, AudioSystem.For(world.Loop).MasterVolume);
    }

    [Theory]
    [InlineData(40, 0.4f)]
    [InlineData(250, 1f)]
    [InlineData(-7, 0f)]
    public void The_stored_volume_holds_from_the_start_and_a_bad_value_reads_as_the_nearest_end(int stored, float volume)
    {
        // The value goes straight into the preferences, past the slider, so the limits must be
        // applied on reading: 250 becomes 1 and -7 becomes 0.
        using var world = new InterfaceWorld(s => s.Preferences.SetInt("Volume", stored));
        // The panel is still closed: the slider has not started, the volume holds all the same.
        Assert.False(world.UI.m_settingPanel!.ActiveSelf);
        Assert.Equal(volume, AudioSystem.For(world.Loop).MasterVolume, 3);
    }

    [Fact]
    public void Quit_asks_the_host_to_end_and_changes_no_store()
    {
        using var world = new InterfaceWorld(s => s.Level = 4);
        world.Click(world.UI.m_settingBtn);
        // Read after the panel has opened, so that only the click on Quit lies between the two
        // readings.
        var before = File.ReadAllText(world.PrefsPath);
        Assert.False(world.Loop.QuitRequested);

        world.Click(world.UI.m_settingQuitBtn);

        Assert.True(world.Loop.QuitRequested);
        Assert.Equal(before, File.ReadAllText(world.PrefsPath));
        Assert.Contains("quit from the settings", world.Loop.Log.Lines(LogLevel.Info));
    }

    [Fact]
    public void A_gamepad_reaches_quit_with_the_d_pad_and_closes_the_panel_with_b()
    {
        using var world = new InterfaceWorld();
        var queue = world.Loop.Services.Get<InputQueue>();
        // Within this test the local function hides the pointer Press of the class. It steps once
        // per key so that each press can move the focus by itself.
        void Press(Key key)
        {
            queue.KeyDown(key);
            queue.KeyUp(key);
            world.Loop.Step();
        }

        world.Click(world.UI.m_settingBtn);
        // The limit of 10 keeps the loop from running forever if Quit cannot be reached; the
        // assertion after it then fails.
        for (var i = 0; i < 10 && world.Router.FocusedButton != world.UI.m_settingQuitBtn; i++)
            Press(Key.GamepadDown);
        Assert.Same(world.UI.m_settingQuitBtn, world.Router.FocusedButton);
        Press(Key.GamepadB);
        Assert.False(world.UI.m_settingPanel!.ActiveSelf);
        Assert.False(world.Loop.QuitRequested);
    }

    private static void Press(InterfaceWorld world, Vector2 at)
    {
        var queue = world.Loop.Services.Get<InputQueue>();
        // Down and up are queued before a single step, so the whole press is handled in one frame.
        queue.PointerDown(0, at);
        queue.PointerUp(0, at);
        world.Loop.Step();
    }
}
