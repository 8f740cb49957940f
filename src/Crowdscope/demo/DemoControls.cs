using System.Numerics;
using Crowdscope.Engine;

namespace Crowdscope;

/// <summary>
/// The demo's sniper controls, reached the way the game's are: a press on the aiming area zooms,
/// a drag aims (pixels, y up), the release shoots; the aiming area is also the bound shoot control, so
/// the right mouse button and Space press it too; Esc shows or hides a settings note. A shot pops the haptics (the
/// picture shakes) and plays a sound, then the rifle reloads for a second.
/// </summary>
public sealed class DemoControls : Component
{
    public const float WideFieldOfView = 50f;
    public const float ZoomFieldOfView = 22f;

    private InputRouter? _router;
    private bool _zooming;
    private float _reload = 1f;

    public Camera? MainCamera { get; set; }

    public Camera? ScopeCamera { get; set; }

    public UiImage? ReloadBar { get; set; }

    public UiImage? ReloadDial { get; set; }

    public GameObject? SettingsNote { get; set; }

    public AudioSource? ShotSound { get; set; }

    public AudioSource? ClickSound { get; set; }

    /// <summary>Degrees of aim per pixel dragged.</summary>
    public float AimSpeed { get; set; } = 0.08f;

    public int Shots { get; private set; }

    public void HoldDown(PointerEventData data) => _zooming = true;

    public void OnDrag(PointerEventData data)
    {
        if (MainCamera is null)
            return;
        var euler = MainCamera.Transform.EulerAngles;
        var pitch = Math.Clamp(Normalize(euler.X) - data.Delta.Y * AimSpeed, -10f, 40f);
        var yaw = Math.Clamp(Normalize(euler.Y) + data.Delta.X * AimSpeed, -45f, 45f);
        MainCamera.Transform.EulerAngles = new Vector3(pitch, yaw, 0f);
    }

    public void HoldUp(PointerEventData data) => Shoot();

    public void ClickPop()
    {
        Loop.Services.TryGet<Haptics>()?.Pop();
        ClickSound?.Play();
    }

    protected override void OnEnable()
    {
        _router = Loop.Services.TryGet<InputRouter>();
        if (_router is null)
            return;
        _router.KeyPressed += OnKeyPressed;
    }

    protected override void OnDisable()
    {
        if (_router is null)
            return;
        _router.KeyPressed -= OnKeyPressed;
        _router = null;
    }

    protected override void Update()
    {
        var dt = Loop.Time.DeltaTime;
        _reload = Math.Min(1f, _reload + dt);
        if (ReloadBar is not null)
            ReloadBar.FillAmount = _reload;
        if (ReloadDial is not null)
            ReloadDial.FillAmount = _reload;
        if (MainCamera is null)
            return;
        var target = _zooming ? ZoomFieldOfView : WideFieldOfView;
        MainCamera.FieldOfView += (target - MainCamera.FieldOfView) * Math.Min(1f, dt * 10f);
        // The scope view must line up with the main view, so it always sees with the same eye.
        if (ScopeCamera is not null)
            ScopeCamera.FieldOfView = MainCamera.FieldOfView;
    }

    private void OnKeyPressed(Key key)
    {
        if (key == Key.Escape && SettingsNote is not null)
            SettingsNote.SetActive(!SettingsNote.ActiveSelf);
    }

    private void Shoot()
    {
        _zooming = false;
        if (_reload < 1f)
            return;
        _reload = 0f;
        Shots++;
        Loop.Services.TryGet<Haptics>()?.Pop();
        ShotSound?.Play();
    }

    private static float Normalize(float degrees) => ((degrees % 360f) + 540f) % 360f - 180f;
}
