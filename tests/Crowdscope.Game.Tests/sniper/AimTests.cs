/*
 * Checks how the Sniper turns: clamping to a post's limits, drags, the border buttons and the
 * stored aim speed. Most tests build a SniperWorld, set limits with SetClampX for pitch and
 * SetClampY for yaw, give the rig a rotation, and then call the drag and button handlers directly.
 * Handlers that act over time need the world to be stepped before the aim is read. Pitch grows
 * downwards and yaw to the right, so a drag up lowers X and a drag right raises Y.
 */
using System.Numerics;
using Crowdscope.Engine;

namespace Crowdscope.Game.Tests;

/// <summary>
/// xUnit does not run classes of one collection in parallel with each other, so these tests and the
/// others in the collection take turns.
/// </summary>
[Collection(RifleCollection.Name)]
public class AimTests
{
    /// <summary>Angle read back from a rotation, limits, signed flag, the clamped angle.</summary>
    public static TheoryData<float, int[], bool, float> Clamps => new()
    {
        { 350f, [-10, 30], true, -10f },   // 10° up stays: signed -10 is within
        { 340f, [-10, 30], true, -10f },   // 20° up becomes the highest allowed look upwards
        { 345f, [-20, 30], true, -15f },
        { 20f, [-10, 30], true, 20f },
        { 45f, [-10, 30], true, 30f },
        { 179f, [-10, 30], true, 30f },
        { 180f, [-170, 170], true, -170f }, // 180 reads as -180, below the lowest
        { 350f, [-10, 30], false, 30f },   // unsigned: 350 is above 30, so 30° down
        { 5f, [-10, 30], false, 5f },
        { 200f, [148, 212], false, 200f }, // limits round the back of the yaw circle need the unsigned form
        { 100f, [148, 212], false, 148f },
        { 300f, [148, 212], false, 212f },
    };

    [Theory]
    [MemberData(nameof(Clamps))]
    public void Clamping_compares_signed_or_unsigned_angles_with_the_two_limits(float angle, int[] limits, bool signed, float expected)
    {
        // In signed form the result stays signed: 345 with limits -20 and 30 reads as -15, lies
        // within them and comes back as -15, not 345.
        Assert.Equal(expected, Sniper.ClampAngle(angle, limits, signed), 4);
    }

    /// <summary>
    /// The last value is the share of the way to the limit covered by one drag. Zoomed, it depends
    /// on the frame time: half the way at 1 ms, and all of it at a sixtieth of a second.
    /// </summary>
    [Theory]
    [InlineData(false, 1f / 60f, 1f)]
    [InlineData(true, 1f / 60f, 1f)]
    [InlineData(true, 0.001f, 0.5f)]
    public void A_drag_outside_the_limits_lands_on_them_at_once_or_zoomed_blends_towards_them(bool zoomed, float frameTime, float share)
    {
        using var world = new SniperWorld();
        var sniper = world.Sniper;
        sniper.SetClampX([-5, 30], true);
        sniper.SetClampY([-20, 20], true);
        var start = EulerMath.FromEuler(10f, 30f, 0f);
        world.Rig.Rotation = start;
        sniper.m_isHoldingShoot = zoomed;
        // The drag handler takes no time argument, so this step sets the frame time that the
        // zoomed blend goes by.
        world.Loop.Step(frameTime);

        sniper.ScreenDrag_OnDragging(new Vector2(1f, 0f));

        // Repeats the turn before clamping: at speed 2.5 a delta of 1 aims for 0.1 × 2.5 = 0.25°
        // of yaw, and the slerp covers only part of that. The yaw thus stays near 30, well past
        // the limit of 20.
        var turned = Quaternion.Slerp(start, start * EulerMath.FromEuler(0f, 0.1f * 2.5f, 0f), 2.5f * Sniper.NominalDragStep);
        var e = EulerMath.ToEuler(turned);
        // Only the yaw is replaced by its limit. The pitch of about 10 is within -5 to 30 and is
        // kept, while the roll is set to zero.
        var limit = EulerMath.FromEuler(EulerMath.Wrap180(e.X), 20f, 0f);
        var expected = share >= 1f ? limit : Quaternion.Lerp(turned, limit, share);
        // A quaternion and its negative are the same rotation, so the absolute value of the dot
        // product is compared with 1.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, world.Rig.Rotation)) > 0.999999f, $"aim {world.Aim}");
        Assert.Equal(0f, EulerMath.Wrap180(EulerMath.ToEuler(world.Rig.Rotation).Z), 2);
        // Half the way from about 30 to 20 is 25, which shows that the aim neither jumped to the
        // limit nor stayed put.
        if (share < 1f)
            Assert.InRange(world.Aim.Y, 24f, 26f);
    }

