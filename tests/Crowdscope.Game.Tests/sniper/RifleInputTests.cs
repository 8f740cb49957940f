/*
 * Plays input into the engine the way a player's hand would and checks what the rifle makes of it.
 * An input test queues pointer or key events on the router, steps the loop so they are handled,
 * then reads the aim, the zoom, the hold flags and a count of shots. Checks come after a step,
 * since queued events are dealt with frame by frame. A new SniperWorld per test keeps zoom and aim
 * from carrying over, OnPost gives it turning limits, and Gesture plays one whole drag.
 */
using System.Numerics;
using Crowdscope.Engine;

namespace Crowdscope.Game.Tests;

/// <summary>Pointer gestures on the generated interface, routed by the engine to the rifle.</summary>
[Collection(RifleCollection.Name)]
public class RifleInputTests
{
    /// <summary>The rifle with the limits of a post that leaves room to turn both ways.</summary>
    private static Sniper OnPost(SniperWorld world)
    {
        world.Sniper.SetClampX([-10, 40], true);
        // The drags and border presses here turn sideways and are read from Aim.Y, so yaw gets 60
        // to each side of zero and a turn is not cut off early.
        world.Sniper.SetClampY([-60, 60], true);
        return world.Sniper;
    }

    /// <summary>
    /// Steps once after the press, once per move and once after the release, so the default of four
    /// moves takes six frames. The moves land at 1/4, 2/4, 3/4 and 4/4 of the way, so the pointer
    /// is already at the target when it is let go.
    /// </summary>
    private static void Gesture(SniperWorld world, Vector2 from, Vector2 to, int moves = 4)
    {
        var queue = world.Router.Queue;
        queue.PointerDown(0, from);
        world.Loop.Step();
        for (var i = 1; i <= moves; i++)
        {
            // The cast keeps the fraction; integer division would give 0 until the last move and
            // turn the drag into one jump.
            queue.PointerMove(0, Vector2.Lerp(from, to, i / (float)moves));
            world.Loop.Step();
        }

        queue.PointerUp(0, to);
        world.Loop.Step();
    }

    [Fact]
    public void A_gesture_on_the_shoot_control_zooms_turns_and_fires_once_and_never_presses_the_aiming_area()
    {
        using var world = new SniperWorld();
        var sniper = OnPost(world);
        int holds = 0, shots = 0, aimPresses = 0, aimReleases = 0;
        sniper.OnShootBtnHold += () => holds++;
        sniper.OnShootBtnRelease += () => shots++;
        // Kept in variables so that the finally block removes these same delegates. The ScreenDrag
        // events are static and outlive the world, so handlers left on them would still be called
        // during later tests.
        Action down = () => aimPresses++;
        Action up = () => aimReleases++;
        ScreenDrag.OnHoldDown += down;
        ScreenDrag.OnHoldUp += up;
        try
        {
            var button = world.CentreOf("ShootButton");
            var queue = world.Router.Queue;
            queue.PointerDown(0, button);
            // 0.2 s is enough for the zoom to reach its full 12 degree field of view, so the drag
            // that follows is measured while zoomed.
            world.Seconds(0.2f);
            Assert.True(sniper.m_isHoldingShoot);
            Assert.Equal(12f, world.Main.FieldOfView);
            var before = world.Aim;

            // Dragged off the control, the gesture still belongs to it: it turns the zoomed aim and fires on release.
            queue.PointerMove(0, button + new Vector2(-150f, 0f));
            world.Loop.Step();
            // Move and release are queued with no step between them, so one frame has to handle
            // both.
            queue.PointerMove(0, button + new Vector2(-300f, 0f));
            queue.PointerUp(0, button + new Vector2(-300f, 0f));
            world.Loop.Step();
            // Aim is wrapped to the signed range, so a turn to the left from 0 reads as -1 and not
            // 359, and a plain comparison works.
            Assert.True(world.Aim.Y < before.Y - 0.2f, $"aim {world.Aim} from {before}");
            Assert.Equal((0, 0), (aimPresses, aimReleases));
            Assert.Equal((1, 1), (holds, shots));
        }
        finally
        {
            ScreenDrag.OnHoldDown -= down;
            ScreenDrag.OnHoldUp -= up;
        }
    }

    [Fact]
    public void A_drag_on_the_aiming_area_turns_the_aim_through_the_relay_and_its_release_alone_fires_nothing()
    {
        using var world = new SniperWorld();
        var sniper = OnPost(world);
        var shots = 0;
        sniper.OnShootBtnRelease += () => shots++;
        var before = world.Aim;
        var middle = new Vector2(640f, 500f);
        Gesture(world, middle, middle + new Vector2(200f, 0f));
        Assert.True(world.Aim.Y > before.Y + 0.5f, $"aim {world.Aim}");
        Assert.Equal(0, shots);
    }

