namespace Crowdscope.Engine;

public enum InputEventKind
{
    PointerDown,
    PointerMove,
    PointerUp,

    /// <summary>The gesture ends without a click (the window lost the pointer or focus).</summary>
    PointerCancel,
    KeyDown,
    KeyUp,

    /// <summary>The window lost the focus: everything held is let go, without clicks.</summary>
    FocusLost,

    /// <summary>The mouse wheel turned; <see cref="InputEvent.WheelNotches"/> says how far.</summary>
    Wheel,

    /// <summary>A gamepad stick's tilt changed (stick 0 left, 1 right; x right, y up, -1 to 1).</summary>
    StickMove,
}
