/*
 * Checks how queued pointer and key events travel through the InputRouter to widgets, buttons, the
 * world and its key listeners. A test lays out elements on a UiFixture canvas, queues presses,
 * moves and releases, and then steps the loop, which is when the router delivers them in order.
 * The outcome is read from a Recorder's event list, from button state, or from the router's own
 * pointer state. Coordinates are screen pixels from the lower-left corner with y up, and a child's
 * position counts from its parent's corner.
 */
using System.Numerics;
using Crowdscope.Engine;

namespace Crowdscope.Engine.Tests;

public class InputRoutingTests
{
    /// <summary>Records every pointer event it receives, with the delta and position of each.</summary>
    private sealed class Recorder : Component, IPointerDownHandler, IPointerUpHandler, IDragHandler, IPointerClickHandler
    {
        public List<string> Events { get; } = new();

        /// <summary>
        /// Grows together with the "drag" entries of Events, so the n-th delta belongs to the n-th
        /// drag.
        /// </summary>
        public List<Vector2> Deltas { get; } = new();

        public void OnPointerDown(PointerEventData e) => Events.Add("down");

        public void OnPointerUp(PointerEventData e) => Events.Add("up");

        public void OnDrag(PointerEventData e)
        {
            Events.Add("drag");
            Deltas.Add(e.Delta);
        }

        public void OnPointerClick(PointerEventData e) => Events.Add("click");
    }

    /// <summary>
    /// The recorder shares its object with a raycastable UiImage, which gives the pointer something
    /// to hit. Creation order matters to callers: of two overlapping siblings, the later one lies
    /// on top.
    /// </summary>
    private static Recorder RecorderOn(UiFixture ui, string name, float x, float y, float w, float h, GameObject? parent = null) =>
        ui.Image(name, x, y, w, h, parent).GameObject.AddComponent<Recorder>();

    [Fact]
    public void The_topmost_widget_takes_the_press()
    {
        var ui = new UiFixture();
        var below = RecorderOn(ui, "Below", 0, 0, 400, 400);
        var above = RecorderOn(ui, "Above", 100, 100, 200, 200);
        var child = RecorderOn(ui, "ChildOfBelow", 0, 0, 50, 50, below.GameObject);

        // (150, 150) lies in Above and Below, (20, 20) in the child and Below, and (350, 350) in
        // Below alone.
        ui.Tap(150, 150);
        ui.Tap(20, 20);
        ui.Tap(350, 350);

        Assert.Equal(new[] { "down", "up", "click" }, above.Events);
        Assert.Equal(new[] { "down", "up", "click" }, child.Events);
        // One single tap here also proves that the presses taken by Above and by the child were
        // not passed on to Below.
        Assert.Equal(new[] { "down", "up", "click" }, below.Events);
    }

    /// <summary>
    /// The strings are also the case labels of the switch in the test. A new entry needs its own
    /// case, or Above stays in play, takes the tap and fails the test.
    /// </summary>
    public static TheoryData<string> WaysToBeOutOfPlay => new() { "inactive object", "inactive parent", "disabled image", "not a raycast target" };

    [Theory]
    [MemberData(nameof(WaysToBeOutOfPlay))]
    public void A_widget_out_of_play_lets_the_press_through(string how)
    {
        var ui = new UiFixture();
        var below = RecorderOn(ui, "Below", 0, 0, 400, 400);
        // The holder has no image, so it cannot take the press itself. It is there so that an
        // ancestor can be switched off while the widget's own object stays active.
        var holder = ui.Box("Holder", 0, 0, 400, 400);
        var above = RecorderOn(ui, "Above", 100, 100, 200, 200, holder);
        switch (how)
        {
            case "inactive object": above.GameObject.SetActive(false); break;
            case "inactive parent": holder.SetActive(false); break;
            case "disabled image": above.GetComponent<UiImage>()!.Enabled = false; break;
            case "not a raycast target": above.GetComponent<UiImage>()!.RaycastTarget = false; break;
        }

        ui.Tap(150, 150);

        Assert.Empty(above.Events);
        Assert.Equal(new[] { "down", "up", "click" }, below.Events);
    }

