using System.Numerics;

namespace Crowdscope.Engine;

/// <summary>
/// One press from down to up. Its owner, chosen at the press, is the one object that receives the
/// gesture's press, drags, release and click, even when the pointer leaves it; a press that no
/// widget took belongs to the world and has no owner.
/// </summary>
internal sealed class PointerGesture(PointerEventData data, long order)
{
    public PointerEventData Data { get; } = data;

    /// <summary>When the gesture began, counted over the router's gestures: earlier is smaller.</summary>
    public long Order { get; } = order;

    public Vector2 LastPosition { get; set; }

    public GameObject? Owner { get; init; }

    /// <summary>A bound key's press that the mouse's movement drags.</summary>
    public bool DragsWithMouse { get; init; }

    /// <summary>A bound button's press that the gamepad's sticks drag.</summary>
    public bool DragsWithStick { get; init; }
}
