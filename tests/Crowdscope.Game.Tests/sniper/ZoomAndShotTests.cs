/*
 * Drives a sniper through press, zoom, shot and recoil in a simulated scene and checks its state
 * after set amounts of game time. Each test builds its own SniperWorld, calls the press and
 * release handlers or Shoot directly, and advances time with Seconds or by one frame with
 * Loop.Step. The timings form one sequence: a press narrows the view, a release starts a wait of
 * about a second, and the view then widens back to 60. The later tests place ground and characters
 * on the camera's ray and check what a single shot hits, scares and leaves behind.
 */
using System.Numerics;
using Crowdscope.Engine;
using ScopeType = Crowdscope.Game.Item.ScopeType;

namespace Crowdscope.Game.Tests;

public class ZoomAndShotTests
{
    /// <summary>
    /// Tallies the two events through handlers added in the constructor, so it must be built before
    /// the first press; anything raised earlier is not counted. Shots counts fired shots, not
    /// releases, which is how the tests tell a release that does nothing from one that shoots.
    /// </summary>
    private sealed class Counts
    {
        public int Holds;
        public int Shots;

        public Counts(Sniper sniper)
        {
            sniper.OnShootBtnHold += () => Holds++;
            sniper.OnShootBtnRelease += () => Shots++;
        }
    }

    /// <summary>
    /// The rifle stays shown until the zoom-in has completed, so a hidden rifle is also the sign
    /// that the zoom ran to its end.
    /// </summary>
    private static bool GunShown(Sniper s) => s.m_gun!.GameObject.ActiveSelf;

    /// <summary>
    /// True needs all three scope objects on and the aim image off. One object in the other state
    /// is enough for false, so the first test checks the aim image by itself after the zoom-out.
    /// </summary>
    private static bool ScopeShown(Sniper s) =>
        s.m_targetScopeImg!.ActiveSelf && s.m_scopeImgMask!.GameObject.ActiveSelf && s.m_scopeImgRaw!.GameObject.ActiveSelf && !s.m_aimImg!.ActiveSelf;

    [Fact]
    public void A_hold_zooms_in_through_the_scope_and_a_release_shoots_then_zooms_out_after_a_second_and_reloads()
    {
        using var world = new SniperWorld();
        var sniper = world.Sniper;
        var counts = new Counts(sniper);
        Assert.Equal(60f, sniper.m_zoomOutFOV);
        Assert.False(ScopeShown(sniper));

        // The press takes the view from 60 to 20 within the call, before any frame runs; only the
        // rest of the way, from 20 to 12, takes time.
        sniper.OnHold();
        Assert.Equal(20f, world.Main.FieldOfView);
        Assert.True(ScopeShown(sniper));
        Assert.Equal(0f, sniper.m_shootBtn!.GetComponent<UiImage>()!.Color.A);
        Assert.Equal(1, counts.Holds);
        world.Seconds(0.1f);
        Assert.Equal(12f, world.Main.FieldOfView);
        Assert.False(GunShown(sniper));

        sniper.OnHoldUp();
        Assert.Equal(1, counts.Shots);
        world.Seconds(0.9f);
        Assert.Equal(12f, world.Main.FieldOfView);
        // The flag outlasts the button: it stays true through the wait after the release and is
        // false once the view is wide again.
        Assert.True(sniper.m_isHoldingShoot && ScopeShown(sniper));
        world.Seconds(0.4f);
        Assert.Equal(60f, world.Main.FieldOfView);
        Assert.False(sniper.m_isHoldingShoot || ScopeShown(sniper));
        Assert.True(GunShown(sniper) && sniper.m_aimImg!.ActiveSelf);
        Assert.Equal(Color.White, sniper.m_shootBtn!.GetComponent<UiImage>()!.Color);
        // The completion handler is called directly and the trigger read straight after it, with
        // no frame in between.
        sniper.OnZoomOutCompleted();
        Assert.True(sniper.m_gun!.IsTriggerSet("Reload"));
    }

