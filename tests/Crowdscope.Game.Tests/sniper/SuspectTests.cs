/*
 * Checks what follows a tap on a suspect in the killer scenario. The gun turns for a second, then
 * the beam appears, the tapped suspect is shocked and other suspects near the rig start shaking; a
 * second later the beam is hidden. Waits of 0.55 or 1.05 s therefore stop just past one of these
 * moments. xUnit makes a new instance for each test, so the constructor's world is fresh each
 * time, and Dispose detaches its rifle from the tap event that all rifles share. Suspects must be
 * placed and the loop stepped once before their ids are set or compared.
 */
using System.Numerics;
using Crowdscope.Engine;

namespace Crowdscope.Game.Tests;

/// <summary>The killer scenario: a tapped suspect, the laser gun's turn and beam, the shock and the shaking near the rig.</summary>
public sealed class SuspectTests : IDisposable
{
    /// <summary>The rig stands low at the south of the square, looking north.</summary>
    private static readonly Vector3 Rig = new(0f, 1f, -20f);

    private readonly SniperWorld _world;

    public SuspectTests()
    {
        // The scenario flag goes in through configure, which runs before the world's first step,
        // so the rifle's start-up already sees it.
        _world = new SniperWorld(configure: s => s.m_isKillerScenario = true);
        Sniper.m_laserGun = _world.Rig.Find("LaserGun")!.GameObject;
        Sniper.m_laserGun.SetActive(true);
        // Lowers the rig from the world's height of 10 to 1, which brings the suspects on the
        // ground within shaking distance.
        _world.Rig.Position = Rig;
    }

    private Sniper Sniper => _world.Sniper;

    private Transform Gun => Sniper.m_laserGun!.Transform;

    /// <summary>
    /// xUnit calls this after each test, also after a failed one.
    /// </summary>
    public void Dispose()
    {
        // Leave the shared tap event as it was found: the rifle lets go of it when it goes.
        Sniper.Enabled = false;
        _world.Dispose();
    }

    /// <summary>
    /// Distances from the rig at (0, 1, -20) decide who shakes: near is about 5.9 away and shakes,
    /// while the far one is about 11.2 away and does not, though it stands only 5 from the tapped
    /// suspect. The twin at 5.1 and the bystander at 4.2 are close enough, but one has the tapped
    /// id and the other is no suspect.
    /// </summary>
    [Fact]
    public void A_tap_turns_the_gun_then_shocks_the_suspect_beams_at_where_it_is_then_and_shakes_the_others_near_the_rig()
    {
        var tapped = Suspect("tapped", new Vector3(2f, 0f, -14f));
        var near = Suspect("near", new Vector3(-3f, 0f, -15f));
        var twin = Suspect("same id", new Vector3(4f, 0f, -17f));
        var farFromRig = Suspect("beside the tapped one, 11 from the rig", new Vector3(2f, 0f, -9f));
        var bystander = Place(_world.Crowd.BuildCharacter("bystander", true, CrowdWorld.Palette), new Vector3(-1f, 0f, -16f));
        // Ids are drawn in the first frame, so values written before this step would be
        // overwritten.
        _world.Loop.Step();
        twin.ID = tapped.ID;
        // Two random ids can be equal by chance, which would make this suspect count as the tapped
        // one and fail the test now and then.
        if (near.ID == tapped.ID)
            near.ID = tapped.ID + 1;
        if (farFromRig.ID == tapped.ID)
            farFromRig.ID = tapped.ID + 1;
        // Taken before the suspect steps aside: the gun is checked against this spot, the beam
        // against the later one.
        var aimedAt = tapped.Transform.Position + new Vector3(0f, 1.5f, 0f);

        Tap(tapped);
        _world.Seconds(0.5f);
        Assert.False(Sniper.m_laserGunFX!.GameObject.ActiveSelf);
        Assert.False(tapped.GetComponent<Animator>()!.IsTriggerSet("Shock"));
        Assert.False(IsShaking(near));
        // The suspect steps aside while the gun turns: the beam goes where it is at the end.
        tapped.Transform.Position += new Vector3(1f, 0f, 0f);
        // Total 1.05 s since the tap, just past the end of the turn.
        _world.Seconds(0.55f);

        Assert.True(tapped.GetComponent<Animator>()!.IsTriggerSet("Shock"));
        // Moving 1 along x separates the two targets: the beam ends at (3, 1.5, -14) while the
        // muzzle points at (2, 1.5, -14).
        var beam = Sniper.m_laserGunFX;
        Assert.True(beam.GameObject.ActiveSelf);
        Assert.Equal(2, beam.PositionCount);
        Assert.Equal(Gun.Position, beam.GetPosition(0));
        var chest = tapped.Transform.Position + new Vector3(0f, 1.5f, 0f);
        Assert.Equal(chest, beam.GetPosition(1));
        Assert.True(Sniper.m_laserGunINFX!.ActiveSelf);
        Assert.True(Sniper.m_laserGunHitFx!.ActiveSelf);
        Assert.Equal(chest, Sniper.m_laserGunHitFx.Transform.Position);
        // The gun points its muzzle at the spot tapped.
        Assert.True(Vector3.Dot(Gun.Forward, Vector3.Normalize(aimedAt - Gun.Position)) > 0.9999f);

        Assert.True(IsShaking(near));
        Assert.False(IsShaking(tapped));
        Assert.False(IsShaking(twin));
        Assert.False(IsShaking(farFromRig));
        Assert.False(bystander.GetComponent<Animator>()!.GetBool("Shaking"));

        _world.Seconds(1f);
        Assert.False(beam.GameObject.ActiveSelf);
        Assert.False(Sniper.m_laserGunINFX.ActiveSelf);
        Assert.False(Sniper.m_laserGunHitFx.ActiveSelf);
    }

