using System.Numerics;
using Crowdscope.Engine;

namespace Crowdscope.Game;

/// <summary>
/// The suspects of the killer scenario: a tapped suspect draws the laser gun's turn, then its
/// beam, a shock for the suspect and shaking for every other suspect near the rig.
/// </summary>
public sealed partial class Sniper
{
    /// <summary>How long the laser gun takes to turn to a tapped suspect, and how long its beam shows.</summary>
    private const float LaserTurnSeconds = 1f;

    private const float LaserBeamSeconds = 1f;

    /// <summary>The beam ends this far above the suspect's feet, about its chest.</summary>
    private const float LaserHitHeight = 1.5f;

    /// <summary>Suspects within this distance of the rig shake when another is tapped.</summary>
    private const float ShakingRadius = 10f;

    private const string ShockTrigger = "Shock";

    /// <summary>
    /// A tapped suspect: the laser gun turns to it over 1 s, the shortest way; then the suspect
    /// gets "Shock", the beam runs from the gun to the suspect's chest (both points taken then),
    /// the effects show for 1 s, and every other suspect within 10 of the rig shakes.
    /// </summary>
    public void SusCharacter_OnClick(SusCharacter character)
    {
        var gun = Required(m_laserGun, nameof(m_laserGun)).Transform;
        gun.TweenLocalRotate(LocalAimAt(gun, HitPoint(character)), LaserTurnSeconds)
            .OnComplete(() => FireLaser(gun, character));
    }

    /// <summary>Hides the beam and both of its effects.</summary>
    public void SusCharacter_Done()
    {
        Required(m_laserGunFX, nameof(m_laserGunFX)).GameObject.SetActive(false);
        Required(m_laserGunINFX, nameof(m_laserGunINFX)).SetActive(false);
        Required(m_laserGunHitFx, nameof(m_laserGunHitFx)).SetActive(false);
    }

    private void FireLaser(Transform gun, SusCharacter character)
    {
        var animator = character.GetComponent<Animator>()
            ?? throw new MissingReferenceException($"{GameObject.Path}: the suspect '{character.GameObject.Path}' has no animator to shock.");
        animator.SetTrigger(ShockTrigger);
        var beam = Required(m_laserGunFX, nameof(m_laserGunFX));
        var hitPoint = HitPoint(character);
        beam.SetPositions([gun.Position, hitPoint]);
        beam.GameObject.SetActive(true);
        var muzzle = Required(m_laserGunINFX, nameof(m_laserGunINFX));
        muzzle.SetActive(true);
        var hit = Required(m_laserGunHitFx, nameof(m_laserGunHitFx));
        hit.SetActive(true);
        hit.Transform.Position = hitPoint;
        Invoke(nameof(SusCharacter_Done), LaserBeamSeconds);
        ShakeSuspectsNearRig(character);
    }

    /// <summary>Every other suspect within reach of the rig shakes; the tapped one, and any of its ID, do not.</summary>
    private void ShakeSuspectsNearRig(SusCharacter tapped)
    {
        foreach (var collider in PhysicsWorld.Of(Scene).OverlapSphere(Transform.Position, ShakingRadius))
        {
            if (collider.GetComponent<SusCharacter>() is not { } suspect || suspect.ID == tapped.ID)
                continue;
            var shaking = suspect.GetComponent<Character>()
                ?? throw new MissingReferenceException($"{GameObject.Path}: the suspect '{suspect.GameObject.Path}' has no Character to shake.");
            shaking.StartShaking();
        }
    }

    private static Vector3 HitPoint(SusCharacter character) => character.Transform.Position + Vector3.UnitY * LaserHitHeight;

    /// <summary>The local rotation that points the gun's forward axis at the point.</summary>
    private static Quaternion LocalAimAt(Transform gun, Vector3 point)
    {
        var direction = point - gun.Position;
        if (direction.LengthSquared() < 1e-8f)
            return gun.LocalRotation;
        var world = EulerMath.LookRotation(Vector3.Normalize(direction), Vector3.UnitY);
        var parent = gun.Parent?.Rotation ?? Quaternion.Identity;
        return Quaternion.Normalize(Quaternion.Inverse(parent) * world);
    }
}
