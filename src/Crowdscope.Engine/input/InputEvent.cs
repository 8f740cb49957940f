using System.Numerics;

namespace Crowdscope.Engine;

/// <summary>
/// One input event from the backend. Pointer positions are screen pixels from the bottom-left of
/// the window, x right, y up; pointer 0 is the mouse, touches are 1 and up.
/// </summary>
public readonly record struct InputEvent(InputEventKind Kind, int PointerId, Vector2 Position, Key Key)
{
    public bool IsPointer => Kind is InputEventKind.PointerDown or InputEventKind.PointerMove or InputEventKind.PointerUp or InputEventKind.PointerCancel;

    public static InputEvent Down(int pointerId, Vector2 position) => new(InputEventKind.PointerDown, pointerId, position, Key.None);

    public static InputEvent Move(int pointerId, Vector2 position) => new(InputEventKind.PointerMove, pointerId, position, Key.None);

    public static InputEvent Up(int pointerId, Vector2 position) => new(InputEventKind.PointerUp, pointerId, position, Key.None);

    public static InputEvent Cancel(int pointerId) => new(InputEventKind.PointerCancel, pointerId, default, Key.None);

    public static InputEvent KeyDown(Key key) => new(InputEventKind.KeyDown, 0, default, key);

    public static InputEvent KeyUp(Key key) => new(InputEventKind.KeyUp, 0, default, key);

    /// <summary>A stick's tilt: the stick in the pointer id, the tilt in the position.</summary>
    public static InputEvent Stick(int stick, Vector2 tilt) => new(InputEventKind.StickMove, stick, tilt, Key.None);

    public static InputEvent FocusLost() => new(InputEventKind.FocusLost, 0, default, Key.None);

    /// <summary>A wheel turn of some notches (positive away from the player), carried in the position's y.</summary>
    public static InputEvent Wheel(float notches) => new(InputEventKind.Wheel, 0, new Vector2(0f, notches), Key.None);

    /// <summary>The notches of a wheel event; 0 for any other.</summary>
    public float WheelNotches => Kind == InputEventKind.Wheel ? Position.Y : 0f;
}
