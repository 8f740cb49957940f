using System.Numerics;
using Crowdscope.Engine;
using ScopeType = Crowdscope.Game.Item.ScopeType;

namespace Crowdscope.Game.Tests;

/// <summary>
/// What a hand feels: a drag moves the world under the pointer about as far as the pointer, in
/// plain view and zoomed, at any frame rate and window size; the mouse is captured while the
/// shoot control is held by the right button or Space; the wheel steps the zoomed scope.
/// </summary>
[Collection(RifleCollection.Name)]
public class AimGainTests
{
    private static Sniper OnPost(SniperWorld world)
    {
        world.Sniper.SetClampX([-30, 60], true);
        world.Sniper.SetClampY([-90, 90], true);
        world.Rig.Rotation = EulerMath.FromEuler(10f, 0f, 0f);
        return world.Sniper;
    }

    /// <summary>A world point on the line of sight, far enough off to be the crowd.</summary>
    private static Vector3 PointAhead(SniperWorld world) => world.Main.Transform.Position + (world.Main.Transform.Forward * 40f);

    private static Vector2 OnScreen(SniperWorld world, Vector3 point)
    {
        var p = world.Main.WorldToScreenPoint(point);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>
    /// Moves the mouse by the pointer movement over a quarter second of frames at the rate, from
    /// the start, then two more frames of stillness; the mouse button is pressed first when asked.
    /// </summary>
    private static void MouseDrag(SniperWorld world, int framesPerSecond, Vector2 start, Vector2 movement, bool pressLeft)
    {
        var dt = 1f / framesPerSecond;
        var queue = world.Router.Queue;
        queue.PointerMove(0, start);
        if (pressLeft)
            queue.PointerDown(0, start);
        world.Loop.Step(dt);
        var frames = (int)MathF.Round(framesPerSecond * 0.25f);
        for (var i = 1; i <= frames; i++)
        {
            queue.PointerMove(0, start + (movement * (i / (float)frames)));
            world.Loop.Step(dt);
        }
    }

    public static TheoryData<bool, int, int, int> Drags()
    {
        var data = new TheoryData<bool, int, int, int>();
        foreach (var zoomed in new[] { false, true })
        {
            foreach (var fps in new[] { 30, 60, 144 })
                data.Add(zoomed, fps, 1280, 720);
            data.Add(zoomed, 60, 960, 540);
            data.Add(zoomed, 60, 1920, 1080);
            data.Add(zoomed, 30, 640, 480);
        }

        return data;
    }

    /// <summary>
    /// Plain view: a left drag on the aiming area. Zoomed: the right button held, the mouse moved.
    /// The world point under the crosshair moves 0.6 to 1.5 (zoomed 0.5 to 1.5) times the
    /// pointer's movement, the turn is the one of 60 frames/s within 5 %, and the aim stands
    /// still once the mouse does.
    /// </summary>
    [Theory]
    [MemberData(nameof(Drags))]
    public void A_drag_moves_the_world_about_as_far_as_the_pointer_at_any_frame_rate_and_window_size(bool zoomed, int fps, int width, int height)
    {
        var turn60 = Turn(zoomed, 60, width, height, out _, out _);
        var turn = Turn(zoomed, fps, width, height, out var ratio, out var drift);

        var (lo, hi) = zoomed ? (0.5f, 1.5f) : (0.6f, 1.5f);
        Assert.InRange(ratio, lo, hi);
        Assert.True(Vector2.Distance(turn, turn60) <= 0.05f * turn60.Length(), $"turn {turn} at {fps}/s, {turn60} at 60/s");
        Assert.True(drift < 1e-3f, $"the aim moved {drift}° after the mouse stopped");
    }

    private static Vector2 Turn(bool zoomed, int fps, int width, int height, out float ratio, out float drift)
    {
        using var world = new SniperWorld();
        world.Loop.Screen.Width = width;
        world.Loop.Screen.Height = height;
        var sniper = OnPost(world);
        var queue = world.Router.Queue;
        var start = new Vector2(width * 0.4f, height * 0.5f);
        // A sideways and a little upward movement: a fifth of the window's height in all.
        var movement = new Vector2(0.95f, 0.3f) * (0.2f * height);
        queue.PointerMove(0, start);
        if (zoomed)
        {
            queue.KeyDown(Key.MouseRight);
            world.Seconds(0.2f);
            Assert.True(sniper.m_isHoldingShoot);
            Assert.True(world.Router.PointerCaptured);
        }

        var aim = world.Aim;
        var point = PointAhead(world);
        var before = OnScreen(world, point);
        MouseDrag(world, fps, start, movement, pressLeft: !zoomed);
        var after = OnScreen(world, point);
        ratio = Vector2.Distance(before, after) / movement.Length();
        var turned = world.Aim;
        world.Loop.Step(1f / fps);
        world.Loop.Step(1f / fps);
        drift = Vector2.Distance(world.Aim, turned);
        return turned - aim;
    }

    public static TheoryData<Key, string, int> HoldEndings => new()
    {
        { Key.MouseRight, "release", 1 },
        { Key.Space, "release", 1 },
        { Key.MouseRight, "focus lost", 0 },
        { Key.Space, "focus lost", 0 },
        { Key.MouseRight, "escape", 0 },
        { Key.Space, "escape", 0 },
    };

    /// <summary>
    /// Held, the right button or Space captures the pointer and mouse motion turns the zoomed aim
    /// however far the pointer goes past the window's edge; letting go fires once, while focus
    /// loss or Esc end the hold without a shot (Esc is then no key press of its own) and zoom out.
    /// </summary>
    [Theory]
    [MemberData(nameof(HoldEndings))]
    public void A_held_shoot_key_captures_the_mouse_and_aims_until_released_and_only_letting_go_shoots(Key key, string ending, int expectedShots)
    {
        using var world = new SniperWorld();
        var sniper = OnPost(world);
        var shots = 0;
        var escapes = 0;
        sniper.OnShootBtnRelease += () => shots++;
        world.Router.KeyPressed += k => escapes += k == Key.Escape ? 1 : 0;
        var queue = world.Router.Queue;
        queue.PointerMove(0, new Vector2(1200f, 360f));
        world.Loop.Step();
        Assert.False(world.Router.PointerCaptured);

        queue.KeyDown(key);
        world.Seconds(0.2f);
        Assert.True(world.Router.PointerCaptured);
        var before = world.Aim;
        for (var x = 1300f; x <= 3000f; x += 100f)
        {
            queue.PointerMove(0, new Vector2(x, 360f));
            world.Loop.Step();
        }

        Assert.True(world.Aim.Y > before.Y + 10f, $"aim {world.Aim} from {before}");
        switch (ending)
        {
            case "release":
                queue.KeyUp(key);
                break;
            case "focus lost":
                queue.FocusLost();
                break;
            default:
                queue.KeyDown(Key.Escape);
                break;
        }

        world.Loop.Step();
        Assert.False(world.Router.PointerCaptured);
        Assert.Equal(expectedShots, shots);
        Assert.Equal(0, escapes);
        world.Seconds(1.5f);
        Assert.False(sniper.m_isHoldingShoot);
        Assert.Equal(60f, world.Main.FieldOfView);
        queue.KeyUp(key);
        queue.KeyUp(Key.Escape);
        world.Loop.Step();
        Assert.Equal(expectedShots, shots);
    }

    [Fact]
    public void Esc_without_a_captured_hold_is_an_ordinary_key_press()
    {
        using var world = new SniperWorld();
        var escapes = 0;
        world.Router.KeyPressed += k => escapes += k == Key.Escape ? 1 : 0;
        world.Router.Queue.KeyDown(Key.Escape);
        world.Loop.Step();
        Assert.Equal(1, escapes);
    }

    /// <summary>
    /// While zoomed in, the wheel steps the scope from the post's zoom out to three times it and
    /// back, the pointer's gain following; plain view ignores it, and each new zoom starts at the
    /// post's zoom.
    /// </summary>
    [Fact]
    public void The_wheel_steps_the_zoomed_scope_between_the_posts_zoom_and_three_times_it_and_the_gain_follows()
    {
        using var world = new SniperWorld();
        var sniper = OnPost(world);
        sniper.SetLevelScope([ScopeType.Item]);
        var queue = world.Router.Queue;
        var gain = world.Router.Gain;
        queue.Wheel(-1f);
        world.Loop.Step();
        Assert.Equal(60f, world.Main.FieldOfView);

        queue.KeyDown(Key.MouseRight);
        world.Seconds(0.2f);
        Assert.Equal(12f, world.Main.FieldOfView);
        var closeGain = gain.UnitsPerPixel(world.Loop.Screen.Height);
        var seen = new List<float>();
        for (var i = 0; i < 6; i++)
        {
            queue.Wheel(-1f);
            world.Loop.Step();
            seen.Add(world.Main.FieldOfView);
        }

        Assert.Equal(36f, seen[^1], 3);
        Assert.Equal(36f, seen[^3], 3);
        Assert.True(seen[0] > 12f && seen[0] < seen[1] && seen[1] < seen[2], string.Join(", ", seen));
        Assert.Equal(world.Main.FieldOfView, sniper.m_scopeCam!.FieldOfView);
        Assert.True(gain.UnitsPerPixel(world.Loop.Screen.Height) > 2.5f * closeGain, "a wide scope turns further per pixel");

        queue.Wheel(10f);
        world.Loop.Step();
        Assert.Equal(12f, world.Main.FieldOfView, 3);
        queue.Wheel(-2f);
        world.Loop.Step();
        Assert.True(world.Main.FieldOfView > 12f);

        queue.KeyUp(Key.MouseRight);
        world.Seconds(1.5f);
        Assert.Equal(60f, world.Main.FieldOfView);
        queue.KeyDown(Key.MouseRight);
        world.Seconds(0.2f);
        Assert.Equal(12f, world.Main.FieldOfView);
    }

    /// <summary>A fast flick reaches the aim in small parts: one huge step would fold the spherical turn back the other way.</summary>
    [Fact]
    public void A_fast_flick_in_one_frame_turns_the_aim_the_way_of_the_flick_as_far_as_slow_moves_do()
    {
        float TurnBy(int moves)
        {
            using var world = new SniperWorld();
            OnPost(world);
            var queue = world.Router.Queue;
            queue.PointerDown(0, new Vector2(300f, 360f));
            world.Loop.Step();
            for (var i = 1; i <= moves; i++)
            {
                queue.PointerMove(0, new Vector2(300f + (700f * i / moves), 360f));
                world.Loop.Step();
            }

            queue.PointerUp(0, new Vector2(1000f, 360f));
            world.Loop.Step();
            return world.Aim.Y;
        }

        var slow = TurnBy(60);
        var flick = TurnBy(1);
        Assert.True(slow > 40f, $"slow {slow}");
        Assert.Equal(slow, flick, 1);
    }
}
