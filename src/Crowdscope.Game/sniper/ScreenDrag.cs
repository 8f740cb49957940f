using System.Numerics;
using Crowdscope.Engine;

namespace Crowdscope.Game;

/// <summary>
/// Relays the touches on the aiming area and the two border buttons as events shared by every
/// instance: the rifle listens to them and neither side knows the other. It keeps no state and
/// decides nothing; each entry point raises exactly one event, and a drag on its own element
/// raises <see cref="OnDragging"/> with the pointer's movement in screen pixels (x right, y up).
/// </summary>
public sealed class ScreenDrag : Component, IDragHandler
{
    public static event Action<Vector2>? OnDragging;

    public static event Action? OnHoldUp;

    /// <summary>The aiming area's press ended without being let go (the window lost the focus, the touch was cancelled).</summary>
    public static event Action? OnHoldCancelled;

    public static event Action? OnHoldDown;

    public static event Action? OnBroderRightBtnHold;

    public static event Action? OnBroderLeftBtnHold;

    public static event Action? OnBroderBtnHoldUp;

    /// <summary>Press trigger of the aiming area; the event record is not used.</summary>
    public void HoldDown(PointerEventData? eventData) => OnHoldDown?.Invoke();

    /// <summary>Release trigger of the aiming area: a press that was not let go is reported as cancelled instead.</summary>
    public void HoldUp(PointerEventData? eventData)
    {
        if (eventData?.Cancelled == true)
            OnHoldCancelled?.Invoke();
        else
            OnHoldUp?.Invoke();
    }

    /// <summary>Drag trigger of the aiming area: the movement reaches the rifle through the drag receiver instead.</summary>
    public void Drag(PointerEventData? eventData)
    {
    }

    public void BroderRightBtnHold() => OnBroderRightBtnHold?.Invoke();

    public void BroderLeftBtnHold() => OnBroderLeftBtnHold?.Invoke();

    public void BroderBtnHoldUp() => OnBroderBtnHoldUp?.Invoke();

    void IDragHandler.OnDrag(PointerEventData eventData) => OnDragging?.Invoke(eventData.Delta);
}
