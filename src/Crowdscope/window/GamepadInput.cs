using System.Numerics;
using Crowdscope.Engine;
using Raylib_cs;

namespace Crowdscope;

/// <summary>
/// The first gamepad as the engine's input: its buttons as keys (A, B, the d-pad, the right
/// trigger pulled past half way), its two sticks as tilts, y up. Only changes are queued, so a
/// pad lying still adds nothing to a recording; a pad unplugged lets go of what it held.
/// </summary>
public sealed class GamepadInput(InputQueue queue)
{
    private const int Pad = 0;

    /// <summary>Tilt changes smaller than this are noise of the stick, not a move.</summary>
    private const float StickStep = 0.02f;

    private static readonly (GamepadButton Raylib, Key Engine)[] Buttons =
    [
        (GamepadButton.RightFaceDown, Key.GamepadA),
        (GamepadButton.RightFaceRight, Key.GamepadB),
        (GamepadButton.LeftFaceUp, Key.GamepadUp),
        (GamepadButton.LeftFaceDown, Key.GamepadDown),
        (GamepadButton.LeftFaceLeft, Key.GamepadLeft),
        (GamepadButton.LeftFaceRight, Key.GamepadRight),
    ];

    private readonly HashSet<Key> _held = new();
    private readonly Vector2[] _sticks = new Vector2[2];

    public void Feed()
    {
        if (!Raylib.IsGamepadAvailable(Pad))
        {
            LetGo();
            return;
        }

        foreach (var (button, key) in Buttons)
            Set(key, Raylib.IsGamepadButtonDown(Pad, button));
        var trigger = Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.RightTrigger);
        Set(Key.GamepadRightTrigger, trigger > 0f || Raylib.IsGamepadButtonDown(Pad, GamepadButton.RightTrigger2));
        Stick(0, Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftY));
        Stick(1, Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.RightX), Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.RightY));
    }

    private void Set(Key key, bool down)
    {
        if (down && _held.Add(key))
            queue.KeyDown(key);
        else if (!down && _held.Remove(key))
            queue.KeyUp(key);
    }

    private void Stick(int stick, float x, float y)
    {
        // The pad's y grows downwards; the game's grows upwards.
        var tilt = new Vector2(x, -y);
        if (Vector2.Distance(tilt, _sticks[stick]) < StickStep && !(tilt == Vector2.Zero && _sticks[stick] != Vector2.Zero))
            return;
        _sticks[stick] = tilt;
        queue.Stick(stick, tilt);
    }

    private void LetGo()
    {
        foreach (var key in _held.ToArray())
            Set(key, false);
        for (var stick = 0; stick < _sticks.Length; stick++)
        {
            if (_sticks[stick] != Vector2.Zero)
                Stick(stick, 0f, 0f);
        }
    }
}