    [Fact]
    public void A_drag_right_turns_right_and_a_drag_up_tilts_up_within_the_post_and_a_drag_on_the_shoot_control_turns_only_zoomed()
    {
        using var world = new SniperWorld();
        var sniper = world.Sniper;
        sniper.SetClampX([-30, 30], true);
        sniper.SetClampY([-60, 60], true);
        world.Rig.Rotation = Quaternion.Identity;

        sniper.ScreenDrag_OnDragging(new Vector2(30f, 20f));
        var aim = world.Aim;
        Assert.True(aim.Y > 0.1f && aim.X < -0.1f, $"aim {aim}");

        var drag = new PointerEventData { Delta = new Vector2(-30f, 0f) };
        // OnDrag is the path for a drag that begins on the shoot control. The same event is sent
        // twice, and only the hold flag differs between the calls.
        sniper.OnDrag(drag);
        Assert.Equal(aim, world.Aim);
        sniper.m_isHoldingShoot = true;
        sniper.OnDrag(drag);
        Assert.True(world.Aim.Y < aim.Y - 0.1f, $"aim {world.Aim}");
    }

    [Fact]
    public void Before_the_level_sets_limits_a_drag_turns_freely()
    {
        using var world = new SniperWorld();
        world.Rig.Rotation = Quaternion.Identity;
        for (var i = 0; i < 200; i++)
            world.Sniper.ScreenDrag_OnDragging(new Vector2(0f, -400f));
        Assert.True(world.Aim.X > 60f, $"aim {world.Aim}");
    }

    [Fact]
    public void A_post_limit_with_one_entry_is_reported_once_and_leaves_the_aim_free()
    {
        using var world = new SniperWorld();
        world.Sniper.SetClampX([5], true);
        // The yaw limits are valid, yet the aim is expected past 30°: one malformed limit switches
        // off clamping on both axes.
        world.Sniper.SetClampY([-10, 10], true);
        world.Rig.Rotation = Quaternion.Identity;
        for (var i = 0; i < 100; i++)
            world.Sniper.ScreenDrag_OnDragging(new Vector2(400f, 0f));
        Assert.True(world.Aim.Y > 30f, $"aim {world.Aim}");
        // A hundred drags meet the bad limit but only one error is logged, so the report is not
        // repeated with each drag.
        Assert.Single(world.Loop.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("two entries", StringComparison.Ordinal));
    }

    [Fact]
    public void During_the_recoil_drags_are_ignored_but_a_held_border_button_keeps_turning_the_zoomed_aim()
    {
        using var world = new SniperWorld();
        var sniper = world.Sniper;
        sniper.SetClampX([-5, 30], true);
        sniper.SetClampY([-90, 90], true);
        world.Rig.Rotation = EulerMath.FromEuler(20f, 0f, 0f);
        sniper.OnHold();
        world.Seconds(0.1f);
        sniper.ScreenDrag_OnBroderRightBtnHold();
        Assert.Equal(new Color(1f, 1f, 1f, 10f / 255f), sniper.m_borderRightBtnImg!.Color);
        Assert.True(sniper.m_borderRightFlashBtnImg!.GameObject.ActiveSelf);

        sniper.OnHoldUp();
        Assert.False(sniper.m_activeShooting);
        var before = world.Aim;
        sniper.ScreenDrag_OnDragging(new Vector2(0f, 500f));
        Assert.Equal(before, world.Aim);

        // Shooting is still inactive after this half second, so drags were blocked throughout and
        // the turn measured below has to come from the border button.
        world.Seconds(0.5f);
        Assert.False(sniper.m_activeShooting);
        Assert.True(world.Aim.Y > before.Y + 0.5f, $"the border turned the aim from {before} only to {world.Aim}");
        // With zero decimals the pitch may be off by up to half a degree, but the ignored drag of
        // 500 must not have tilted it.
        Assert.Equal(20f, world.Aim.X, 0);
    }

