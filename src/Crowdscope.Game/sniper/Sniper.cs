using System.Numerics;
using Crowdscope.Engine;

namespace Crowdscope.Game;

/// <summary>
/// The player's rifle on the sniper rig: the rig's world rotation is the aim and the main camera
/// is its child. Aiming (drags, border buttons, the post's limits, the aim speed), zoom and shot,
/// and the vision cameras live in the partial files beside this one; the level reaches it
/// through <see cref="SetClampX"/>, <see cref="SetClampY"/>, <see cref="SetZoomInFOV"/>,
/// <see cref="SetLevelScope"/> and the two events. Every field is declared here, in its stored
/// order; scene values are ordinary fields, run-time state is [NonSerialized].
/// </summary>
public sealed partial class Sniper : Component
{
    /// <summary>Raised at a press on the shoot control and at every press on the aiming area.</summary>
    public event Action? OnShootBtnHold;

    /// <summary>Raised at the start of every shot fired, before the shot is traced.</summary>
    public event Action? OnShootBtnRelease;

    /// <summary>The main camera, a child of the rig; its field of view is the zoom.</summary>
    internal Camera? m_cam;

    /// <summary>Aim speed, loaded from the saved setting at start-up.</summary>
    [NonSerialized]
    internal float m_rotateSpeed;

    /// <summary>Step scale of drags and border turns.</summary>
    internal float m_rotateSensitive = 0.1f;

    /// <summary>False while a shot's recoil plays; drags are ignored then.</summary>
    [NonSerialized]
    internal bool m_activeShooting = true;

    /// <summary>The zoom state: true from a press on the shoot control until the zoom-out completes.</summary>
    [NonSerialized]
    internal bool m_isHoldingShoot;

    /// <summary>The pitch limits in force: the post's array, shared, not copied.</summary>
    [NonSerialized]
    internal int[]? m_clampX;

    /// <summary>The yaw limits in force: the post's array, shared, not copied.</summary>
    [NonSerialized]
    internal int[]? m_clampY;

    [NonSerialized]
    internal bool m_clampXUseDelta;

    [NonSerialized]
    internal bool m_clampYUseDelta;

    /// <summary>The rig's world pose at start-up, where <see cref="RotateToMain"/> returns it.</summary>
    [NonSerialized]
    internal Vector3 m_mainPos;

    [NonSerialized]
    internal Quaternion m_mainRot = Quaternion.Identity;

    [NonSerialized]
    internal RoutineHandle? m_borderRoutine;

    [NonSerialized]
    internal bool m_isHoldingBorderRightBtn;

    [NonSerialized]
    internal bool m_isHoldingBorderLeftBtn;

    internal UiImage? m_borderRightBtnImg;

    internal UiImage? m_borderRightFlashBtnImg;

    internal UiImage? m_borderLeftBtnImg;

    internal UiImage? m_borderLeftFlashBtnImg;

    /// <summary>The sensitivity button; its label shows the aim speed.</summary>
    internal UiButton? m_sensitiveCamBtn;

    /// <summary>Whether a release fires a shot.</summary>
    internal bool m_canShoot = true;

    /// <summary>The scope view: a full-screen image of the vision cameras' texture.</summary>
    internal UiRawImage? m_scopeImgRaw;

    /// <summary>The circular mask that shapes the scope view.</summary>
    internal UiImage? m_scopeImgMask;

    /// <summary>Degrees of field of view per second while narrowing.</summary>
    internal float m_zoomSpeed = 200f;

    /// <summary>Degrees of field of view per second while widening.</summary>
    internal float m_zoomOutSpeed = 300f;

    /// <summary>Field of view while zoomed; each post sets its own.</summary>
    internal float m_zoomInFOV = 12f;

    /// <summary>The scope overlay, shown while zoomed.</summary>
    internal GameObject? m_targetScopeImg;

    /// <summary>The shoot control; its image turns transparent while zoomed.</summary>
    internal GameObject? m_shootBtn;

    /// <summary>The aim mark, hidden while zoomed.</summary>
    internal GameObject? m_aimImg;

    /// <summary>The rifle model (may be absent): hidden when zoomed in, reloads when zoomed out.</summary>
    internal Animator? m_gun;

    /// <summary>Template of the effect left where a shot hits the ground.</summary>
    internal GameObject? m_groundHitFX;

    [NonSerialized]
    internal RoutineHandle? m_zoomRoutine;

    /// <summary>The resting field of view; at start-up it becomes the main camera's.</summary>
    internal float m_zoomOutFOV = 60f;

    /// <summary>Turn speed of the return to the main pose.</summary>
    internal float m_rotateToMainSpeed = 5f;

    /// <summary>The selected vision camera, which follows the main camera; none until the first scope is set.</summary>
    [NonSerialized]
    internal Camera? m_scopeCam;

    internal Camera? m_itemScope;

    internal Camera? m_alienScope;

    internal Camera? m_colorScope;

    internal Camera? m_tattooScope;

