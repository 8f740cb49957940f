using Raylib_cs;

namespace Crowdscope;

/// <summary>
/// A haptic pop on the desktop: a short rumble of the first gamepad when one is connected, and a
/// log line either way, so a run without a pad still shows where it would have vibrated.
/// </summary>
public static class GamepadRumble
{
    public const float Seconds = 0.12f;
    public const float Strength = 0.7f;

    public static void Pop(Engine.GameLog log)
    {
        if (Raylib.IsGamepadAvailable(0))
        {
            Raylib.SetGamepadVibration(0, Strength, Strength, Seconds);
            log.Info("haptic pop: gamepad rumble");
        }
        else
        {
            log.Info("haptic pop (no gamepad to rumble)");
        }
    }
}
