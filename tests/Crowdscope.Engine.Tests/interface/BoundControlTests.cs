/*
 * Builds a small screen of bound controls, queues mouse, touch and key events on it, and compares
 * what the controls' triggers recorded with the exact list expected. Events wait in the queue
 * until a Step runs a frame, so several queued before one Step test what happens within a single
 * frame, while the Key helper gives its event a frame of its own. Each test makes its own
 * Controls, whose Calls list grows in the order the triggers fire; order, repeats and strays
 * therefore all fail a comparison. Cancels, captures, clicks and key events don't show in that
 * list, so tests that need them add their own listeners.
 */
using System.Numerics;
using Crowdscope.Engine;

namespace Crowdscope.Engine.Tests;

/// <summary>
/// Desktop input pressing the game's controls through their own triggers, and the rule that every
/// gesture has one owner that sees one press and one release.
/// </summary>
public class BoundControlTests
{
    /// <summary>
    /// The game's layout in small: an aiming area over the whole screen, and on top of it the shoot
    /// control and the two border buttons, each an element with triggers and a binding.
    /// </summary>
    internal sealed class Controls
    {
        /// <summary>
        /// Ui and Calls have initialisers, which run before this body, so Element can already use
        /// both. Aim is made first and the others lie on top of it; a press at 640,360 touches Aim
        /// alone, since Shoot spans 1100 to 1220 by 100 to 220 and the borders are 60 wide.
        /// </summary>
        public Controls()
        {
            Aim = Element("Aim", 0, 0, 1280, 720, UiBinding.Aim);
            Shoot = Element("Shoot", 1100, 100, 120, 120, UiBinding.Shoot);
            BorderLeft = Element("BorderLeft", 0, 0, 60, 720, UiBinding.BorderLeft);
            BorderRight = Element("BorderRight", 1220, 0, 60, 720, UiBinding.BorderRight);
        }

        public UiFixture Ui { get; } = new();

        public List<string> Calls { get; } = new();

        public GameObject Aim { get; }

        public GameObject Shoot { get; }

        public GameObject BorderLeft { get; }

        public GameObject BorderRight { get; }

        public InputQueue Queue => Ui.Queue;

        /// <summary>
        /// The binding ties the element to a control name, and the trigger's three listeners write
        /// to Calls. Drag entries carry the delta, so a move from 640,360 to 670,350 on Shoot reads
        /// "Shoot drag 30,-10". Changing these texts breaks the expected lists throughout the
        /// tests.
        /// </summary>
        public GameObject Element(string name, float x, float y, float w, float h, string control, GameObject? parent = null)
        {
            var obj = Ui.Image(name, x, y, w, h, parent).GameObject;
            obj.AddComponent<UiBinding>().Control = control;
            var trigger = obj.AddComponent<UiTrigger>();
            trigger.PointerDown.AddListener(_ => Calls.Add($"{name} press"));
            trigger.Drag.AddListener(e => Calls.Add($"{name} drag {e.Delta.X},{e.Delta.Y}"));
            trigger.PointerUp.AddListener(_ => Calls.Add($"{name} release"));
            return obj;
        }

        /// <summary>
        /// Queues one key change and runs a frame at once. To put several changes into the same
        /// frame, use Queue directly and call Step afterwards.
        /// </summary>
        public void Key(Key key, bool down)
        {
            if (down)
                Queue.KeyDown(key);
            else
                Queue.KeyUp(key);
            Ui.Step();
        }
    }

    public static TheoryData<Key, string> BoundKeys => new()
    {
        { Key.MouseRight, "Shoot" },
        { Key.Space, "Shoot" },
        { Key.Left, "BorderLeft" },
        { Key.A, "BorderLeft" },
        { Key.Right, "BorderRight" },
        { Key.D, "BorderRight" },
    };

    /// <summary>
    /// The mouse rests over Aim, away from the bound controls, so a press that followed the mouse
    /// instead of the binding would show up as an Aim entry.
    /// </summary>
    [Theory]
    [MemberData(nameof(BoundKeys))]
    public void A_bound_key_presses_and_releases_its_control_once_wherever_the_mouse_is(Key key, string control)
    {
        var c = new Controls();
        c.Ui.MoveTo(640, 360);
        c.Key(key, down: true);
        c.Queue.KeyDown(key); // key repeat while held
        c.Ui.Step();
        Assert.Equal(new[] { $"{control} press" }, c.Calls);

        c.Key(key, down: false);
        Assert.Equal(new[] { $"{control} press", $"{control} release" }, c.Calls);
    }

