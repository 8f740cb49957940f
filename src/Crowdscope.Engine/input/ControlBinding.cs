namespace Crowdscope.Engine;

/// <summary>
/// What a bound key does: while it is held it presses the interface element whose
/// <see cref="UiBinding"/> names <see cref="Control"/>; with <see cref="DragsWithMouse"/> the mouse's
/// movement drags that press as a pointer on the element would, and with <see cref="DragsWithStick"/>
/// a gamepad stick's tilt does.
/// </summary>
public readonly record struct ControlBinding(string Control, bool DragsWithMouse = false, bool DragsWithStick = false);
