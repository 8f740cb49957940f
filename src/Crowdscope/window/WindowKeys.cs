using Raylib_cs;

namespace Crowdscope;

/// <summary>The desktop's own keys: F11 toggles fullscreen, F12 saves a screenshot.</summary>
public sealed class WindowKeys
{
    public bool FullscreenPressed { get; private set; }

    public bool ScreenshotPressed { get; private set; }

    /// <summary>Reads this frame's presses (raylib polls the keyboard at the end of the previous frame).</summary>
    public void Read()
    {
        FullscreenPressed = Raylib.IsKeyPressed(KeyboardKey.F11);
        ScreenshotPressed = Raylib.IsKeyPressed(KeyboardKey.F12);
    }
}
