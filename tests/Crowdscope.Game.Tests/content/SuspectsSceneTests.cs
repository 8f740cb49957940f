/*
 * Plays the suspects' scene in a headless loop at 60 fixed steps a second and checks the laser
 * tap, the figures' sizes and the opening walk. The constructor installs the services, loads the
 * scene and runs one frame, so each test starts from a fresh, started scene. Input goes through
 * the same queue the game reads, and time passes only when a test runs the loop. The collection
 * attribute keeps these tests from running in parallel with others of that collection.
 */
using System.Numerics;
using Crowdscope.Engine;

namespace Crowdscope.Game.Tests;

/// <summary>The generated suspects' scene played headless through the player's input: a tap on a suspect on screen.</summary>
[Collection(RifleCollection.Name)]
public sealed class SuspectsSceneTests : IDisposable
{
    private readonly TempDataDirectory _data = new();
    private readonly GameLoop _loop = new(new LoopOptions { Seed = 23, FixedStep = 1f / 60f });

    /// <summary>
    /// The services are installed before the scene loads, and the one frame lets components start
    /// before a test reads them.
    /// </summary>
    public SuspectsSceneTests()
    {
        GameServices.Install(_loop, _data.Path, GameContent.Root);
        _loop.LoadScene(GameContent.Library.LoadScene(ContentBuilder.SuspectsScene));
        _loop.Step();
    }

    private Sniper Sniper => _loop.ActiveScene.FindComponent<Sniper>()!;

    public void Dispose()
    {
        // The rig is switched off before the data folder that the services were given is removed.
        Sniper.Enabled = false;
        _data.Dispose();
    }

    [Fact]
    public void A_tap_on_a_suspect_on_screen_beams_at_it_shocks_it_and_shakes_only_the_other_suspects_near_the_rig()
    {
        var rig = Sniper.Transform.Position;
        var suspects = _loop.ActiveScene.FindComponents<SusCharacter>().ToList();
        var near = suspects.Where(s => Vector3.Distance(s.Transform.Position, rig) < 10f).ToList();
        var far = suspects.Except(near).ToList();
        // Three near suspects are the least that leave two to shake once one is tapped; the far
        // ones prove that the shaking has a limit.
        Assert.True(near.Count >= 3 && far.Count >= 3, $"{near.Count} near the rig, {far.Count} farther");
        Assert.Equal(suspects.Count, suspects.Select(s => s.ID).Distinct().Count());
        var tapped = near[0];
        var camera = Sniper.m_cam!;
        // One unit above the feet lies on the suspect's body, so the tap does not land on the
        // ground beside it.
        var onScreen = camera.WorldToScreenPoint(tapped.Transform.Position + new Vector3(0f, 1f, 0f));
        var queue = _loop.Services.Get<InputQueue>();

        // Both events are queued before another frame runs, so the loop receives a complete tap.
        queue.PointerDown(0, new Vector2(onScreen.X, onScreen.Y));
        queue.PointerUp(0, new Vector2(onScreen.X, onScreen.Y));
        // 1.1 s is 66 fixed steps. The beam must still show then, and be gone one second later.
        _loop.RunSeconds(1.1);

        Assert.True(Sniper.m_laserGunFX!.GameObject.ActiveInHierarchy);
        // Point 1 is the beam's far end.
        Assert.Equal(tapped.Transform.Position + new Vector3(0f, 1.5f, 0f), Sniper.m_laserGunFX.GetPosition(1));
        Assert.All(near.Skip(1), s => Assert.True(Shaking(s), s.Name));
        // The tapped suspect is checked with the far ones: it is shocked, so it must not shake as
        // its neighbours do.
        Assert.All(far.Append(tapped), s => Assert.False(Shaking(s), s.Name));
        _loop.RunSeconds(1);
        Assert.False(Sniper.m_laserGunFX.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void Suspects_stand_as_tall_as_the_crowd_and_the_beam_ends_on_their_upper_body()
    {
        foreach (var suspect in _loop.ActiveScene.FindComponents<SusCharacter>())
        {
            var scale = suspect.Transform.LossyScale.Y;
            Assert.Equal(CharacterHolder.CharacterScale, scale, 3);
            var body = suspect.GetComponent<CapsuleCollider>()!;
            // The collider's height is local, so it is scaled first. The range below admits
            // heights from about 1.58 (1.5 / 0.95) to 3 (1.5 / 0.5).
            var tall = body.Height * scale;
            // The beam ends 1.5 above the feet: on the upper body, not over the head.
            Assert.InRange(1.5f / tall, 0.5f, 0.95f);
        }
    }

    [Fact]
    public void The_sniper_figure_stands_as_tall_as_the_suspects_beside_it()
    {
        var figure = Sniper.m_sniperCharacter!.GameObject;
        var suspect = _loop.ActiveScene.FindComponents<SusCharacter>().First().GameObject;
        Assert.Equal(CharacterHolder.CharacterScale, figure.Transform.LossyScale.Y, 3);
        Assert.Equal(Height(suspect), Height(figure), 0.25f);
    }

    private static float Height(GameObject character) => character.GetComponent<CapsuleCollider>()!.Height * character.Transform.LossyScale.Y;

    [Fact]
    public void The_scene_starts_the_killer_scenario_the_sniper_figure_walks_from_5_to_10_seconds()
    {
        var figure = Sniper.m_sniperCharacter!;
        Assert.Same(Sniper.m_scopeImgScanSprite, Sniper.m_scopeImgUI!.Sprite);
        Assert.True(Sniper.m_laserGun!.ActiveInHierarchy);
        Assert.False(figure.Enabled);

        // The checks fall just past each edge of the walk: on by 5.1 s, off again by 10.1 s.
        _loop.RunSeconds(5.1);
        Assert.True(figure.Enabled);
        _loop.RunSeconds(5);
        Assert.False(figure.Enabled);
    }

    private static bool Shaking(SusCharacter suspect) => suspect.GetComponent<Animator>()!.GetBool("Shaking");
}
