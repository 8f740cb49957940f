using System.Globalization;
using System.Numerics;
using Crowdscope.Engine;

namespace Crowdscope.Engine.Tests;

/// <summary>
/// A gamepad through the input layer: the left stick drags the aiming area, the right trigger or
/// A holds the shoot control and the sticks drag it, the d-pad and A/B work the buttons on screen.
/// </summary>
public class GamepadInputTests
{
    /// <summary>The game's controls in small (<see cref="BoundControlTests.Controls"/>) worked with a pad.</summary>
    private sealed class Pad
    {
        private readonly BoundControlTests.Controls _controls = new();

        public UiFixture Ui => _controls.Ui;

        public List<string> Calls => _controls.Calls;

        /// <summary>The sum of the drags the element received.</summary>
        public Vector2 Dragged(string name) => Calls.Where(c => c.StartsWith(name + " drag ")).Select(c => c.Split(' ')[2].Split(',')).Aggregate(Vector2.Zero, (sum, xy) => sum + new Vector2(float.Parse(xy[0], CultureInfo.InvariantCulture), float.Parse(xy[1], CultureInfo.InvariantCulture)));

        public void Stick(int stick, float x, float y)
        {
            Ui.Queue.Stick(stick, new Vector2(x, y));
            Ui.Step();
        }

        public void Button(Key key, bool down) => _controls.Key(key, down);
    }

    [Fact]
    public void The_left_stick_holds_and_drags_the_aiming_area_in_its_direction_and_lets_go_at_rest()
    {
        var pad = new Pad();
        pad.Stick(0, 0.1f, 0.1f);
        Assert.Empty(pad.Calls); // inside the dead zone

        pad.Stick(0, 1f, 0f);
        pad.Ui.Loop.Run(9);
        Assert.Equal("Aim press", pad.Calls[0]);
        var right = pad.Dragged("Aim");
        Assert.True(right.X > 50f && right.Y == 0f, $"dragged {right}");

        pad.Stick(0, 0f, -1f); // down on the stick is down on the screen (y up)
        Assert.True(pad.Dragged("Aim").Y < 0f);
        pad.Stick(0, 0f, 0f);
        Assert.Equal("Aim release", pad.Calls[^1]);
        Assert.Equal(1, pad.Calls.Count(c => c == "Aim release"));
        Assert.DoesNotContain(pad.Calls, c => c.StartsWith("Shoot"));
    }

    [Theory]
    [InlineData(30)]
    [InlineData(144)]
    public void A_held_tilt_drags_as_far_in_a_second_at_any_frame_rate(int framesPerSecond)
    {
        var pad = new Pad();
        pad.Ui.Queue.Stick(0, new Vector2(0.6f, 0f));
        for (var i = 0; i < framesPerSecond; i++)
            pad.Ui.Loop.Step(1f / framesPerSecond);
        // 0.6 tilt past a 0.2 dead zone is half way, squared a quarter: 0.25 * 0.8 screen heights a second.
        Assert.Equal(0.25f * 0.8f * 720f, pad.Dragged("Aim").X, 1f);
    }

    [Theory]
    [InlineData(Key.GamepadRightTrigger)]
    [InlineData(Key.GamepadA)]
    public void The_right_trigger_or_A_holds_the_shoot_control_and_both_sticks_drag_it_until_the_release(Key zoom)
    {
        var pad = new Pad();
        pad.Stick(0, 1f, 0f);
        pad.Button(zoom, down: true);
        // Zooming lets go of the aiming area; from now on the sticks aim the zoomed shot.
        Assert.Equal(["Aim press", "Aim drag", "Aim release", "Shoot press", "Shoot drag"], pad.Calls.Select(c => c.Contains(" drag ") ? c[..c.LastIndexOf(' ')] : c).Distinct());
        Assert.DoesNotContain(pad.Calls.SkipWhile(c => c != "Shoot press"), c => c.StartsWith("Aim"));
        pad.Calls.Clear();
        pad.Stick(0, 0f, 0f);
        pad.Stick(1, 0f, 1f);
        pad.Ui.Loop.Run(5);
        Assert.True(pad.Dragged("Shoot").Y > 0f);
        Assert.DoesNotContain(pad.Calls, c => c.StartsWith("Aim"));
        pad.Button(zoom, down: false);
        Assert.Equal("Shoot release", pad.Calls[^1]);
        pad.Stick(1, 0f, 0f);
        pad.Stick(1, 1f, 0f);
        Assert.DoesNotContain(pad.Calls, c => c.StartsWith("Aim")); // the right stick alone never looks
    }