    [Fact]
    public void An_invisible_raycast_target_still_takes_the_press()
    {
        var ui = new UiFixture();
        var below = RecorderOn(ui, "Below", 0, 0, 400, 400);
        var shoot = RecorderOn(ui, "Shoot", 0, 0, 400, 400);
        // Alpha 0 hides the image but leaves RaycastTarget on, and the hit test goes by the
        // latter. This is what lets an unseen area act as a control.
        shoot.GetComponent<UiImage>()!.Color = new Color(1, 1, 1, 0);

        ui.Tap(10, 10);

        Assert.Empty(below.Events);
        Assert.Equal("down", shoot.Events[0]);
    }

    /// <summary>
    /// The mask covers 200 to 300 on both axes. For the circle, centre (250, 250) and radius 50,
    /// the point (295, 295) is 45 off on each axis, about 63.6 from the centre, and so outside.
    /// </summary>
    [Theory]
    [InlineData(MaskShape.Rect, 250, 250, true)]
    [InlineData(MaskShape.Rect, 350, 250, false)]
    [InlineData(MaskShape.Circle, 250, 250, true)]
    [InlineData(MaskShape.Circle, 295, 295, false)] // inside the mask's square, outside its circle
    public void A_mask_clips_hit_tests_of_its_children(MaskShape shape, float x, float y, bool hitsChild)
    {
        var ui = new UiFixture();
        var world = new List<Vector2>();
        ui.Router.WorldTap = (_, p) =>
        {
            world.Add(p);
            return true;
        };
        var mask = ui.Box("Mask", 200, 200, 100, 100);
        mask.AddComponent<UiMask>().Shape = shape;
        var view = RecorderOn(ui, "View", 0, 0, 1280, 720, mask);
        // Laid out against the canvas, the view is meant to fill the screen whatever the mask's
        // position, so a miss at (350, 250) comes from the mask and not from the view's own
        // bounds.
        view.GetComponent<UiRect>()!.LayoutSpace = UiLayoutSpace.Canvas;

        ui.Tap(x, y);

        // The two checks together say that the tap goes to exactly one side: to the view where the
        // mask lets it through, otherwise to the world.
        Assert.Equal(hitsChild, view.Events.Count > 0);
        Assert.Equal(hitsChild, world.Count == 0);
    }

    [Fact]
    public void Inverted_vertical_drag_turns_only_the_vertical_part_of_the_delta()
    {
        var ui = new UiFixture();
        var area = RecorderOn(ui, "AimArea", 0, 0, 1280, 720);
        ui.Router.InvertVerticalDrag = true;

        ui.Press(100, 100);
        ui.MoveTo(130, 120);
        ui.Release(125, 150);
        ui.Step();

        // The raw movements are (30, 20) and (-5, 30); only the sign of y changes. The second one
        // comes from the release, so the inversion has to cover that last drag as well.
        Assert.Equal(new[] { new Vector2(30, -20), new Vector2(-5, -30) }, area.Deltas);
    }

    [Fact]
    public void A_free_pointer_over_a_button_hovers_it_until_it_moves_off()
    {
        var ui = new UiFixture();
        var button = ui.Button("Button", 100, 100, 200, 100);
        var other = ui.Button("Other", 400, 100, 200, 100);

        ui.MoveTo(150, 150);
        ui.Step();
        Assert.True(button.IsHovered);
        Assert.Equal(button.HoverColor, button.CurrentTint);

        ui.MoveTo(450, 150);
        ui.Step();
        // Comparing both flags at once makes sure the hover moves over, with no frame that leaves
        // two buttons hovered.
        Assert.Equal((false, true), (button.IsHovered, other.IsHovered));

        // Pressed wins over hovered; off every button nothing is hovered.
        ui.Press(450, 150);
        ui.Step();
        Assert.Equal(other.PressedColor, other.CurrentTint);
        ui.Release(450, 150);
        ui.MoveTo(900, 600);
        ui.Step();
        Assert.False(other.IsHovered);
        Assert.Null(ui.Router.HoveredButton);
    }

    [Fact]
    public void Dragging_right_and_up_gives_positive_deltas_in_screen_pixels()
    {
        var ui = new UiFixture();
        var area = RecorderOn(ui, "AimArea", 0, 0, 1280, 720);

        ui.Press(100, 100);
        ui.MoveTo(130, 120);
        ui.MoveTo(125, 150);
        ui.MoveTo(125, 150);
        ui.Step();

        // Deltas are taken per queued move and not per frame: three moves in one step give three
        // drags, and the one that repeats its position still arrives, with a zero delta.
        Assert.Equal(new[] { new Vector2(30, 20), new Vector2(-5, 30), Vector2.Zero }, area.Deltas);
    }

