using Raylib_cs;

namespace Crowdscope;

/// <summary>
/// This frame's key presses and releases. Raylib's key state misses a tap that starts and ends
/// between two frames, so presses are also taken from its queue of pressed keys; such a tap
/// counts as pressed and released in the same frame. F3, F11 and F12 are the window's own keys.
/// </summary>
public sealed class WindowKeys
{
    private readonly HashSet<KeyboardKey> _queued = new();

    public bool FullscreenPressed => WasPressed(KeyboardKey.F11);

    public bool ScreenshotPressed => WasPressed(KeyboardKey.F12);

    public bool DebugOverlayPressed => WasPressed(KeyboardKey.F3);

    /// <summary>Reads what raylib gathered since the previous frame; call once a frame.</summary>
    public void Read()
    {
        _queued.Clear();
        for (var key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed())
            _queued.Add((KeyboardKey)key);
    }

    public bool WasPressed(KeyboardKey key) => _queued.Contains(key) || Raylib.IsKeyPressed(key);

    public bool WasReleased(KeyboardKey key) => Raylib.IsKeyReleased(key) || (_queued.Contains(key) && !Raylib.IsKeyDown(key));
}
