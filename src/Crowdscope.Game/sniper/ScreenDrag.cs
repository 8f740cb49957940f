using System.Numerics;
using Crowdscope.Engine;

namespace Crowdscope.Game;

/// <summary>
/// Relays the touches on the aiming area and the two border buttons as its scene's events
/// (<see cref="SceneEvents"/>): the rifle of that scene listens to them and neither side knows the
/// other. It keeps no state and decides nothing; each entry point raises exactly one event, and a
/// drag on its own element raises OnDragging with the pointer's movement in screen pixels (x right, y up).
/// </summary>
public sealed class ScreenDrag : Component, IDragHandler
{
    /// <summary>Press trigger of the aiming area; the event record is not used.</summary>
    public void HoldDown(PointerEventData? eventData) => Events.RaiseHoldDown();

    /// <summary>Release trigger of the aiming area: a press that was not let go is reported as cancelled instead.</summary>
    public void HoldUp(PointerEventData? eventData)
    {
        if (eventData?.Cancelled == true)
            Events.RaiseHoldCancelled();
        else
            Events.RaiseHoldUp();
    }

    /// <summary>Drag trigger of the aiming area: the movement reaches the rifle through the drag receiver instead.</summary>
    public void Drag(PointerEventData? eventData)
    {
    }

    public void BroderRightBtnHold() => Events.RaiseBroderRightBtnHold();

    public void BroderLeftBtnHold() => Events.RaiseBroderLeftBtnHold();

    public void BroderBtnHoldUp() => Events.RaiseBroderBtnHoldUp();

    void IDragHandler.OnDrag(PointerEventData eventData) => Events.RaiseDragging(eventData.Delta);

    private SceneEvents Events => SceneEvents.Of(Scene);
}
