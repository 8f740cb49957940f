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
}