    /// <summary>
    /// A release fires once, while a lost press adds no shot. The tapped rows start with one shot
    /// from the tap itself, hence 2 and 1 where the space rows expect 1 and 0.
    /// </summary>
    [Theory]
    [InlineData("space held", "release", 1)]
    [InlineData("space held", "focus lost", 0)]
    [InlineData("space held", "pointer cancel", 0)]
    [InlineData("shoot control tapped", "release", 2)]
    [InlineData("shoot control tapped", "focus lost", 1)]
    public void A_drag_on_the_aiming_area_while_zoomed_fires_when_let_go_and_never_when_the_press_is_lost(string zoom, string ending, int expectedShots)
    {
        using var world = new SniperWorld();
        var sniper = OnPost(world);
        var shots = 0;
        sniper.OnShootBtnRelease += () => shots++;
        var queue = world.Router.Queue;
        var middle = new Vector2(640f, 500f);
        var pointer = ending == "pointer cancel" ? 1 : 0;
        if (zoom == "space held")
        {
            queue.KeyDown(Key.Space);
            world.Seconds(0.2f);
        }
        else
        {
            // The tap fires and the scope stays up for a second: a press on the aiming area then holds it.
            var button = world.CentreOf("ShootButton");
            queue.PointerDown(0, button);
            world.Seconds(0.2f);
            queue.PointerUp(0, button);
            // 0.2 s of holding and 0.3 s of waiting leave the scope up, because its second runs
            // from the release.
            world.Seconds(0.3f);
        }

        Assert.True(sniper.m_isHoldingShoot);
        queue.PointerDown(pointer, middle);
        world.Loop.Step();
        queue.PointerMove(pointer, middle + new Vector2(120f, 0f));
        world.Loop.Step();
        switch (ending)
        {
            case "release":
                queue.PointerUp(pointer, middle + new Vector2(120f, 0f));
                break;
            case "focus lost":
                queue.FocusLost();
                break;
            default:
                queue.PointerCancel(pointer);
                break;
        }

        world.Loop.Step();
        // Sent in every row, even when space was never pressed or the press is already lost; the
        // expected counts include whatever it fires.
        queue.KeyUp(Key.Space);
        // Longer than the second the scope stays up, so the zoom-out has ended before the field of
        // view is compared with 60.
        world.Seconds(1.5f);
        Assert.Equal(expectedShots, shots);
        Assert.False(sniper.m_isHoldingShoot);
        Assert.Equal(60f, world.Main.FieldOfView);
    }

    [Fact]
    public void A_border_button_held_while_zoomed_turns_the_aim_until_its_gesture_ends_wherever_the_pointer_is_let_go()
    {
        using var world = new SniperWorld();
        var sniper = OnPost(world);
        // Zooms by calling the rifle directly, so no pointer is tied to the shoot control while
        // pointer 1 presses the border.
        sniper.OnHold();
        var border = world.CentreOf("BorderRight");
        world.Router.Queue.PointerDown(1, border);
        world.Loop.Step();
        Assert.True(sniper.m_isHoldingBorderRightBtn);
        world.Seconds(0.6f);
        Assert.True(world.Aim.Y > 0.2f, $"aim {world.Aim}");

        // Lets go at the middle of the screen, far from the border button, so the hold has to end
        // with the pointer and not with the place.
        world.Router.Queue.PointerMove(1, new Vector2(640f, 360f));
        world.Router.Queue.PointerUp(1, new Vector2(640f, 360f));
        world.Loop.Step();
        Assert.False(sniper.m_isHoldingBorderRightBtn);
        var stopped = world.Aim;
        world.Seconds(0.5f);
        Assert.Equal(stopped, world.Aim);

        // A press whose release is lost (the window loses focus) ends the same way.
        world.Router.Queue.PointerDown(1, border);
        world.Loop.Step();
        world.Router.Queue.PointerCancel(1);
        world.Loop.Step();
        Assert.False(sniper.m_isHoldingBorderRightBtn);
    }

    [Fact]
    public void Desktop_keys_press_the_generated_controls_space_zooms_and_fires_and_d_turns_the_zoomed_aim_right()
    {
        using var world = new SniperWorld();
        var sniper = OnPost(world);
        var shots = 0;
        sniper.OnShootBtnRelease += () => shots++;
        var queue = world.Router.Queue;
        queue.KeyDown(Key.Space);
        world.Seconds(0.2f);
        Assert.True(sniper.m_isHoldingShoot);
        Assert.Equal(12f, world.Main.FieldOfView);

        queue.KeyDown(Key.D);
        world.Seconds(0.6f);
        Assert.True(sniper.m_isHoldingBorderRightBtn);
        Assert.True(world.Aim.Y > 0.2f, $"aim {world.Aim}");
        queue.KeyUp(Key.D);
        world.Loop.Step();
        Assert.False(sniper.m_isHoldingBorderRightBtn);

        // Space is still down after D is let go, so the one shot comes from this release and not
        // from the turn.
        queue.KeyUp(Key.Space);
        world.Loop.Step();
        Assert.Equal(1, shots);
    }

    [Fact]
    public void Every_control_names_itself_for_desktop_input()
    {
        using var world = new SniperWorld();
        // Inactive controls are included, and ToDictionary throws on a repeated key, so two
        // elements claiming the same control also fail the test.
        var bindings = world.Interface.GetComponentsInChildren<UiBinding>(includeInactive: true).ToDictionary(b => b.Control, b => b.GameObject.Name);
        Assert.Equal("ShootButton", bindings[UiBinding.Shoot]);
        Assert.Equal("AimArea", bindings[UiBinding.Aim]);
        Assert.Equal("BorderLeft", bindings[UiBinding.BorderLeft]);
        Assert.Equal("BorderRight", bindings[UiBinding.BorderRight]);
    }
}