    [Fact]
    public void The_right_button_and_space_both_drag_the_shoot_control_with_the_mouse()
    {
        var c = new Controls();
        c.Ui.MoveTo(640, 360);
        // The starting position gets a frame of its own, so the first drag is measured from
        // 640,360: 670 - 640 = 30 and 350 - 360 = -10. The second starts where the first ended:
        // 700 - 670 = 30 and 400 - 350 = 50.
        c.Ui.Step();

        c.Queue.KeyDown(Key.MouseRight);
        c.Ui.MoveTo(670, 350);
        c.Queue.KeyUp(Key.MouseRight);
        c.Ui.Step();
        c.Queue.KeyDown(Key.Space);
        c.Ui.MoveTo(700, 400);
        c.Queue.KeyUp(Key.Space);
        c.Ui.Step();

        Assert.Equal(new[] { "Shoot press", "Shoot drag 30,-10", "Shoot release", "Shoot press", "Shoot drag 30,50", "Shoot release" }, c.Calls);
    }

    /// <summary>How a held shoot key ends: whether its release is a cancel, and whether Esc still reaches key handlers.</summary>
    [Theory]
    [InlineData(Key.MouseRight, "key up", false, 0)]
    [InlineData(Key.Space, "key up", false, 0)]
    [InlineData(Key.MouseRight, "focus lost", true, 0)]
    [InlineData(Key.Space, "escape", true, 0)]
    [InlineData(Key.D, "escape", false, 1)]
    public void A_press_that_the_mouse_drags_captures_the_pointer_until_it_ends_and_esc_ends_it_as_a_cancel(Key key, string ending, bool cancelled, int escapesPassedOn)
    {
        var c = new Controls();
        // Listens on every trigger in the scene, not just the shoot control's, so a release that
        // went to the wrong element or came twice would lengthen this list.
        var releases = new List<bool>();
        foreach (var trigger in c.Ui.Scene.FindComponents<UiTrigger>())
            trigger.PointerUp.AddListener(e => releases.Add(e.Cancelled));
        var escapes = 0;
        c.Ui.Router.KeyPressed += k => escapes += k == Key.Escape ? 1 : 0;
        c.Ui.MoveTo(640, 360);
        c.Key(key, down: true);
        // D presses a border button, which the mouse does not drag, so it is the one key here that
        // must leave the pointer free.
        Assert.Equal(key != Key.D, c.Ui.Router.PointerCaptured);

        switch (ending)
        {
            case "key up": c.Key(key, down: false); break;
            case "focus lost": c.Queue.FocusLost(); c.Ui.Step(); break;
            default: c.Key(Key.Escape, down: true); break;
        }

        // Without a capture Esc does not end the press, so D is still held here and needs its own
        // key up. That gives its single, uncancelled release; the other keys have already had
        // theirs.
        if (key == Key.D)
            c.Key(key, down: false);
        Assert.False(c.Ui.Router.PointerCaptured);
        Assert.Equal(new[] { cancelled }, releases);
        Assert.Equal(escapesPassedOn, escapes);
    }

    /// <summary>
    /// With a view set, a drag's pixels become the delta that turns the view by the angle they
    /// span on screen, following the view's field of view and the screen's height; a delta longer
    /// than the most one call may carry arrives in equal parts that add up to it.
    /// </summary>
    [Theory]
    [InlineData(60f, 720, 0f)]
    [InlineData(12f, 720, 0f)]
    [InlineData(60f, 1080, 0f)]
    [InlineData(60f, 720, 3f)]
    public void The_gain_scales_drag_pixels_to_what_the_view_shows_and_splits_long_deltas(float fov, int height, float maxPerCall)
    {
        var c = new Controls();
        c.Ui.Loop.Screen.Height = height;
        var camera = c.Ui.Scene.CreateObject("view").AddComponent<Camera>();
        camera.FieldOfView = fov;
        var gain = c.Ui.Router.Gain;
        gain.View = camera;
        gain.DegreesPerUnit = 0.01f;
        gain.MaxUnitsPerCall = maxPerCall;
        var deltas = new List<Vector2>();
        // Added beside the listener that Element made, because this test needs the deltas as
        // numbers to sum and compare rather than as text.
        c.Aim.GetComponent<UiTrigger>()!.Drag.AddListener(e => deltas.Add(e.Delta));

        c.Ui.Press(640, 300);
        c.Ui.MoveTo(700, 280);
        c.Ui.Release(700, 280);
        c.Ui.Step();

        // The angle one pixel spans at the middle of the view: fov * PI / 360 is half the field of
        // view in radians. For 60 degrees and 720 pixels it is about 0.0919 degrees, so 60 pixels
        // at 0.01 degrees a unit make about 551 units. At 12 degrees the same drag makes only
        // about 100.
        var degreesPerPixel = MathF.Atan(2f * MathF.Tan(fov * MathF.PI / 360f) / height) * 180f / MathF.PI;
        var total = deltas.Aggregate(Vector2.Zero, (a, d) => a + d);
        Assert.Equal(60f * degreesPerPixel / 0.01f, total.X, 2);
        Assert.Equal(-20f * degreesPerPixel / 0.01f, total.Y, 2);
        if (maxPerCall > 0f)
        {
            // With at most 3 units a call, about 551 units need at least 184 calls. Equal parts
            // are compared exactly with the first one; only the limit has a small tolerance for
            // rounding.
            Assert.True(deltas.Count > 1 && deltas.All(d => MathF.Abs(d.X) <= maxPerCall + 1e-4f && d == deltas[0]), string.Join(" ", deltas));
        }
        else
        {
            Assert.Single(deltas);
        }

        // With no view the pixels pass through unscaled, and a limit of 0 means no splitting, so
        // the same drag arrives as one delta of 60,-20. The earlier deltas are cleared first.
        gain.View = null;
        gain.MaxUnitsPerCall = 0f;
        deltas.Clear();
        c.Ui.Press(640, 300);
        c.Ui.MoveTo(700, 280);
        c.Ui.Step();
        Assert.Equal(new[] { new Vector2(60f, -20f) }, deltas);
    }