    [Fact]
    public void A_captured_press_keeps_dragging_outside_and_releases_to_its_widget()
    {
        var ui = new UiFixture();
        var shoot = RecorderOn(ui, "Shoot", 1000, 100, 200, 200);
        var other = RecorderOn(ui, "Other", 0, 0, 500, 500);

        // The press lands in Shoot, which spans x 1000 to 1200, and the later points are all
        // inside Other. The widget that took the press keeps the gesture, so Other must stay
        // empty.
        ui.Press(1100, 200);
        ui.Step();
        ui.MoveTo(300, 300);
        ui.Step();
        ui.MoveTo(250, 260);
        ui.Release(250, 260);
        ui.Step();

        Assert.Empty(other.Events);
        // The release repeats the last move's position and therefore adds no third drag. There is
        // no click because the pointer is no longer over Shoot.
        Assert.Equal(new[] { "down", "drag", "drag", "up" }, shoot.Events);
        Assert.Equal(new Vector2(-800, 100), shoot.Deltas[0]);
        Assert.Equal(new Vector2(-50, -40), shoot.Deltas[1]);
    }

    [Fact]
    public void Movement_up_to_the_release_position_is_delivered_as_a_drag()
    {
        var ui = new UiFixture();
        var area = RecorderOn(ui, "AimArea", 0, 0, 1280, 720);

        ui.Press(100, 100);
        ui.Release(110, 95);
        ui.Step();

        // The last stretch has to arrive before "up", or a quick flick would lose its movement.
        // The click still follows, since a drag that ends on the same widget does not cancel it.
        Assert.Equal(new[] { "down", "drag", "up", "click" }, area.Events);
        Assert.Equal(new Vector2(10, -5), area.Deltas.Single());
    }

    [Theory]
    [InlineData(150, 150, true, 1)]
    [InlineData(600, 600, true, 0)] // released outside
    [InlineData(150, 150, false, 0)] // not interactable
    public void A_button_clicks_only_when_released_on_it_while_interactable(float releaseX, float releaseY, bool interactable, int clicks)
    {
        var ui = new UiFixture();
        var button = ui.Button("Reload", 100, 100, 100, 100);
        button.Interactable = interactable;
        var count = 0;
        button.OnClick.AddListener(() => count++);

        ui.Press(150, 150);
        ui.MoveTo(releaseX, releaseY);
        ui.Release(releaseX, releaseY);
        ui.Step();

        Assert.Equal(clicks, count);
        // Holds in every row: the pressed state must end with the gesture even when no click came
        // of it.
        Assert.False(button.IsPressed);
    }

    [Fact]
    public void A_release_on_another_button_clicks_neither()
    {
        var ui = new UiFixture();
        var a = ui.Button("A", 0, 0, 100, 100);
        var b = ui.Button("B", 200, 0, 100, 100);
        var clicks = new List<string>();
        a.OnClick.AddListener(() => clicks.Add("a"));
        b.OnClick.AddListener(() => clicks.Add("b"));

        // The press is on A (x 0 to 100) and the release on B (x 200 to 300). A click needs both
        // on the same button.
        ui.Press(50, 50);
        ui.Release(250, 50);
        ui.Step();

        Assert.Empty(clicks);
    }

    /// <summary>
    /// Neither the icon nor the caption handles clicks, so the press has to climb from the element
    /// that was hit to the button above it in the hierarchy.
    /// </summary>
    [Fact]
    public void A_press_on_a_buttons_icon_or_caption_clicks_the_button()
    {
        var ui = new UiFixture();
        var button = ui.Button("Scopes", 100, 100, 200, 100);
        ui.Image("Icon", 10, 10, 50, 50, button.GameObject);
        var caption = ui.Box("Caption", 60, 10, 130, 80, button.GameObject).AddComponent<UiText>();
        // Makes the text itself the thing that is hit; otherwise the tap could simply fall through
        // to the button's image behind it.
        caption.RaycastTarget = true;
        var count = 0;
        button.OnClick.AddListener(() => count++);

        // On the canvas the icon spans 110 to 160 on both axes, and the caption x 160 to 290 and y
        // 110 to 190, so each tap hits one of them.
        ui.Tap(130, 130);
        ui.Tap(200, 150);

        Assert.Equal(2, count);
    }

