using System.Collections;
using System.Numerics;
using Crowdscope.Engine;

namespace Crowdscope.Game;

/// <summary>
/// Zoom and shot: a press on the shoot control zooms in through the scope, its release fires one
/// shot and zooms back out after a second; a press on the aiming area while zoomed holds the zoom
/// where it is, and its release fires again.
/// </summary>
public sealed partial class Sniper
{
    /// <summary>A zoom-in first drops to this field of view at once.</summary>
    private const float ZoomJumpFOV = 20f;

    /// <summary>Seconds the zoom-out waits after a release.</summary>
    private const float ZoomOutDelay = 1f;

    /// <summary>Layer of the ground: a shot that hits it scares the crowd around.</summary>
    private const int GroundLayer = Layers.Ground;

    /// <summary>Every layer but the one of objects that rays ignore.</summary>
    private const int ShotLayers = ~(1 << Layers.IgnoreRaycast);

    private const float GroundHitLifetime = 3f;

    private const float RecoilKick = 1f;

    private const float RecoilUpSeconds = 0.1f;

    private const float RecoilBackSeconds = 0.5f;

    /// <summary>The main camera's resting tilt under the rig, where the recoil leaves it.</summary>
    private static readonly Vector3 CameraRestTilt = new(10f, 0f, 0f);

    /// <summary>Press trigger of the shoot control: zooms in through the scope.</summary>
    public void OnHold()
    {
        m_isHoldingShoot = true;
        _releaseArmed = true;
        _zoomedIn = false;
        StopRoutine(m_zoomRoutine);
        m_zoomRoutine = StartRoutine(ChangeFOV(m_zoomInFOV, 0f, OnZoomInCompleted));
        Required(m_targetScopeImg, nameof(m_targetScopeImg)).SetActive(true);
        ShootControlImage().Color = new Color(1f, 1f, 1f, 0f);
        Required(m_aimImg, nameof(m_aimImg)).SetActive(false);
        Required(m_scopeImgMask, nameof(m_scopeImgMask)).GameObject.SetActive(true);
        Required(m_scopeImgRaw, nameof(m_scopeImgRaw)).GameObject.SetActive(true);
        RaiseShootBtnHold();
    }

    /// <summary>Release trigger of the shoot control: fires and zooms back out.</summary>
    public void OnHoldUp() => Release();

    /// <summary>Handler of the aiming area's release: the same as the shoot control's.</summary>
    internal void ScreenDrag_OnHoldUP() => Release();

    /// <summary>Handler of the aiming area's press: while zoomed it holds the zoom where it is.</summary>
    internal void ScreenDrag_OnHoldDown()
    {
        if (m_isHoldingShoot && m_zoomRoutine is not null)
        {
            StopRoutine(m_zoomRoutine);
            _releaseArmed = true;
        }

        RaiseShootBtnHold();
    }

    /// <summary>
    /// Moves the main camera's field of view to the target: a narrowing first drops to 20 at once,
    /// then after the delay it moves at the zoom speeds, one step at the end of each frame.
    /// </summary>
    internal IEnumerator ChangeFOV(float targetFov, float delay, Action? OnCompleted)
    {
        var cam = Required(m_cam, nameof(m_cam));
        if (cam.FieldOfView > targetFov)
            cam.FieldOfView = ZoomJumpFOV;
        if (delay > 0f)
            yield return new WaitForSeconds(delay);
        while (true)
        {
            yield return WaitForEndOfFrame.Instance;
            var f = cam.FieldOfView;
            var dt = Loop.Time.DeltaTime;
            if (f < targetFov)
            {
                var next = f + m_zoomOutSpeed * dt;
                cam.FieldOfView = Math.Min(next, targetFov);
                if (next >= targetFov)
                    break;
            }
            else if (f > targetFov)
            {
                var next = f - m_zoomSpeed * dt;
                cam.FieldOfView = Math.Max(next, targetFov);
                if (next <= targetFov)
                    break;
            }
            else
            {
                break;
            }
        }

        OnCompleted?.Invoke();
    }

    internal void OnZoomInCompleted()
    {
        _zoomedIn = true;
        m_gun?.GameObject.SetActive(false);
        m_laserGun?.SetActive(false);
    }

    internal void OnZoomOutCompleted()
    {
        m_isHoldingShoot = false;
        Required(m_targetScopeImg, nameof(m_targetScopeImg)).SetActive(false);
        Required(m_scopeImgMask, nameof(m_scopeImgMask)).GameObject.SetActive(false);
        Required(m_scopeImgRaw, nameof(m_scopeImgRaw)).GameObject.SetActive(false);
        ShootControlImage().Color = Color.White;
        Required(m_aimImg, nameof(m_aimImg)).SetActive(true);
        m_laserGun?.SetActive(true);
        if (m_gun is not null)
        {
            m_gun.GameObject.SetActive(true);
            m_gun.ResetTrigger(Controllers.Reload);
            m_gun.SetTrigger(Controllers.Reload);
        }
    }