    [Fact]
    public void The_border_routine_waits_a_quarter_second_turns_only_zoomed_and_the_left_wins_and_a_release_resets_both_buttons()
    {
        using var world = new SniperWorld();
        var sniper = world.Sniper;
        sniper.SetClampX([-5, 30], true);
        sniper.SetClampY([-90, 90], true);
        world.Rig.Rotation = EulerMath.FromEuler(20f, 0f, 0f);

        sniper.ScreenDrag_OnBroderRightBtnHold();
        Assert.Equal(Color.Clear, sniper.m_borderRightBtnImg!.Color);
        world.Seconds(0.5f);
        Assert.Equal(0f, world.Aim.Y, 3);

        // The right button has been held since before the zoom, so its waiting time is over and
        // the aim turns without a new press.
        sniper.OnHold();
        world.Seconds(0.2f);
        Assert.True(world.Aim.Y > 0.2f, $"aim {world.Aim}");
        sniper.ScreenDrag_OnBroderLeftBtnHold();
        Assert.True(sniper.m_borderLeftFlashBtnImg!.GameObject.ActiveSelf);
        var right = world.Aim.Y;
        // These 0.2 s lie within the left button's own quarter second of waiting. The aim stands
        // still meanwhile, although the right button is still held; the next 0.3 s pass the wait
        // and the turn goes left.
        world.Seconds(0.2f);
        Assert.Equal(right, world.Aim.Y, 3);
        world.Seconds(0.3f);
        Assert.True(world.Aim.Y < right - 0.2f, $"with both held the aim should turn left from {right}, is at {world.Aim.Y}");

        sniper.ScreenDrag_OnBroderBtnHoldUp();
        var stopped = world.Aim;
        world.Seconds(0.5f);
        Assert.Equal(stopped, world.Aim);
        foreach (var image in new[] { sniper.m_borderLeftBtnImg!, sniper.m_borderRightBtnImg! })
            Assert.Equal(Color.Clear, image.Color);
        Assert.False(sniper.m_borderLeftFlashBtnImg.GameObject.ActiveSelf || sniper.m_borderRightFlashBtnImg!.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_sensitivity_button_steps_up_to_the_top_and_back_saving_each_value_and_starts_upwards_again_after_a_restart()
    {
        using var data = new TempDataDirectory();
        var seen = new List<string>();
        using (var world = new SniperWorld(data: data))
        {
            var button = world.Sniper.m_sensitiveCamBtn!;
            var label = button.GetComponentInChildren<UiText>()!;
            Assert.Equal("2.5", label.Text);
            for (var i = 0; i < 10; i++)
            {
                button.Click();
                seen.Add(label.Text);
            }

            // From 2.5, six clicks of 0.5 reach the top at 5.5; the direction then flips and the
            // other four lead down to 3.5.
            Assert.Equal(["3", "3.5", "4", "4.5", "5", "5.5", "5", "4.5", "4", "3.5"], seen);
            Assert.Equal(3.5f, world.Prefs.GetFloat("RotateSpeed"));
            button.Click();
            Assert.Equal(3f, world.Prefs.GetFloat("RotateSpeed"));
        }

        // Going down before the restart; the first click after it goes up.
        using var again = new SniperWorld(data: data);
        // The speed is stored but the direction is not: the last click before the restart went
        // down to 3, and the next one goes up to 3.5.
        Assert.Equal(3f, again.Sniper.m_rotateSpeed);
        again.Sniper.m_sensitiveCamBtn!.Click();
        Assert.Equal(3.5f, again.Sniper.m_rotateSpeed);
    }

    [Theory]
    [InlineData(2.3f, 2.5f)]
    [InlineData(7.25f, 5.5f)]
    [InlineData(0f, 0.5f)]
    [InlineData(-3f, 0.5f)]
    [InlineData(float.NaN, 2.5f)]
    public void A_stored_aim_speed_off_the_steps_snaps_onto_them_so_clicks_stay_between_the_bounds(float stored, float used)
    {
        using var world = new SniperWorld(storedRotateSpeed: stored);
        // A stored value goes to the nearest half step and then into the bounds: 2.3 becomes 2.5
        // and 7.25 becomes 5.5. NaN has no nearest step and gives the default of 2.5.
        Assert.Equal(used, world.Sniper.m_rotateSpeed);
        var button = world.Sniper.m_sensitiveCamBtn!;
        // From bound to bound is ten clicks, so thirty reach both ends from any starting step and
        // would expose an overshoot at either.
        for (var i = 0; i < 30; i++)
        {
            button.Click();
            Assert.InRange(world.Sniper.m_rotateSpeed, 0.5f, 5.5f);
        }
    }
}
