using System.Collections;
using System.Globalization;
using System.Numerics;
using Crowdscope.Engine;

namespace Crowdscope.Game;

/// <summary>Aiming: drags on the aiming area and the shoot control, the border buttons, the post's limits and the aim speed.</summary>
public sealed partial class Sniper
{
    public const float MinRotateSpeed = 0.5f;
    public const float MaxRotateSpeed = 5.5f;
    public const float RotateSpeedStep = 0.5f;

    /// <summary>Alpha of a border button's image while it is held zoomed.</summary>
    private const float BorderHeldAlpha = 10f / 255f;

    /// <summary>Turn of one border step before scaling, degrees.</summary>
    private const float BorderYawStep = 10f;

    /// <summary>
    /// The frame time a drag's step is blended by: a drag event is not a frame, so its turn must
    /// not grow with the frame time (at 30 frames/s each event carries twice the movement of one
    /// at 60 already). The nominal step keeps 60 frames/s as it was and every rate the same.
    /// </summary>
    internal const float NominalDragStep = 1f / 60f;

    /// <summary>A drag's step before blending stays within this turn, degrees, so the spherical step never folds back.</summary>
    private const float MaxDragStepDegrees = 30f;

    /// <summary>The return to the main pose ends within this angle, degrees.</summary>
    private const float MainPoseTolerance = 0.01f;

    /// <summary>
    /// Clamps one angle read back from a rotation (in [0, 360)) to the limits [lo, hi]: compared
    /// as a signed angle in [-180, 180) when <paramref name="useDelta"/> is set (limits that span
    /// 0° need it), else as it is.
    /// </summary>
    internal static float ClampAngle(float angle, int[] limits, bool useDelta)
    {
        var a = useDelta && angle >= 180f ? angle - 360f : angle;
        if (a < limits[0])
            return limits[0];
        if (a > limits[1])
            return limits[1];
        return a;
    }

    /// <summary>Handler of the aiming area's drag: turns the aim by the drag, within the post's limits.</summary>
    internal void ScreenDrag_OnDragging(Vector2 delta)
    {
        if (!m_activeShooting)
            return;
        var zoomed = m_isHoldingShoot;
        TurnByDrag(delta);
        SettleWithinLimits(zoomed);
    }

    /// <summary>Drag trigger of the shoot control: turns the aim only while zoomed.</summary>
    public void OnDrag(PointerEventData eventData)
    {
        if (!m_activeShooting || !m_isHoldingShoot)
            return;
        TurnByDrag(eventData.Delta);
        SettleWithinLimits(zoomed: true);
    }

    internal void ScreenDrag_OnBroderRightBtnHold() => HoldBorder(right: true);

    internal void ScreenDrag_OnBroderLeftBtnHold() => HoldBorder(right: false);

    internal void ScreenDrag_OnBroderBtnHoldUp()
    {
        ShowBorderHeld(Required(m_borderRightBtnImg, nameof(m_borderRightBtnImg)), Required(m_borderRightFlashBtnImg, nameof(m_borderRightFlashBtnImg)), held: false);
        ShowBorderHeld(Required(m_borderLeftBtnImg, nameof(m_borderLeftBtnImg)), Required(m_borderLeftFlashBtnImg, nameof(m_borderLeftFlashBtnImg)), held: false);
        m_isHoldingBorderRightBtn = false;
        m_isHoldingBorderLeftBtn = false;
        StopRoutine(m_borderRoutine);
    }

    /// <summary>While a border button is held: after a short wait, turns the aim left or right every frame the rifle is zoomed.</summary>
    internal IEnumerator RotateAroundByBorderBtn()
    {
        yield return new WaitForSeconds(0.25f);
        while (true)
        {
            yield return WaitForEndOfFrame.Instance;
            if (!m_isHoldingShoot)
                continue;
            var step = BorderYawStep * m_rotateSensitive * m_rotateSpeed * (m_isHoldingBorderLeftBtn ? -1f : 1f);
            var r = Transform.Rotation;
            var t = Math.Clamp(m_rotateSpeed * Loop.Time.DeltaTime, 0f, 1f);
            Transform.Rotation = Quaternion.Slerp(r, r * EulerMath.FromEuler(0f, step, 0f), t);
            if (LimitedAim() is { } aim)
                Transform.Rotation = EulerMath.FromEuler(aim.X, aim.Y, 0f);
        }
    }

