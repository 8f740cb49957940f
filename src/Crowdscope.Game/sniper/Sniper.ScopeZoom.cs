using Crowdscope.Engine;

namespace Crowdscope.Game;

/// <summary>
/// Desktop extras of the zoom: the mouse wheel steps the zoomed scope between the post's zoom and
/// three times its field of view, so a player can search wide and close in; and a hold that the
/// player did not let go of (the window lost the focus, Esc) zooms back out without a shot.
/// </summary>
public sealed partial class Sniper
{
    /// <summary>The widest the wheel opens the scope, as a multiple of the post's zoom.</summary>
    private const float WidestScopeFactor = 3f;

    /// <summary>Wheel notches from the post's zoom to the widest.</summary>
    private const int WheelStepsToWidest = 4;

    /// <summary>Release trigger of the shoot control with its record: a cancelled hold zooms out without a shot.</summary>
    public void OnHoldUp(PointerEventData eventData) => Release(shoot: !eventData.Cancelled);

    /// <summary>Handler of an aiming area press that ended without being let go: the zoom goes out without a shot.</summary>
    internal void ScreenDrag_OnHoldCancelled() => Release(shoot: false);

    /// <summary>While zoomed in, each notch away from the player narrows the scope one step, towards the player widens it.</summary>
    internal void OnWheel(float notches)
    {
        if (!IsActiveAndEnabled || !_zoomedIn || !m_isHoldingShoot || m_cam is null)
            return;
        var step = MathF.Pow(WidestScopeFactor, 1f / WheelStepsToWidest);
        var narrowest = m_zoomInFOV;
        var fov = m_cam.FieldOfView * MathF.Pow(step, -notches);
        m_cam.FieldOfView = Math.Clamp(fov, narrowest, narrowest * WidestScopeFactor);
        FollowMainCamera();
    }

    private void ListenToWheel()
    {
        if (_wheelRouter is not null || GameObject.Scene?.Loop.Services.TryGet<InputRouter>() is not { } router)
            return;
        _wheelRouter = router;
        router.WheelTurned += OnWheel;
    }

    private void StopListeningToWheel()
    {
        if (_wheelRouter is not null)
            _wheelRouter.WheelTurned -= OnWheel;
        _wheelRouter = null;
    }
}
