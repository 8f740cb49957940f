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

    /// <summary>The desktop's stand-in for the shoot control: the right mouse button (hold to zoom, release to shoot).</summary>
    ShootControl,
}