    [Fact]
    public void The_d_pad_moves_among_the_buttons_that_can_be_pressed_and_a_clicks_the_focused_one()
    {
        var ui = new UiFixture();
        var clicks = new List<string>();
        UiButton Button(string name, float x, float y)
        {
            var b = ui.Button(name, x, y, 100, 60);
            b.OnClick.AddListener(() => clicks.Add(name));
            return b;
        }

        var left = Button("Left", 200, 330);
        Button("Middle", 590, 330);
        var right = Button("Right", 980, 330);
        var above = Button("Above", 590, 600);
        void Press(Key key)
        {
            ui.Queue.KeyDown(key);
            ui.Queue.KeyUp(key);
            ui.Step();
        }

        Press(Key.GamepadLeft); // the first move starts from the middle of the screen
        Assert.Same(left, ui.Router.FocusedButton);
        Assert.True(left.IsHovered);
        Press(Key.GamepadRight);
        Press(Key.GamepadRight);
        Assert.Same(right, ui.Router.FocusedButton);
        Assert.False(left.IsHovered);
        Press(Key.GamepadRight); // nothing further: the focus stays
        Assert.Same(right, ui.Router.FocusedButton);
        Press(Key.GamepadLeft);
        Press(Key.GamepadUp);
        Assert.Same(above, ui.Router.FocusedButton);
        Press(Key.GamepadA);
        Assert.Equal(["Above"], clicks);

        // A screen over the others: only its own button can take the focus, not its backdrop.
        var screen = ui.Image("Screen", 0, 0, 1280, 720);
        screen.GameObject.AddComponent<UiButton>().OnClick.AddListener(() => clicks.Add("Backdrop"));
        var ok = ui.Button("Ok", 590, 100, 100, 60, screen.GameObject);
        ok.OnClick.AddListener(() => clicks.Add("Ok"));
        ui.Step();
        Press(Key.GamepadA); // the old focus is covered now: A presses no button
        Assert.Equal(["Above"], clicks);
        Press(Key.GamepadDown);
        Assert.Same(ok, ui.Router.FocusedButton);
        Press(Key.GamepadLeft);
        Press(Key.GamepadA);
        Assert.Equal(["Above", "Ok"], clicks);

        // A stick moving drops the focus.
        ui.Queue.Stick(0, Vector2.UnitX);
        ui.Step();
        Assert.Null(ui.Router.FocusedButton);
        Assert.False(ok.IsHovered);
        Assert.Empty(ui.Loop.Log.Lines(LogLevel.Error));
    }

    [Fact]
    public void B_clicks_the_back_button_of_the_open_screen()
    {
        var ui = new UiFixture();
        var back = ui.Button("Back", 20, 20, 100, 60);
        back.GameObject.AddComponent<UiBinding>().Control = UiBinding.Back;
        var clicks = 0;
        back.OnClick.AddListener(() => clicks++);
        ui.Queue.KeyDown(Key.GamepadB);
        ui.Step();
        Assert.Equal(0, clicks);
        ui.Queue.KeyUp(Key.GamepadB);
        ui.Step();
        Assert.Equal(1, clicks);
        back.GameObject.SetActive(false);
        ui.Queue.KeyDown(Key.GamepadB);
        ui.Queue.KeyUp(Key.GamepadB);
        ui.Step();
        Assert.Equal(1, clicks);
    }
}
