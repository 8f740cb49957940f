using System.Numerics;

namespace Crowdscope.Engine;

/// <summary>
/// One press from down to up. The receivers are chosen at the press and keep the gesture even
/// when the pointer leaves them; a press that no widget took belongs to the world.
/// </summary>
internal sealed class PointerGesture(PointerEventData data)
{
    public PointerEventData Data { get; } = data;

    public Vector2 LastPosition { get; set; }

    public GameObject? DownReceiver { get; init; }

    public GameObject? UpReceiver { get; init; }

    public GameObject? DragReceiver { get; init; }

    public GameObject? ClickReceiver { get; init; }
}
