namespace Crowdscope.Engine;

/// <summary>The keys (and key-like controls) the game listens to.</summary>
public enum Key
{
    None,
    Escape,
    Enter,
    Space,
    Tab,
    Left,
    Right,
    Up,
    Down,
    F11,
    F12,
    A,
    D,

    /// <summary>The right mouse button, which the desktop treats as a key that presses a bound control.</summary>
    MouseRight,

    /// <summary>The gamepad's lower face button (A on most pads, cross on others).</summary>
    GamepadA,

    /// <summary>The gamepad's right face button (B, circle).</summary>
    GamepadB,
    GamepadUp,
    GamepadDown,
    GamepadLeft,
    GamepadRight,

    /// <summary>The gamepad's right trigger, pulled past half way.</summary>
    GamepadRightTrigger,
}