    /// <summary>The scope frame drawn with the view.</summary>
    internal UiImage? m_scopeImgUI;

    internal Sprite? m_scopeImgShootSprite;

    internal Sprite? m_scopeImgScanSprite;

    internal bool m_isKillerScenario;

    /// <summary>The sniper's own character model, animated for a while in the killer scenario.</summary>
    internal Animator? m_sniperCharacter;

    /// <summary>The laser gun of the killer scenario (may be absent elsewhere); hidden with the rifle while zoomed.</summary>
    internal GameObject? m_laserGun;

    internal LineRenderer? m_laserGunFX;

    internal GameObject? m_laserGunINFX;

    internal GameObject? m_laserGunHitFx;

    internal bool m_isFpsScenario;

    /// <summary>Direction of the sensitivity steps: set while they go down. Cleared at every start-up.</summary>
    [NonSerialized]
    internal bool reverse;

    /// <summary>
    /// Set by a press (on the shoot control or the aiming area) and used up by the first release
    /// after it, so that one gesture fires at most one shot, whichever release triggers reach us.
    /// </summary>
    [NonSerialized]
    private bool _releaseArmed;

    /// <summary>Set once the malformed limits of a post have been reported, so the log gets one line.</summary>
    [NonSerialized]
    private bool _warnedLimits;

    /// <summary>True from the end of a zoom-in until the release: the wheel steps the scope then.</summary>
    [NonSerialized]
    private bool _zoomedIn;

    /// <summary>The router whose wheel this rifle listens to; it outlives the scene.</summary>
    [NonSerialized]
    private InputRouter? _wheelRouter;

    public void SetClampX(int[] clampX, bool useDelta)
    {
        m_clampX = clampX;
        m_clampXUseDelta = useDelta;
    }

    public void SetClampY(int[] clampY, bool useDelta)
    {
        m_clampY = clampY;
        m_clampYUseDelta = useDelta;
    }

    public void SetZoomInFOV(int zoomInFOV) => m_zoomInFOV = zoomInFOV;

    protected override void OnEnable()
    {
        ScreenDrag.OnDragging += ScreenDrag_OnDragging;
        ScreenDrag.OnHoldUp += ScreenDrag_OnHoldUP;
        ScreenDrag.OnHoldCancelled += ScreenDrag_OnHoldCancelled;
        ScreenDrag.OnHoldDown += ScreenDrag_OnHoldDown;
        ScreenDrag.OnBroderRightBtnHold += ScreenDrag_OnBroderRightBtnHold;
        ScreenDrag.OnBroderLeftBtnHold += ScreenDrag_OnBroderLeftBtnHold;
        ScreenDrag.OnBroderBtnHoldUp += ScreenDrag_OnBroderBtnHoldUp;
        SusCharacter.OnClick += SusCharacter_OnClick;
        ListenToWheel();
    }

    protected override void OnDisable()
    {
        ScreenDrag.OnDragging -= ScreenDrag_OnDragging;
        ScreenDrag.OnHoldUp -= ScreenDrag_OnHoldUP;
        ScreenDrag.OnHoldCancelled -= ScreenDrag_OnHoldCancelled;
        ScreenDrag.OnHoldDown -= ScreenDrag_OnHoldDown;
        ScreenDrag.OnBroderRightBtnHold -= ScreenDrag_OnBroderRightBtnHold;
        ScreenDrag.OnBroderLeftBtnHold -= ScreenDrag_OnBroderLeftBtnHold;
        ScreenDrag.OnBroderBtnHoldUp -= ScreenDrag_OnBroderBtnHoldUp;
        SusCharacter.OnClick -= SusCharacter_OnClick;
        StopListeningToWheel();
        WithdrawDragGain();
    }

    protected override void Start()
    {
        m_zoomOutFOV = Required(m_cam, nameof(m_cam)).FieldOfView;
        LoadRotateSpeed();
        ShowRotateSpeed();
        if (m_sensitiveCamBtn is not null)
            m_sensitiveCamBtn.OnClick.AddListener(SensitiveCamBtn_OnClick);
        else
            Loop.Log.Warning($"{this}: no sensitivity button; the aim speed stays {m_rotateSpeed}.");
        m_mainPos = Transform.Position;
        m_mainRot = Transform.Rotation;
        PrepareScopeView();
        ShareDragGain();
    }

    protected override void Update()
    {
        FollowMainCamera();
        // The scope view's texture keeps the window's size, whatever the window does.
        m_scopeImgRaw?.RenderTexture?.FitTo(Loop.Screen);
    }

    private void RaiseShootBtnHold() => OnShootBtnHold?.Invoke();

    private void RaiseShootBtnRelease() => OnShootBtnRelease?.Invoke();

    /// <summary>A scene reference the step cannot do without: missing, the step fails with an error naming it.</summary>
    private T Required<T>(T? reference, string field)
        where T : class =>
        reference ?? throw new MissingReferenceException($"{GameObject.Path}: Sniper.{field} is not set in the scene.");
}