    [Fact]
    public void A_release_before_the_zoom_in_completes_leaves_the_rifle_shown_and_widens_from_where_the_zoom_stopped()
    {
        using var world = new SniperWorld();
        var sniper = world.Sniper;
        // Press and release fall in the same frame, so the view stops at 20 and does not go on to
        // 12. The wait still runs in full: 20 at 0.5 s, on its way at 1.1 s, 60 at 1.3 s.
        sniper.OnHold();
        sniper.OnHoldUp();
        Assert.Equal(20f, world.Main.FieldOfView);
        world.Seconds(0.5f);
        Assert.True(GunShown(sniper));
        Assert.Equal(20f, world.Main.FieldOfView);
        world.Seconds(0.6f);
        // Both ends lie outside the range, so the view must be under way here; a single jump from
        // 20 to 60 would fail.
        Assert.InRange(world.Main.FieldOfView, 20.1f, 59.9f);
        world.Seconds(0.2f);
        Assert.Equal(60f, world.Main.FieldOfView);
    }

    [Fact]
    public void A_press_during_the_zoom_out_wait_cancels_it_and_the_zoom_in_completes_at_the_first_end_of_frame()
    {
        using var world = new SniperWorld();
        var sniper = world.Sniper;
        sniper.OnHold();
        world.Seconds(0.2f);
        sniper.OnHoldUp();
        world.Seconds(0.5f);
        Assert.True(GunShown(sniper) == false);

        sniper.OnHold();
        // The view is already at 12 and the press leaves it there; it does not jump to 20 as it
        // does from 60.
        Assert.Equal(12f, world.Main.FieldOfView);
        world.Loop.Step();
        Assert.False(GunShown(sniper));
        // The first release's zoom-out would have ended about 1.3 s after it, so a wait that was
        // still running would show up here as 60.
        world.Seconds(2f);
        Assert.Equal(12f, world.Main.FieldOfView);
        Assert.True(sniper.m_isHoldingShoot);
    }

    [Fact]
    public void A_post_zoom_above_20_drops_to_20_and_then_widens_to_it()
    {
        using var world = new SniperWorld();
        var sniper = world.Sniper;
        // With a target of 30 the drop to 20 overshoots, so the rest of the zoom runs outward: one
        // frame gives 25, halfway, and 30 is reached within the next 0.1 s.
        sniper.SetZoomInFOV(30);
        sniper.OnHold();
        Assert.Equal(20f, world.Main.FieldOfView);
        world.Loop.Step();
        Assert.Equal(25f, world.Main.FieldOfView, 3);
        world.Seconds(0.1f);
        Assert.Equal(30f, world.Main.FieldOfView);
        Assert.False(GunShown(sniper));
    }

    [Fact]
    public void Without_m_canShoot_a_release_zooms_out_without_a_shot()
    {
        // Turning m_canShoot off takes away only the shot. The wait and the widening last as long
        // as after a fired one, so 1.3 s is again enough to reach 60.
        using var world = new SniperWorld(configure: s => s.m_canShoot = false);
        var counts = new Counts(world.Sniper);
        world.Sniper.OnHold();
        world.Seconds(0.1f);
        world.Sniper.OnHoldUp();
        world.Seconds(1.3f);
        Assert.Equal(0, counts.Shots);
        Assert.True(world.Sniper.m_activeShooting);
        Assert.Equal(60f, world.Main.FieldOfView);
    }

    [Fact]
    public void While_the_scope_is_up_a_press_on_the_aiming_area_holds_the_zoom_and_its_release_fires_again_but_a_lone_release_never_does()
    {
        using var world = new SniperWorld();
        var sniper = world.Sniper;
        var counts = new Counts(sniper);

        // Resting: the aiming area's press is reported, its release does nothing.
        sniper.ScreenDrag_OnHoldDown();
        sniper.ScreenDrag_OnHoldUP();
        Assert.Equal((1, 0), (counts.Holds, counts.Shots));

        sniper.OnHold();
        world.Seconds(0.1f);
        sniper.OnHoldUp();
        Assert.Equal((2, 1), (counts.Holds, counts.Shots));

        // The same gesture's release reaching the rifle a second time fires nothing.
        sniper.ScreenDrag_OnHoldUP();
        sniper.OnHoldUp();
        Assert.Equal(1, counts.Shots);

        // At 0.7 s the wait is not over and the scope is still up, so this press takes over the
        // hold and its release can fire. After the zoom-out the same press would only be reported,
        // as in the resting case above.
        world.Seconds(0.7f);
        sniper.ScreenDrag_OnHoldDown();
        Assert.Equal(3, counts.Holds);
        world.Seconds(2f);
        Assert.Equal(12f, world.Main.FieldOfView);
        Assert.True(sniper.m_isHoldingShoot);
        sniper.ScreenDrag_OnHoldUP();
        Assert.Equal(2, counts.Shots);
        world.Seconds(1.3f);
        Assert.False(sniper.m_isHoldingShoot);
        // The scope is down and no press came before this release, so the shot count stays at 2.
        sniper.ScreenDrag_OnHoldUP();
        Assert.Equal(2, counts.Shots);
    }