    [Theory]
    [InlineData("no element")]
    [InlineData("inactive element")]
    [InlineData("inactive parent")]
    [InlineData("disabled binding")]
    [InlineData("bound to another control")]
    public void A_bound_key_whose_element_is_out_of_play_is_dropped_with_its_release(string how)
    {
        var c = new Controls();
        var holder = c.Ui.Box("Holder", 0, 0, 1280, 720);
        // The shoot control moves under a holder so that the "inactive parent" case can switch it
        // off without touching the control itself.
        c.Shoot.Transform.SetParent(holder.Transform, worldPositionStays: false);
        switch (how)
        {
            case "no element": c.Shoot.Destroy(); break;
            case "inactive element": c.Shoot.SetActive(false); break;
            case "inactive parent": holder.SetActive(false); break;
            case "disabled binding": c.Shoot.GetComponent<UiBinding>()!.Enabled = false; break;
            case "bound to another control": c.Shoot.GetComponent<UiBinding>()!.Control = "Zoom"; break;
        }

        c.Ui.Step();
        c.Key(Key.Space, down: true);
        // Back in play before the release: the release of a dropped press must not arrive on its own.
        if (!c.Shoot.IsDestroyed)
        {
            // All three switches are set whatever the case, as setting one that was already on
            // changes nothing. The "Zoom" name is not put back, so in that case the control stays
            // unbound for the release too.
            c.Shoot.SetActive(true);
            holder.SetActive(true);
            c.Shoot.GetComponent<UiBinding>()!.Enabled = true;
        }

        c.Key(Key.Space, down: false);
        Assert.Empty(c.Calls);
    }

    [Fact]
    public void The_aiming_area_pressed_while_the_right_button_holds_the_shoot_control_gets_its_own_single_release()
    {
        var c = new Controls();
        c.Ui.MoveTo(640, 360);
        // The shoot press gets an earlier frame than the left button's press, which makes it the
        // older gesture when the mouse moves.
        c.Key(Key.MouseRight, down: true);
        c.Ui.Press(640, 360);
        c.Ui.MoveTo(650, 360);
        c.Ui.Release(650, 360);
        c.Ui.Step();
        c.Key(Key.MouseRight, down: false);

        // One movement of the mouse turns the aim once: the earlier gesture (the shoot control) takes it.
        Assert.Equal(new[] { "Shoot press", "Aim press", "Shoot drag 10,0", "Aim release", "Shoot release" }, c.Calls);
    }

    [Theory]
    [InlineData("right button, then Space")]
    [InlineData("Space, then right button")]
    [InlineData("left button on it, then Space")]
    [InlineData("two touches")]
    public void A_control_already_held_is_not_pressed_again_by_a_second_source(string how)
    {
        var c = new Controls();
        // 1150,150 lies on the shoot control, so the left button and the touches reach it by
        // position while the keys reach it by binding.
        c.Ui.MoveTo(1150, 150);
        switch (how)
        {
            case "right button, then Space":
                c.Queue.KeyDown(Key.MouseRight);
                c.Queue.KeyDown(Key.Space);
                c.Queue.KeyUp(Key.MouseRight);
                c.Queue.KeyUp(Key.Space);
                break;
            case "Space, then right button":
                c.Queue.KeyDown(Key.Space);
                c.Queue.KeyDown(Key.MouseRight);
                c.Queue.KeyUp(Key.Space);
                c.Queue.KeyUp(Key.MouseRight);
                break;
            case "left button on it, then Space":
                c.Ui.Press(1150, 150);
                c.Queue.KeyDown(Key.Space);
                c.Ui.Release(1150, 150);
                c.Queue.KeyUp(Key.Space);
                break;
            case "two touches":
                c.Ui.Press(1150, 150, id: 1);
                c.Ui.Press(1160, 150, id: 2);
                c.Ui.Release(1150, 150, id: 1);
                c.Ui.Release(1160, 150, id: 2);
                break;
        }

        c.Ui.Step();
        // Everything happened in one frame, so this fixes that there is one press and one release,
        // but not which source's end caused the release.
        Assert.Equal(new[] { "Shoot press", "Shoot release" }, c.Calls);
    }

