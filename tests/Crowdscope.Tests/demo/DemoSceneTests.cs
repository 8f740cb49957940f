/*
 * Runs the demo scene through DemoRun and checks what a player would notice: a quiet log, what
 * each camera sees, the round scope view, the greyscale cycle, and input that zooms, aims, shoots
 * or opens the note. Each test builds its own DemoRun and disposes of it, so no state passes
 * between tests. Input is queued on the session first and takes effect only when the loop is
 * stepped, so every check on it follows a call that steps the demo.
 */
using System.Numerics;
using Crowdscope.Engine;

namespace Crowdscope.Tests;

public sealed class DemoSceneTests
{
    [Fact]
    public void The_demo_runs_clean_for_a_whole_greyscale_cycle()
    {
        using var demo = new DemoRun();
        // At sixty steps a second this is seven seconds, one more than the six-second greyscale
        // cycle, so the switch on, the switch off and the start of the next cycle are all run.
        demo.Steps(7 * 60);
        // Every level but Info counts as a problem, and the messages are gathered so that a
        // failure prints them.
        var problems = demo.Session.Log.Entries.Where(e => e.Level != LogLevel.Info).Select(e => e.Message).ToList();
        Assert.Empty(problems);
    }

    [Fact]
    public void Only_the_scope_camera_sees_the_hidden_bar_and_it_looks_through_the_main_camera()
    {
        // Width and height differ, so a target texture with the two swapped would fail the size
        // check below.
        using var demo = new DemoRun(1000, 500);
        var bar = demo.Scene.Find("Hidden Bar")!.GetComponent<MeshRenderer>()!;
        var wall = demo.Scene.Find("Wall")!.GetComponent<MeshRenderer>()!;
        Assert.False(RenderWorld.CameraDraws(demo.MainCamera, bar));
        Assert.True(RenderWorld.CameraDraws(demo.ScopeCamera, bar));
        Assert.False(RenderWorld.CameraDraws(demo.ScopeCamera, wall));
        Assert.Equal(demo.MainCamera.Transform.Position, demo.ScopeCamera.Transform.Position);
        Assert.Equal(demo.MainCamera.FieldOfView, demo.ScopeCamera.FieldOfView);
        Assert.Equal((1000, 500), (demo.ScopeCamera.TargetTexture!.Width, demo.ScopeCamera.TargetTexture.Height));
    }

    [Fact]
    public void The_scope_view_covers_the_whole_screen_under_a_circle_at_the_middle()
    {
        using var demo = new DemoRun(1000, 500);
        var ui = UiWorld.Of(demo.Scene);
        // Single throws unless exactly one raw image shows a render texture, so a second scope
        // view would fail here too.
        var view = ui.Items.Single(i => i.Widget is UiRawImage { RenderTexture: not null });
        Assert.Equal(new RectF(0, 0, 1000, 500), view.Rect);
        var mask = Assert.Single(view.Clip);
        Assert.Equal(MaskShape.Circle, mask.Shape);
        var (center, radius) = DemoInterface.ScopeCircle(1000, 500);
        Assert.Equal(center, mask.Rect.Center);
        // The mask's rectangle encloses the circle, so its width is the diameter, twice the
        // radius.
        Assert.Equal(radius * 2f, mask.Rect.Width, 3);
    }

    [Fact]
    public void Greyscale_is_on_for_the_main_view_from_four_to_six_seconds_of_each_cycle()
    {
        using var demo = new DemoRun();
        var seen = new List<(double Time, float Grey, float ScopeGrey)>();
        for (var i = 0; i < 8 * 60; i++)
        {
            demo.Loop.Step();
            seen.Add((demo.Loop.Time.GameTime, demo.World.GreyscaleFor(demo.MainCamera), demo.World.GreyscaleFor(demo.ScopeCamera)));
        }

        Assert.All(seen, s => Assert.Equal(0f, s.ScopeGrey));
        // The tenth of a second around each switch is left unchecked, so a step landing just
        // beside it cannot fail the test. A time of 7.0 gives 1.0 after the remainder, which
        // proves that grey ends again in the second cycle.
        Assert.All(seen.Where(s => s.Time % 6 is > 0.1 and < 3.9), s => Assert.Equal(0f, s.Grey));
        Assert.All(seen.Where(s => s.Time % 6 is > 4.1 and < 5.9), s => Assert.Equal(1f, s.Grey));
    }

    [Fact]
    public void Pressing_the_aiming_area_zooms_dragging_aims_and_releasing_shoots()
    {
        using var demo = new DemoRun();
        var input = demo.Session.Input;
        var at = new Vector2(200f, 300f);
        // Read before the press, so the check after the drag measures the whole turn from the
        // starting yaw.
        var yaw = demo.MainCamera.Transform.EulerAngles.Y;

        input.PointerDown(0, at);
        demo.Steps(30);
        Assert.True(demo.MainCamera.FieldOfView < 30f, $"no zoom: {demo.MainCamera.FieldOfView}");
        Assert.Equal(demo.MainCamera.FieldOfView, demo.ScopeCamera.FieldOfView);

        input.PointerMove(0, at + new Vector2(100f, 0f));
        demo.Steps(1);
        Assert.Equal(yaw + 100f * demo.Controls.AimSpeed, demo.MainCamera.Transform.EulerAngles.Y, 3);

        input.PointerUp(0, at + new Vector2(100f, 0f));
        demo.Steps(1);
        Assert.Equal(1, demo.Session.Haptics.PopCount);
        Assert.Equal(1, demo.Controls.Shots);
        Assert.Contains(demo.Session.Audio.ActiveVoices, v => v.Clip.Name == "gunshot");
        demo.Steps(30);
        Assert.True(demo.MainCamera.FieldOfView > 45f, "the zoom did not end with the shot");
    }

    [Fact]
    public void The_right_mouse_button_holds_to_zoom_and_releases_to_shoot()
    {
        using var demo = new DemoRun();
        demo.Session.Input.KeyDown(Key.MouseRight);
        demo.Steps(30);
        Assert.True(demo.MainCamera.FieldOfView < 30f);
        // No pop while the button is held, so the one counted below can only come from the
        // release.
        Assert.Equal(0, demo.Session.Haptics.PopCount);
        demo.Session.Input.KeyUp(Key.MouseRight);
        demo.Steps(1);
        Assert.Equal(1, demo.Session.Haptics.PopCount);
    }

    [Fact]
    public void The_pop_button_takes_its_press_before_the_aiming_area_under_it()
    {
        using var demo = new DemoRun();
        demo.Tap(demo.CenterOf("Interface/Pop Button"));
        Assert.Equal(1, demo.Session.Haptics.PopCount);
        // The tap must reach the button alone: a shot here would mean that the aiming area had
        // also taken the press.
        Assert.Equal(0, demo.Controls.Shots);
    }

    [Fact]
    public void Escape_shows_and_hides_the_settings_note()
    {
        using var demo = new DemoRun();
        var note = demo.Scene.Find("Interface/Settings Note")!;
        Assert.False(note.ActiveSelf);
        foreach (var expected in new[] { true, false })
        {
            // Down and up both arrive before the step, so a press shorter than one step must still
            // toggle the note.
            demo.Session.Input.KeyDown(Key.Escape);
            demo.Session.Input.KeyUp(Key.Escape);
            demo.Steps(1);
            Assert.Equal(expected, note.ActiveSelf);
        }
    }
}