    [Fact]
    public void A_button_is_drawn_with_the_pressed_tint_while_held()
    {
        var ui = new UiFixture();
        var button = ui.Button("Btn", 0, 0, 100, 100);
        button.PressedColor = new Color(0.5f, 0.5f, 0.5f);
        button.GetComponent<UiImage>()!.Color = new Color(1, 0, 0);

        ui.Press(50, 50);
        ui.Step();
        // Read from the UiWorld entry that is drawn, not from the component. The tint multiplies
        // the image's colour: (1, 0, 0) times (0.5, 0.5, 0.5) gives (0.5, 0, 0).
        Assert.Equal(new Color(0.5f, 0, 0), UiWorld.Of(ui.Scene).Find(button.GetComponent<UiImage>()!)!.Value.Tint);
        ui.Release(50, 50);
        ui.Step();
        // The mouse rests on it after the release: hovered.
        Assert.Equal(new Color(1, 0, 0) * button.HoverColor, UiWorld.Of(ui.Scene).Find(button.GetComponent<UiImage>()!)!.Value.Tint);
    }

    [Fact]
    public void A_button_that_comes_under_a_resting_mouse_is_hovered_without_a_movement()
    {
        var ui = new UiFixture();
        var button = ui.Button("Btn", 0, 0, 100, 100);
        var cover = ui.Button("Cover", 0, 0, 100, 100);
        // The only pointer event of the test. Whatever changes afterwards must come from the
        // router looking again by itself.
        ui.Router.Queue.PointerMove(0, new Vector2(50, 50));
        ui.Step();
        Assert.Equal((false, true), (button.IsHovered, cover.IsHovered));

        // The cover goes (a loading image lifting): the button under the still mouse is hovered soon.
        cover.GameObject.SetActive(false);
        // Several frames are allowed, so the test asks for the hover to catch up soon, not in the
        // very next frame.
        for (var i = 0; i < 6; i++)
            ui.Step();
        Assert.True(button.IsHovered);
    }

    [Fact]
    public void An_unclaimed_press_goes_to_the_world_and_a_claimed_one_does_not()
    {
        var ui = new UiFixture();
        RecorderOn(ui, "Panel", 0, 0, 200, 200);
        var taps = new List<Vector2>();
        ui.Router.WorldTap = (scene, p) =>
        {
            Assert.Same(ui.Scene, scene);
            taps.Add(p);
            return true;
        };

        // The first tap is inside Panel (0 to 200) and is claimed there; the second hits no widget
        // and reaches the world.
        ui.Tap(100, 100);
        ui.Tap(640, 360);

        Assert.Equal(new[] { new Vector2(640, 360) }, taps);
    }

    [Fact]
    public void A_widget_marked_tap_through_takes_the_press_and_the_world_sees_it_too()
    {
        var ui = new UiFixture();
        var area = RecorderOn(ui, "Area", 0, 0, 1280, 720);
        area.GameObject.AddComponent<UiTapThrough>();
        // Lies over the area's corner and has no UiTapThrough, so the tap at (100, 100) stops here
        // and the world gets only the other one.
        var button = RecorderOn(ui, "Button", 0, 0, 200, 200);
        var taps = new List<Vector2>();
        ui.Router.WorldTap = (_, p) =>
        {
            // The widget's own handlers have run first.
            Assert.Equal("down", area.Events[^1]);
            taps.Add(p);
            return true;
        };

        ui.Tap(640, 360);
        ui.Tap(100, 100);

        Assert.Equal(new[] { new Vector2(640, 360) }, taps);
        Assert.Contains("click", area.Events);
        Assert.Contains("click", button.Events);
    }

    [Fact]
    public void A_world_press_sends_no_drags_to_widgets_it_crosses()
    {
        var ui = new UiFixture();
        var panel = RecorderOn(ui, "Panel", 0, 0, 200, 200);

        // Starts over empty canvas, so no widget owns the gesture, and crossing Panel later does
        // not give it one.
        ui.Press(640, 360);
        ui.MoveTo(100, 100);
        ui.Release(100, 100);
        ui.Step();

        Assert.Empty(panel.Events);
        Assert.False(ui.Router.IsPressed);
    }