    /// <summary>Takes presses only, as a control that plays a sound when touched.</summary>
    private sealed class PressOnly : Component, IPointerDownHandler
    {
        public int Presses { get; private set; }

        public void OnPointerDown(PointerEventData eventData) => Presses++;
    }

    [Fact]
    public void A_control_inside_the_aiming_area_owns_its_gesture_even_without_release_or_drag_handlers()
    {
        var c = new Controls();
        // A child of Aim, so a press, drag or release passed up to the parent would be written to
        // Calls. The gesture also leaves the child's area before it ends, and Aim must still get
        // nothing.
        var sensitivity = c.Ui.Image("Sensitivity", 600, 600, 100, 60, c.Aim).GameObject.AddComponent<PressOnly>();

        c.Ui.Press(650, 630);
        c.Ui.MoveTo(700, 500);
        c.Ui.Release(700, 500);
        c.Ui.Step();

        Assert.Equal(1, sensitivity.Presses);
        Assert.Empty(c.Calls);
    }

    [Fact]
    public void A_border_button_is_released_wherever_its_press_ends()
    {
        var c = new Controls();
        c.Ui.Press(30, 300);
        c.Ui.MoveTo(640, 300);
        c.Ui.Release(640, 300);
        c.Ui.Step();

        // The pointer ends over Aim, yet the drag (640 - 30 = 610) and the release go to the
        // button that took the press.
        Assert.Equal(new[] { "BorderLeft press", "BorderLeft drag 610,0", "BorderLeft release" }, c.Calls);
    }

    [Fact]
    public void Losing_the_focus_lets_go_of_every_held_control_once_without_clicks()
    {
        var c = new Controls();
        var clicks = 0;
        c.Ui.Button("Menu", 600, 600, 100, 60).OnClick.AddListener(() => clicks++);
        var released = new List<Key>();
        c.Ui.Router.KeyReleased += released.Add;
        // Five things are held at once: a touch on Menu, the pointer on Aim, two bound keys, and
        // Tab, which has no control here and so shows only in KeyReleased.
        c.Ui.Press(650, 630, id: 1);
        c.Ui.Press(640, 300);
        c.Queue.KeyDown(Key.D);
        c.Queue.KeyDown(Key.MouseRight);
        c.Queue.KeyDown(Key.Tab);
        c.Ui.Step();

        c.Queue.FocusLost();
        // What the window still reports after the loss is already let go of.
        c.Queue.KeyUp(Key.D);
        c.Ui.Release(650, 630, id: 1);
        c.Ui.Release(640, 300);
        c.Ui.Step();

        Assert.Equal(new[] { "Aim press", "BorderRight press", "Shoot press", "Aim release", "BorderRight release", "Shoot release" }, c.Calls);
        Assert.Equal(0, clicks);
        // Both sides are sorted because the order of key releases is not part of the rule; a key
        // released twice would still fail.
        Assert.Equal(new[] { Key.D, Key.MouseRight, Key.Tab }.Order(), released.Order());
        Assert.False(c.Ui.Router.IsPressed);
    }

    [Fact]
    public void A_press_and_release_within_one_frame_both_reach_the_control()
    {
        var c = new Controls();
        // Tap runs its own frame, so the pointer's press and release share one frame and Space's
        // share the next.
        c.Ui.Tap(640, 360);
        c.Queue.KeyDown(Key.Space);
        c.Queue.KeyUp(Key.Space);
        c.Ui.Step();

        Assert.Equal(new[] { "Aim press", "Aim release", "Shoot press", "Shoot release" }, c.Calls);
    }

    [Fact]
    public void The_frames_input_is_reported_before_it_is_routed()
    {
        var c = new Controls();
        var seen = new List<string>();
        c.Ui.Router.Received += (frame, events) => seen.Add($"{frame}: {string.Join(" ", events.Select(e => e.Kind))} after {c.Calls.Count} calls");
        c.Ui.Step();
        c.Ui.Tap(640, 360);

        // The empty first frame leaves no entry, and the tap comes in frame 2. "After 0 calls" is
        // the proof of order: had routing come first, Aim's press would already be counted.
        Assert.Equal(new[] { "2: PointerDown PointerUp after 0 calls" }, seen);
    }
}