    [Fact]
    public void Through_the_recoil_the_vision_camera_stays_on_the_main_camera_in_every_frame()
    {
        using var world = new SniperWorld();
        var sniper = world.Sniper;
        sniper.SetLevelScope([ScopeType.Item]);
        sniper.OnHold();
        world.Seconds(0.1f);
        sniper.OnHoldUp();
        for (var frame = 0; frame < 40; frame++)
        {
            // The cameras are compared after each frame because one that follows a frame late
            // would agree at rest and differ only while the recoil moves.
            world.Loop.Step();
            // The dot product of two unit quaternions is the cosine of half the angle between
            // them, so this bound allows a difference of only about 0.05 degrees.
            Assert.True(Quaternion.Dot(world.Main.Transform.Rotation, sniper.m_scopeCam!.Transform.Rotation) > 0.9999999f, $"frame {frame}");
        }
    }

    [Fact]
    public void A_shot_that_meets_nothing_still_reports_and_plays_the_whole_recoil()
    {
        using var world = new SniperWorld();
        world.Ground.SetActive(false);
        var sniper = world.Sniper;
        var counts = new Counts(sniper);
        // Taken before the shot because the recoil must end on exactly this rotation, not merely
        // near it.
        var rest = world.Main.Transform.LocalRotation;
        sniper.Shoot();
        Assert.Equal(1, counts.Shots);
        // The flag is false while the recoil plays and true again by 0.62 s, when the camera is
        // back at rest.
        Assert.False(sniper.m_activeShooting);
        // The flash shows in the scope for a few frames, under the scope's frame.
        var flash = sniper.m_muzzleFlash!;
        Assert.True(flash.ActiveSelf);
        Assert.Same(sniper.m_targetScopeImg, flash.Transform.Parent!.GameObject);
        Assert.True(flash.Transform.GetSiblingIndex() < sniper.m_scopeImgUI!.Transform.GetSiblingIndex());
        world.Seconds(0.1f);
        Assert.False(flash.ActiveSelf);
        var kicked = EulerMath.ToEuler(world.Main.Transform.LocalRotation);
        Assert.Equal(9f, kicked.X, 1);
        world.Seconds(0.52f);
        Assert.True(sniper.m_activeShooting);
        Assert.Equal(rest, world.Main.Transform.LocalRotation);
        Assert.DoesNotContain(world.Scene.AllObjects(), o => o.Name.StartsWith("GroundHitFX", StringComparison.Ordinal));
    }

    [Fact]
    public void A_ray_that_meets_the_ground_and_then_a_character_leaves_the_puff_scares_the_crowd_near_it_and_kills_that_character()
    {
        using var world = new SniperWorld();
        var sniper = world.Sniper;
        var camera = world.Main.Transform;
        var ray = new Ray(camera.Position, camera.Forward);

        // A raised piece of ground in front, then a character behind it on the same ray.
        var step = PlaceKerb(world, ray);
        var template = world.Crowd.AddCharacter("c_boy");
        // Lowering the spawn point by 0.9 puts the capsule's middle height on the ray, so the shot
        // meets the body.
        var victim = world.Crowd.Spawn(template, ray.GetPoint(40f) - new Vector3(0f, 0.9f, 0f), ScopeType.Item);
        // The sideways offsets of 6 and 25 fall well inside and well outside the fright reach of
        // 10, so this test does not depend on the exact limit.
        var nearKerb = world.Crowd.Spawn(template, ray.GetPoint(30f) with { Y = 0f } + new Vector3(6f, 0f, 0f), ScopeType.Item);
        var far = world.Crowd.Spawn(template, ray.GetPoint(30f) with { Y = 0f } + new Vector3(25f, 0f, 0f), ScopeType.Item);
        world.Loop.Step();
        // Cast before the shot, this gives an independent hit point against which the trace and
        // the puff are checked below.
        var hits = PhysicsWorld.Of(world.Scene).RaycastAll(ray);
        Assert.Equal(step, hits[0].Transform.GameObject);

        sniper.Shoot();

        Assert.False(victim.IsAlive);
        Assert.True(nearKerb.m_isRunAway);
        Assert.False(far.m_isRunAway);
        // The trace the debug overlay draws: the kerb, then the character the shot ended in.
        var trace = sniper.LastShot!;
        Assert.Equal(ray.Origin, trace.Origin);
        Assert.Equal([("kerb", ShotContactKind.Ground), (victim.GameObject.Name, ShotContactKind.Character)], trace.Met.Select(m => (m.ObjectName, m.Kind)));
        Assert.True(Vector3.Distance(trace.Met[0].Point, hits[0].Point) < 1e-3f);
        var puff = world.Scene.AllObjects().Single(o => o.Name.StartsWith("GroundHitFX", StringComparison.Ordinal));
        Assert.True(Vector3.Distance(puff.Transform.Position, hits[0].Point) < 1e-3f);
        // The bound keeps the puff's forward axis within about 2.6 degrees of straight up.
        Assert.True(Vector3.Dot(puff.Transform.Forward, Vector3.UnitY) > 0.999f);
        world.Seconds(3.1f);
        Assert.DoesNotContain(world.Scene.AllObjects(), o => o.Name.StartsWith("GroundHitFX", StringComparison.Ordinal));
    }