    [Fact]
    public void Each_touch_is_its_own_gesture()
    {
        var ui = new UiFixture();
        var left = RecorderOn(ui, "Left", 0, 0, 100, 100);
        var right = RecorderOn(ui, "Right", 1000, 0, 100, 100);

        ui.Press(50, 50, id: 1);
        ui.Press(1050, 50, id: 2);
        ui.MoveTo(60, 50, id: 1);
        ui.Release(1050, 50, id: 2);
        ui.Step();

        // Touch 1 is never released, hence no "up" here, and IsPressed stays true although touch 2
        // has ended.
        Assert.Equal(new[] { "down", "drag" }, left.Events);
        Assert.Equal(new[] { "down", "up", "click" }, right.Events);
        Assert.True(ui.Router.IsPressed);
        Assert.Equal(new Vector2(60, 50), ui.Router.GetPointer(1)!.Value.Position);
    }

    [Fact]
    public void A_cancelled_gesture_releases_without_a_click()
    {
        var ui = new UiFixture();
        var shoot = RecorderOn(ui, "Shoot", 0, 0, 100, 100);

        ui.Press(50, 50);
        ui.Queue.PointerCancel(0);
        ui.Step();

        // The "up" still comes, so a widget that is being held can let go, but the click is left
        // out although the pointer never moved off.
        Assert.Equal(new[] { "down", "up" }, shoot.Events);
    }

    [Fact]
    public void A_widget_made_inactive_mid_gesture_receives_nothing_more()
    {
        var ui = new UiFixture();
        var shoot = RecorderOn(ui, "Shoot", 0, 0, 100, 100);

        ui.Press(50, 50);
        // Delivers "down" while the widget is still active. Without this step the press would be
        // routed only after the deactivation and would miss it.
        ui.Step();
        shoot.GameObject.SetActive(false);
        ui.MoveTo(60, 60);
        ui.Release(60, 60);
        ui.Step();

        Assert.Equal(new[] { "down" }, shoot.Events);
    }

    [Fact]
    public void A_throwing_handler_is_logged_and_the_others_still_run()
    {
        var ui = new UiFixture();
        var button = ui.Button("Btn", 0, 0, 100, 100);
        var ran = false;
        // Added first on purpose: the listener after it runs only if each call is guarded on its
        // own.
        button.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        button.OnClick.AddListener(() => ran = true);

        ui.Tap(50, 50);

        Assert.True(ran);
        Assert.Contains(ui.Loop.Log.Lines(LogLevel.Error), l => l.Contains("boom"));
    }

    [Fact]
    public void The_pointer_state_follows_the_pointer()
    {
        var ui = new UiFixture();

        ui.Press(10, 20);
        ui.MoveTo(30, 40);
        ui.Step();
        Assert.True(ui.Router.IsPressed);
        Assert.Equal(new Vector2(30, 40), ui.Router.Position);
        // PressPosition stays where the gesture began while Position follows the moves. No widget
        // is needed for the router to track either.
        Assert.Equal(new Vector2(10, 20), ui.Router.GetPointer(0)!.Value.PressPosition);

        ui.Release(30, 40);
        ui.Step();
        Assert.False(ui.Router.IsPressed);
    }

    [Fact]
    public void Keys_raise_one_press_and_one_release_per_change()
    {
        var ui = new UiFixture();
        var seen = new List<string>();
        ui.Router.KeyPressed += k => seen.Add($"+{k}");
        ui.Router.KeyReleased += k => seen.Add($"-{k}");

        ui.Queue.KeyDown(Key.Up);
        ui.Queue.KeyDown(Key.Up); // key repeat
        ui.Queue.KeyUp(Key.Escape); // never pressed
        ui.Step();
        Assert.True(ui.Router.IsKeyDown(Key.Up));
        ui.Queue.KeyUp(Key.Up);
        ui.Step();

        // The repeated down and the release of a key that was not held leave no trace; only real
        // changes of state raise events.
        Assert.Equal(new[] { "+Up", "-Up" }, seen);
        Assert.False(ui.Router.IsKeyDown(Key.Up));
    }

    [Fact]
    public void A_reloaded_scene_drops_gestures_of_the_old_one()
    {
        var ui = new UiFixture();
        var shoot = RecorderOn(ui, "Shoot", 0, 0, 100, 100);
        ui.Press(50, 50);
        // The press must reach the old widget before the reload, so that there is a gesture to
        // drop.
        ui.Step();

        ui.Loop.ReloadScene();
        ui.Step();
        ui.MoveTo(60, 60);
        ui.Release(60, 60);
        ui.Step();

        // The old widget gets neither the drag nor an "up", and the router does not stay pressed.
        Assert.Equal(new[] { "down" }, shoot.Events);
        Assert.False(ui.Router.IsPressed);
    }
}
