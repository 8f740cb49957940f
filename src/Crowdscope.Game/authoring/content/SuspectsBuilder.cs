using System.Numerics;
using Crowdscope.Engine;

namespace Crowdscope.Game;

/// <summary>
/// The suspects' scene, a killer scenario on the plaza: the rifle stands at eye level on the
/// south path, its laser gun out in place of the rifle, with six suspects standing on the square before it: three
/// within 10 of the rig (they shake when another is tapped) and three farther off (they never
/// do). The sniper's own character stands beside the rig and walks in place for a while after
/// the start. The aiming area lets taps through to the suspects; there is no level flow.
/// </summary>
public sealed class SuspectsBuilder(int seed, ContentNames names, GameObject? groundHitFX)
{
    /// <summary>Where the rig stands, looking north along the path.</summary>
    public static readonly Vector3 RigPosition = new(0f, 0f, -24f);

    /// <summary>Where the suspects stand: the first three within 10 of the rig, the others beyond.</summary>
    public static IReadOnlyList<Vector3> SuspectSpots { get; } =
    [
        new(-3f, 0f, -18f), new(3f, 0f, -17.5f), new(0.5f, 0f, -15.5f),
        new(-6f, 0f, -11f), new(6f, 0f, -9f), new(1f, 0f, -6f),
    ];

    public IReadOnlyList<GameObject> Build()
    {
        // The same town as the plaza's, with its own draws so that the plaza's files stay as they are.
        var random = new RandomService(seed);
        var town = new PlazaBuilder(random, new ContentNames(random), groundHitFX).Build().Single(r => r.Name == "Town");
        var materials = new MaterialSet();
        var post = Post();
        var rigBuilder = new RigBuilder(materials, forPlay: true, groundHitFX);
        var rig = rigBuilder.Build(RigPosition, 0f);
        var sniper = rig.GetComponent<Sniper>()!;
        sniper.m_isKillerScenario = true;
        // The laser gun replaces the rifle: out, a little farther ahead than the rifle's place.
        var gun = rig.Transform.Find("LaserGun")!.GameObject;
        gun.SetActive(true);
        gun.Transform.LocalPosition = new Vector3(-0.7f, 1.35f, -3.1f);
        sniper.m_laserGun = gun;
        sniper.m_gun!.GameObject.SetActive(false);
        sniper.m_gun = null;
        var ui = SniperInterfaceBuilder.Build(rig, rigBuilder.ScopeView);
        ui.Transform.Find("AimArea")!.GameObject.AddComponent<UiTapThrough>();
        var suspects = Kit.Node(null, "Suspects");
        for (var i = 0; i < SuspectSpots.Count; i++)
            Suspect(suspects, CharacterLooks.All[i], SuspectSpots[i]);
        sniper.m_sniperCharacter = SniperCharacter(CharacterLooks.All[^1]);
        var start = new GameObject("ScenarioStart").AddComponent<ScenarioStart>();
        start.m_sniper = sniper;
        start.m_post = post.GetComponent<SniperPos>();
        start.m_levelScope = ScopeType.Item;
        return [town, post, rig, ui, suspects, sniper.m_sniperCharacter.GameObject, start.GameObject];
    }

    private static GameObject Post()
    {
        var post = Kit.Node(null, "SuspectPost", RigPosition);
        var pos = post.AddComponent<SniperPos>();
        pos.UseXDelta = true;
        pos.ClampX = [-10, 25];
        pos.UseYDelta = true;
        pos.ClampY = [-60, 60];
        pos.ZoomInFOV = 20;
        return post;
    }

    /// <summary>
    /// A character standing still, facing the rig, that the player can tap; as large as a crowd
    /// character, so that the beam (aimed 1.5 above its feet) meets its chest.
    /// </summary>
    private void Suspect(GameObject parent, CharacterLook look, Vector3 at)
    {
        var suspect = new CharacterTemplateBuilder(look).Build(names);
        suspect.Name = "Suspect" + look.Name;
        suspect.Transform.SetParent(parent.Transform, false);
        suspect.Transform.SetLocalPose(at, EulerMath.FromEuler(0, 180, 0), new Vector3(CharacterHolder.CharacterScale));
        suspect.GetComponent<Character>()!.m_canMove = false;
        suspect.AddComponent<SusCharacter>();
    }

    /// <summary>
    /// The sniper's own figure beside the rig, as large as the suspects beside it: no crowd
    /// member, out of the way of rays, its animation off until the scenario starts it.
    /// </summary>
    private Animator SniperCharacter(CharacterLook look)
    {
        var figure = new CharacterTemplateBuilder(look).Build(names);
        figure.Name = "SniperCharacter";
        figure.Layer = Layers.IgnoreRaycast;
        figure.Transform.SetLocalPose(RigPosition + new Vector3(-4.8f, 0f, 2.5f), figure.Transform.LocalRotation, new Vector3(CharacterHolder.CharacterScale));
        figure.GetComponent<Character>()!.Enabled = false;
        figure.GetComponent<NavAgent>()!.Enabled = false;
        var animator = figure.GetComponent<Animator>()!;
        animator.Controller = Controllers.SniperCharacter();
        animator.Enabled = false;
        return animator;
    }
}
