using System.Numerics;

namespace Crowdscope.Engine;

/// <summary>
/// The record a pointer event hands to its receivers. Positions are screen pixels from the
/// bottom-left of the window; <see cref="Delta"/> is the movement since the gesture's previous
/// event, x right, y up.
/// </summary>
public sealed class PointerEventData
{
    /// <summary>0 for the mouse, 1 and up for touches, <see cref="InputRouter.BoundPointerId"/> for a press a bound key or button makes.</summary>
    public int PointerId { get; set; }

    public Vector2 Position { get; set; }

    public Vector2 PressPosition { get; set; }

    public Vector2 Delta { get; set; }

    /// <summary>
    /// Set on the release of a gesture that the player did not let go of: the pointer was lost,
    /// the window lost the focus, or Esc ended a captured press. Receivers may end what the press
    /// began without its effect.
    /// </summary>
    public bool Cancelled { get; set; }

    /// <summary>The object whose widget the press landed on; null for a press on the 3D world.</summary>
    public GameObject? PressedObject { get; set; }
}
