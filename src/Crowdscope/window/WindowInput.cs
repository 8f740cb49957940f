using System.Numerics;
using Crowdscope.Engine;
using Raylib_cs;

namespace Crowdscope;

/// <summary>
/// Turns what raylib saw since the last frame into the engine's input events: the left mouse
/// button as pointer 0 (touch screens reach the desktop as that pointer too), positions in
/// pixels from the bottom-left; the right mouse button as the shoot control; the keys the game
/// listens to. Losing the window's focus mid-press cancels the press, so no gesture stays stuck.
/// </summary>
public sealed class WindowInput(InputQueue queue, WindowKeys keys)
{
    private const int Mouse = 0;

    private static readonly (KeyboardKey Raylib, Key Engine)[] Keys =
    [
        (KeyboardKey.Escape, Key.Escape),
        (KeyboardKey.Enter, Key.Enter),
        (KeyboardKey.Space, Key.Space),
        (KeyboardKey.Tab, Key.Tab),
        (KeyboardKey.Left, Key.Left),
        (KeyboardKey.Right, Key.Right),
        (KeyboardKey.Up, Key.Up),
        (KeyboardKey.Down, Key.Down),
        (KeyboardKey.F11, Key.F11),
        (KeyboardKey.F12, Key.F12),
    ];

    /// <summary>False while a bot plays: the mouse and its shoot button are left out, the keys still count.</summary>
    public bool TakesPointer { get; init; } = true;

    private Vector2? _lastPosition;
    private bool _pressed;
    private bool _shootHeld;

    public void Feed(int screenHeight)
    {
        var raw = Raylib.GetMousePosition();
        var position = new Vector2(raw.X, screenHeight - raw.Y);
        var focused = Raylib.IsWindowFocused();
        if (TakesPointer)
        {
            FeedPointer(position, focused);
            FeedShootControl(focused);
        }

        FeedKeys();
    }

    private void FeedPointer(Vector2 position, bool focused)
    {
        if (_pressed && !focused)
        {
            queue.PointerCancel(Mouse);
            _pressed = false;
        }

        if (_lastPosition != position)
        {
            queue.PointerMove(Mouse, position);
            _lastPosition = position;
        }

        if (!_pressed && focused && Raylib.IsMouseButtonPressed(MouseButton.Left))
        {
            queue.PointerDown(Mouse, position);
            _pressed = true;
        }
        else if (_pressed && !Raylib.IsMouseButtonDown(MouseButton.Left))
        {
            queue.PointerUp(Mouse, position);
            _pressed = false;
        }
    }

    private void FeedShootControl(bool focused)
    {
        var down = focused && Raylib.IsMouseButtonDown(MouseButton.Right);
        if (down == _shootHeld)
            return;
        _shootHeld = down;
        if (down)
            queue.KeyDown(Key.ShootControl);
        else
            queue.KeyUp(Key.ShootControl);
    }

    private void FeedKeys()
    {
        foreach (var (raylibKey, key) in Keys)
        {
            if (keys.WasPressed(raylibKey))
                queue.KeyDown(key);
            if (keys.WasReleased(raylibKey))
                queue.KeyUp(key);
        }
    }
}