    /// <summary>Click handler of the sensitivity button: steps the aim speed up to the top, then down to the bottom, and so on.</summary>
    internal void SensitiveCamBtn_OnClick()
    {
        var v = m_rotateSpeed;
        float step;
        if (v >= MaxRotateSpeed)
        {
            reverse = true;
            step = -RotateSpeedStep;
        }
        else if (v <= MinRotateSpeed)
        {
            reverse = false;
            step = RotateSpeedStep;
        }
        else
        {
            step = reverse ? -RotateSpeedStep : RotateSpeedStep;
        }

        m_rotateSpeed = v + step;
        Preferences()?.SetFloat(StoreKeys.RotateSpeed.Name, m_rotateSpeed);
        ShowRotateSpeed();
    }

    /// <summary>
    /// Returns the rig to the pose it had at start-up, a little each frame; at the end it makes
    /// the shoot control opaque and shows the aim mark. Nothing in the game starts it by itself.
    /// </summary>
    internal IEnumerator RotateToMain()
    {
        while (AngleBetween(Transform.Rotation, m_mainRot) > MainPoseTolerance)
        {
            var dt = Loop.Time.DeltaTime;
            Transform.Position = Vector3.Lerp(Transform.Position, m_mainPos, Math.Clamp(dt * 5f, 0f, 1f));
            Transform.Rotation = Quaternion.Slerp(Transform.Rotation, m_mainRot, Math.Clamp(dt * m_rotateToMainSpeed, 0f, 1f));
            yield return null;
        }

        Transform.SetPositionAndRotation(m_mainPos, m_mainRot);
        ShootControlImage().Color = Color.White;
        Required(m_aimImg, nameof(m_aimImg)).SetActive(true);
    }

    /// <summary>The step of a drag: a spherical step from the aim towards the aim turned by the drag.</summary>
    private void TurnByDrag(Vector2 delta)
    {
        var scale = m_rotateSensitive * m_rotateSpeed;
        var step = EulerMath.FromEuler(-delta.Y * scale, delta.X * scale, 0f);
        var r = Transform.Rotation;
        var t = Math.Clamp(m_rotateSpeed * NominalDragStep, 0f, 1f);
        Transform.Rotation = Quaternion.Slerp(r, r * step, t);
    }

    /// <summary>Degrees a drag of one unit turns the aim at an aim speed: its step, blended by the speed times the nominal step.</summary>
    internal float DegreesPerDragUnit(float speed) => m_rotateSensitive * speed * Math.Clamp(speed * NominalDragStep, 0f, 1f);

    /// <summary>
    /// Hands the platform what turning the aim by drags means, so that it scales the pointer's
    /// pixels to what the main camera shows: a drag at the default aim speed moves the world as
    /// far as the pointer (other speeds turn proportionally faster or slower), and no single
    /// delta is big enough to fold the spherical step back.
    /// </summary>
    private void ShareDragGain()
    {
        if (Loop.Services.TryGet<InputRouter>() is not { } router)
            return;
        router.Gain.View = m_cam;
        router.Gain.DegreesPerUnit = DegreesPerDragUnit(StoreKeys.RotateSpeed.Default);
        router.Gain.MaxUnitsPerCall = m_rotateSensitive > 0f ? MaxDragStepDegrees / (m_rotateSensitive * MaxRotateSpeed) : 0f;
    }

    /// <summary>The router outlives the scene: a gain that names this rifle's camera goes with it.</summary>
    private void WithdrawDragGain()
    {
        if (GameObject.Scene?.Loop.Services.TryGet<InputRouter>() is { } router && router.Gain.View == m_cam)
            router.Gain.View = null;
    }

