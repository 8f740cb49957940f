namespace Crowdscope.Game;

/// <summary>What each control of a gamepad does, as the settings panel lists it.</summary>
public static class ControlLines
{
    public static readonly IReadOnlyList<string> Gamepad =
    [
        "Gamepad: left stick looks, hold RT or A to zoom,",
        "right stick aims, let go to shoot.",
        "D-pad moves through menus, A presses, B goes back.",
    ];
}