    /// <summary>The last shot fired, for the debug overlay; null until one is.</summary>
    public ShotTrace? LastShot { get; private set; }

    /// <summary>
    /// One shot along the main camera's view: the first character the ray meets (in the order
    /// the query gives) dies; each ground hit met before it leaves a dust puff and scares the
    /// crowd within <see cref="Fright.Radius"/>. Then the recoil plays.
    /// </summary>
    internal void Shoot()
    {
        if (m_isKillerScenario || m_isFpsScenario)
            return;
        RaiseShootBtnRelease();
        ShowMuzzleFlash();
        var cam = Required(m_cam, nameof(m_cam));
        var physics = PhysicsWorld.Of(Scene);
        var ray = new Ray(cam.Transform.Position, cam.Transform.Forward);
        var met = new List<ShotContact>();
        foreach (var hit in physics.RaycastAll(ray, float.PositiveInfinity, ShotLayers))
        {
            var hitObject = hit.Transform.GameObject;
            if (hitObject.GetComponent<Character>() is { } character)
            {
                met.Add(new ShotContact(hit.Point, hitObject.Name, ShotContactKind.Character));
                character.Die();
                break;
            }

            var ground = hitObject.Layer == GroundLayer;
            met.Add(new ShotContact(hit.Point, hitObject.Name, ground ? ShotContactKind.Ground : ShotContactKind.Passed));
            if (ground)
                HitGround(hit.Point);
        }

        LastShot = new ShotTrace(ray.Origin, ray.Direction, met);

        StartRecoil(cam.Transform);
    }

    /// <summary>Ends the hold: zooms back out after a second, with a shot unless the hold was cancelled.</summary>
    private void Release(bool shoot = true)
    {
        var armed = _releaseArmed;
        _releaseArmed = false;
        if (!m_isHoldingShoot || !armed)
            return;
        _zoomedIn = false;
        StopRoutine(m_zoomRoutine);
        m_zoomRoutine = StartRoutine(ChangeFOV(m_zoomOutFOV, ZoomOutDelay, OnZoomOutCompleted));
        if (m_canShoot && shoot)
            Shoot();
    }

    private void HitGround(Vector3 point)
    {
        var fx = Instantiate(Required(m_groundHitFX, nameof(m_groundHitFX)));
        fx.Transform.Position = point;
        fx.Transform.Rotation = EulerMath.LookRotation(Vector3.UnitY, Vector3.UnitZ);
        StartRoutine(DestroyAfter(fx, GroundHitLifetime));
        Fright.ScareAround(Scene, point);
    }

    private static IEnumerator DestroyAfter(GameObject obj, float seconds)
    {
        yield return new WaitForSeconds(seconds);
        if (!obj.IsDestroyed)
            obj.Destroy();
    }

    /// <summary>
    /// A 1° kick upwards over 0.1 s, back down over 0.5 s, then the camera rests at its tilt and
    /// drags work again. A shot during the last one's recoil ends that recoil at the rest tilt
    /// first, so kicks never pile up and the view never wanders from the aim.
    /// </summary>
    private void StartRecoil(Transform camera)
    {
        m_activeShooting = false;
        if (camera.KillTweens() > 0)
        {
            camera.LocalRotation = EulerMath.FromEuler(CameraRestTilt);
            FollowMainCamera();
        }

        var kick = EulerMath.ToEuler(camera.Rotation) - new Vector3(RecoilKick, 0f, 0f);
        TurnCamera(camera, kick, RecoilUpSeconds).OnComplete(() =>
        {
            var back = EulerMath.ToEuler(camera.Rotation) + new Vector3(RecoilKick, 0f, 0f);
            TurnCamera(camera, back, RecoilBackSeconds).OnComplete(() =>
            {
                camera.LocalRotation = EulerMath.FromEuler(CameraRestTilt);
                FollowMainCamera();
                m_activeShooting = true;
            });
        });
    }

    /// <summary>
    /// Turns the main camera's world rotation the shortest way; the vision camera moves with it
    /// at each step, because tweens advance after the frame's follow and the scope would lag a frame.
    /// </summary>
    private ValueTween<Quaternion> TurnCamera(Transform camera, Vector3 euler, float duration) =>
        Tween.To(Scene, () => camera.Rotation, q =>
        {
            camera.Rotation = q;
            FollowMainCamera();
        }, Quaternion.Normalize(EulerMath.FromEuler(euler)), duration, Quaternion.Slerp).SetTarget(camera.GameObject);

    private UiImage ShootControlImage() =>
        Required(Required(m_shootBtn, nameof(m_shootBtn)).GetComponent<UiImage>(), "m_shootBtn's image");
}