    /// <summary>
    /// Counted from the first tap, the beams start at 1 s and 1.5 s and their hides fall at 2 s and
    /// 2.5 s. The checks come at 1.05, 1.55, 2.05 and 2.55 s.
    /// </summary>
    [Fact]
    public void A_second_tap_within_a_second_turns_the_gun_again_and_the_first_hide_cuts_the_new_beam_short()
    {
        var first = Suspect("first", new Vector3(3f, 0f, -14f));
        var second = Suspect("second", new Vector3(-4f, 0f, -13f));
        _world.Loop.Step();

        Tap(first);
        _world.Seconds(0.5f);
        Tap(second);
        _world.Seconds(0.55f);
        var beam = Sniper.m_laserGunFX!;
        Assert.True(beam.GameObject.ActiveSelf);
        // The first beam still goes to the first suspect, although the gun is by now turning to
        // the second.
        Assert.Equal(first.Transform.Position + new Vector3(0f, 1.5f, 0f), beam.GetPosition(1));

        _world.Seconds(0.5f);
        Assert.True(beam.GameObject.ActiveSelf);
        Assert.Equal(second.Transform.Position + new Vector3(0f, 1.5f, 0f), beam.GetPosition(1));
        Assert.True(second.GetComponent<Animator>()!.IsTriggerSet("Shock"));
        Assert.True(Vector3.Dot(Gun.Forward, Vector3.Normalize(beam.GetPosition(1) - Gun.Position)) > 0.9999f);

        // The first tap's hide, 1 s after its beam, comes half a second into the second beam.
        _world.Seconds(0.5f);
        Assert.False(beam.GameObject.ActiveSelf);
        _world.Seconds(0.5f);
        Assert.False(beam.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_tap_through_the_screen_reaches_the_rifle_through_the_suspects_collider_and_a_disabled_rifle_hears_none()
    {
        var suspect = Suspect("suspect", new Vector3(1f, 0f, -12f));
        _world.Loop.Step();
        var physics = PhysicsWorld.Of(_world.Scene);
        var camera = _world.Main.Transform.Position;
        // Aims from the main camera at a point 1 above the suspect's feet, so that the ray meets
        // the body.
        var ray = new Ray(camera, Vector3.Normalize(suspect.Transform.Position + new Vector3(0f, 1f, 0f) - camera));

        Assert.True(physics.NotifyTap(ray));
        _world.Seconds(1.05f);
        Assert.True(Sniper.m_laserGunFX!.GameObject.ActiveSelf);

        // Waits for the first beam to be hidden; otherwise the last check could not tell an old
        // beam from a new one.
        _world.Seconds(1f);
        Sniper.Enabled = false;
        physics.NotifyTap(ray);
        _world.Seconds(1.05f);
        Assert.False(Sniper.m_laserGunFX.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_rifle_of_another_scene_leaves_a_tapped_suspect_alone()
    {
        using var other = new SniperWorld(configure: s => s.m_isKillerScenario = true);
        try
        {
            var suspect = Suspect("suspect", new Vector3(1f, 0f, -12f));
            _world.Loop.Step();

            Tap(suspect);
            _world.Seconds(1.05f);
            // The other world has its own loop, so it needs the same time to pass before its
            // missing beam proves anything.
            other.Seconds(1.05f);

            Assert.True(Sniper.m_laserGunFX!.GameObject.ActiveSelf);
            Assert.False(other.Sniper.m_laserGunFX!.GameObject.ActiveSelf);
        }
        finally
        {
            // Runs before the using declaration disposes the other world, and also when a check
            // fails, so its rifle does not stay on the shared event.
            other.Sniper.Enabled = false;
        }
    }

    [Fact]
    public void Suspects_draw_their_ids_before_their_first_frame_as_a_sum_of_two_draws_from_100_to_999()
    {
        var suspects = Enumerable.Range(0, 200).Select(i => Suspect($"s{i}", new Vector3(i % 20, 0f, i / 20))).ToList();
        Assert.All(suspects, s => Assert.Equal(0, s.ID));

        _world.Loop.Step();

        Assert.All(suspects, s => Assert.InRange(s.ID, 200, 1998));
        // Sums run from 100 + 100 = 200 to 999 + 999 = 1998. With 200 suspects about 15 pairs
        // should share an id, leaving roughly 185 different ones, so 150 gives room for chance and
        // still catches a constant or narrow draw.
        Assert.True(suspects.Select(s => s.ID).Distinct().Count() > 150);
    }

    [Fact]
    public void A_tap_without_the_laser_gun_in_the_scene_fails_naming_it()
    {
        var suspect = Suspect("suspect", new Vector3(1f, 0f, -12f));
        Sniper.m_laserGun = null;

        // Calls the handler directly, so the exception reaches the test instead of passing through
        // the loop.
        var e = Assert.Throws<MissingReferenceException>(() => Sniper.SusCharacter_OnClick(suspect));

        Assert.Contains("m_laserGun", e.Message);
        Assert.False(Sniper.m_laserGunFX!.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_suspect_near_the_rig_without_a_character_is_a_scene_error_reported_once_the_beam_shows()
    {
        var tapped = Suspect("tapped", new Vector3(2f, 0f, -14f));
        var broken = _world.Scene.CreateObject("suspect without a character");
        broken.Transform.Position = new Vector3(-2f, 0f, -16f);
        broken.AddComponent<CapsuleCollider>();
        broken.AddComponent<SusCharacter>();
        _world.Loop.Step();
        // Makes sure the ids differ; with an equal id the broken suspect would be passed over as
        // the tapped one and no error would appear.
        broken.GetComponent<SusCharacter>()!.ID = tapped.ID + 1;

        Tap(tapped);
        _world.Seconds(1.05f);

        Assert.True(Sniper.m_laserGunFX!.GameObject.ActiveSelf);
        // The loop logs the error and goes on, so the test reads the log and does not expect an
        // exception.
        Assert.Contains(_world.Loop.Log.Entries, e => e.Message.Contains("'suspect without a character' has no Character to shake"));
    }

    /// <summary>
    /// Delivers the tap straight to the suspect, so camera, ray and colliders play no part in the
    /// tests that use it.
    /// </summary>
    private static void Tap(SusCharacter suspect) => ((IColliderTapHandler)suspect).OnTapped();

    private static bool IsShaking(SusCharacter suspect) => suspect.GetComponent<Animator>()!.GetBool("Shaking");

    private SusCharacter Suspect(string name, Vector3 at)
    {
        var template = _world.Crowd.BuildCharacter(name, true, CrowdWorld.Palette);
        // Keeps the suspect where it is placed, which the exact comparisons of beam ends depend
        // on.
        template.GetComponent<Character>()!.m_canMove = false;
        template.AddComponent<SusCharacter>();
        // Returns the component of the placed instance, not the template's, since only the
        // instance lives in the scene.
        return Place(template, at).GetComponent<SusCharacter>()!;
    }

    private GameObject Place(GameObject template, Vector3 at)
    {
        var obj = _world.Scene.Instantiate(template);
        obj.Transform.Position = at;
        return obj;
    }
}
