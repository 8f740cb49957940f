namespace Crowdscope.Game;

/// <summary>What each control of a gamepad does, as the settings panel lists it: the buttons, then what they do.</summary>
public static class GamepadControls
{
    public static readonly (string Keys, string Action)[] Lines =
    [
        ("Left stick", "look around"),
        ("RT or A, held", "zoom; let go to shoot"),
        ("Right stick", "aim while zoomed"),
        ("D-pad", "move through menus"),
        ("A / B", "press / back"),
    ];
}