    /// <summary>A low piece of ground 30 along the ray, so that the ray meets ground there first.</summary>
    private static GameObject PlaceKerb(SniperWorld world, Ray ray)
    {
        // The box is centred on the ray, so the ray meets it whatever the camera's pitch, and it
        // carries the ground layer so that the shot treats it as ground.
        var kerb = world.Scene.CreateObject("kerb");
        kerb.Layer = Layers.Ground;
        kerb.AddComponent<BoxCollider>().Size = new Vector3(2f, 0.2f, 0.2f);
        kerb.Transform.Position = ray.GetPoint(30f);
        return kerb;
    }

    /// <summary>
    /// The fright reaches 10 from the ground hit: a character whose collider comes within 9.8 of the
    /// point runs, one whose collider stays 10.2 away walks on.
    /// </summary>
    [Theory]
    [InlineData(9.8f, true)]
    [InlineData(10.2f, false)]
    public void A_shot_into_the_ground_scares_the_characters_within_ten_of_the_hit_and_no_farther(float gap, bool runs)
    {
        using var world = new SniperWorld();
        var camera = world.Main.Transform;
        var ray = new Ray(camera.Position, camera.Forward);
        var step = PlaceKerb(world, ray);
        world.Loop.Step();
        // The reach is measured from the point where the ray enters the kerb, not from the kerb's
        // centre at 30, so the point comes from a raycast.
        var point = PhysicsWorld.Of(world.Scene).RaycastAll(ray)[0].Point;

        // The capsule (radius 0.3) stands beside the point with the point at its middle height.
        var template = world.Crowd.AddCharacter("c_boy");
        // Adding the radius turns the gap to the collider's surface into a distance to its centre.
        // For 9.8 the centre stands 10.1 away and the character must still run, so a reach
        // measured to centres would fail this case.
        var bystander = world.Crowd.Spawn(template, point + new Vector3(gap + 0.3f, -0.9f, 0f), ScopeType.Item);
        world.Loop.Step();
        world.Sniper.Shoot();

        Assert.Equal(runs, bystander.m_isRunAway);
    }

    [Fact]
    public void A_shot_through_two_characters_kills_only_the_first_the_ray_meets()
    {
        using var world = new SniperWorld();
        var camera = world.Main.Transform;
        var ray = new Ray(camera.Position, camera.Forward);
        var template = world.Crowd.AddCharacter("c_boy");
        var near = world.Crowd.Spawn(template, ray.GetPoint(30f) - new Vector3(0f, 0.9f, 0f), ScopeType.Item);
        // Both characters have their middle on the same ray, 3 apart, so the survival of the
        // second shows that the shot ends in the first.
        var behind = world.Crowd.Spawn(template, ray.GetPoint(33f) - new Vector3(0f, 0.9f, 0f), ScopeType.Item);
        world.Loop.Step();

        world.Sniper.Shoot();

        Assert.False(near.IsAlive);
        Assert.True(behind.IsAlive);
    }
}