    /// <summary>Puts the aim back within the limits with no roll: at once, or when zoomed by a fast blend towards it.</summary>
    private void SettleWithinLimits(bool zoomed)
    {
        if (LimitedAim() is not { } aim)
            return;
        var target = EulerMath.FromEuler(aim.X, aim.Y, 0f);
        Transform.Rotation = zoomed
            ? Quaternion.Lerp(Transform.Rotation, target, Math.Min(Loop.Time.DeltaTime * 500f, 1f))
            : target;
    }

    /// <summary>The aim's pitch and yaw clamped to the limits; none until the level has set both.</summary>
    private Vector2? LimitedAim()
    {
        if (!HasLimits(m_clampX) || !HasLimits(m_clampY))
            return null;
        var e = EulerMath.ToEuler(Transform.Rotation);
        return new Vector2(ClampAngle(e.X, m_clampX!, m_clampXUseDelta), ClampAngle(e.Y, m_clampY!, m_clampYUseDelta));
    }

    private bool HasLimits(int[]? limits)
    {
        if (limits is null)
            return false;
        if (limits.Length >= 2)
            return true;
        if (!_warnedLimits)
        {
            _warnedLimits = true;
            Loop.Log.Error($"{GameObject.Path}: the post's aim limits need two entries (lowest, highest), got {limits.Length}; the aim is not limited.");
        }

        return false;
    }

    private void HoldBorder(bool right)
    {
        if (m_isHoldingShoot)
        {
            if (right)
                ShowBorderHeld(Required(m_borderRightBtnImg, nameof(m_borderRightBtnImg)), Required(m_borderRightFlashBtnImg, nameof(m_borderRightFlashBtnImg)), held: true);
            else
                ShowBorderHeld(Required(m_borderLeftBtnImg, nameof(m_borderLeftBtnImg)), Required(m_borderLeftFlashBtnImg, nameof(m_borderLeftFlashBtnImg)), held: true);
        }

        if (right)
            m_isHoldingBorderRightBtn = true;
        else
            m_isHoldingBorderLeftBtn = true;
        StopRoutine(m_borderRoutine);
        m_borderRoutine = StartRoutine(RotateAroundByBorderBtn());
    }

    private static void ShowBorderHeld(UiImage image, UiImage flash, bool held)
    {
        image.Color = held ? new Color(1f, 1f, 1f, BorderHeldAlpha) : Color.Clear;
        flash.GameObject.SetActive(held);
    }

    /// <summary>The saved aim speed, snapped to the 0.5 grid within 0.5 to 5.5 so that the steps stay on it.</summary>
    private void LoadRotateSpeed()
    {
        reverse = false;
        var stored = Preferences()?.GetFloat(StoreKeys.RotateSpeed.Name, StoreKeys.RotateSpeed.Default) ?? StoreKeys.RotateSpeed.Default;
        m_rotateSpeed = SnapRotateSpeed(stored);
        if (m_rotateSpeed != stored)
            Loop.Log.Warning($"saved aim speed {stored.ToString(CultureInfo.InvariantCulture)} is off the steps of {RotateSpeedStep} from {MinRotateSpeed} to {MaxRotateSpeed}; using {m_rotateSpeed.ToString(CultureInfo.InvariantCulture)}.");
    }

    internal static float SnapRotateSpeed(float v) =>
        float.IsFinite(v) ? Math.Clamp(MathF.Round(v / RotateSpeedStep) * RotateSpeedStep, MinRotateSpeed, MaxRotateSpeed) : StoreKeys.RotateSpeed.Default;

    private void ShowRotateSpeed()
    {
        if (m_sensitiveCamBtn?.GetComponentInChildren<UiText>(includeInactive: true) is { } label)
            label.Text = m_rotateSpeed.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The preference store of the run; without one (a bare test scene) the aim speed is not kept.</summary>
    private PreferenceStore? Preferences() => Loop.Services.TryGet<PreferenceStore>();

    private static float AngleBetween(Quaternion a, Quaternion b)
    {
        var dot = Math.Clamp(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 0f, 1f);
        return 2f * MathF.Acos(dot) * 180f / MathF.PI;
    }
}
