using System.Numerics;
using Crowdscope.Engine;
using Raylib_cs;

namespace Crowdscope;

/// <summary>
/// Turns what the window saw since the last frame into the engine's input events: the left mouse
/// button as pointer 0 (touch screens reach the desktop as that pointer too), positions in
/// pixels from the bottom-left; the right mouse button as <see cref="Key.MouseRight"/>, which
/// presses the bound shoot control; the keys the game listens to. Every button change arrives,
/// in order, even a click shorter than a frame (see <see cref="MouseButtonHook"/>). Losing the
/// window's focus lets go of everything held, so no gesture stays stuck. The wheel's notches
/// arrive as wheel events.
/// <para>
/// While the router captures the pointer (<see cref="FollowCapture"/>) the cursor is hidden and
/// held by the window, and the positions sent on are where the pointer would be had the window
/// no edges: the capture's start plus the motion since. On the capture's end the cursor comes
/// back where the capture found it. A capture that ends while the left button still drags
/// waits for that drag to end, so the pointer never jumps under a held press.
/// </para>
/// </summary>
public sealed class WindowInput(InputQueue queue, WindowKeys keys)
{
    private const int Mouse = 0;
    private const int LeftButton = 0;
    private const int RightButton = 1;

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
        (KeyboardKey.A, Key.A),
        (KeyboardKey.D, Key.D),
        (KeyboardKey.F11, Key.F11),
        (KeyboardKey.F12, Key.F12),
    ];

    /// <summary>False while a bot plays: the mouse and its buttons are left out, the keys still count.</summary>
    public bool TakesPointer { get; init; } = true;

    /// <summary>How far from the window a captured pointer may wander, pixels: recordings keep positions within it.</summary>
    private const float CaptureReach = ScreenSize.MaxSide * 2f;

    private readonly GamepadInput _gamepad = new(queue);
    private Vector2? _lastPosition;
    private bool _leftHeld;
    private bool _rightHeld;
    private bool? _focused;
    private bool _captured;
    private Vector2 _captureFrom;
    private Vector2 _captureAnchor;

    public void Feed(int screenHeight)
    {
        var raw = WindowPointer();
        var position = new Vector2(raw.X, screenHeight - raw.Y);
        var focused = Raylib.IsWindowFocused();
        var changes = MouseButtonHook.IsInstalled ? MouseButtonHook.TakeChanges() : ChangesFromFrameState();
        if (!TakesPointer)
        {
            FeedKeys();
            return;
        }

        if (_focused == true && !focused)
        {
            // The window library lets go of the buttons itself on focus loss; those are not clicks.
            queue.FocusLost();
            _leftHeld = _rightHeld = false;
            changes.RemoveAll(c => !c.Pressed);
        }

        _focused = focused;
        if (_lastPosition != position)
        {
            queue.PointerMove(Mouse, position);
            _lastPosition = position;
        }

        foreach (var (button, pressed) in changes)
            FeedButton(button, pressed, position);
        var wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0f && float.IsFinite(wheel))
            queue.Wheel(wheel);
        FeedKeys();
        _gamepad.Feed();
    }

    /// <summary>
    /// Hides and holds the cursor while the router captures the pointer, and gives it back where
    /// it was once the capture (and any left drag under it) has ended. Call after each frame.
    /// </summary>
    public void FollowCapture(bool wanted)
    {
        var keep = TakesPointer && (wanted || (_captured && _leftHeld));
        if (keep == _captured)
            return;
        if (keep)
        {
            _captureFrom = Raylib.GetMousePosition();
            Raylib.DisableCursor();
            // Raylib puts a captured cursor in the middle of the window; motion counts from there.
            _captureAnchor = Raylib.GetMousePosition();
            _captured = true;
            return;
        }

        _captured = false;
        Raylib.EnableCursor();
        Raylib.SetMousePosition((int)MathF.Round(_captureFrom.X), (int)MathF.Round(_captureFrom.Y));
    }

    /// <summary>Where the pointer is in window pixels from the top-left: while captured, the capture's start plus the motion since.</summary>
    private Vector2 WindowPointer()
    {
        var raw = Raylib.GetMousePosition();
        if (!_captured)
            return raw;
        var moved = _captureFrom + (raw - _captureAnchor);
        return Vector2.Clamp(moved, new Vector2(-CaptureReach), new Vector2(CaptureReach));
    }

    /// <summary>A replay plays recorded input: what the player does in the window meanwhile is dropped.</summary>
    public static void Discard()
    {
        if (MouseButtonHook.IsInstalled)
            MouseButtonHook.TakeChanges();
    }

    private void FeedButton(int button, bool pressed, Vector2 position)
    {
        if (button == LeftButton && pressed != _leftHeld)
        {
            _leftHeld = pressed;
            queue.Push(pressed ? InputEvent.Down(Mouse, position) : InputEvent.Up(Mouse, position));
        }
        else if (button == RightButton && pressed != _rightHeld)
        {
            _rightHeld = pressed;
            queue.Push(pressed ? InputEvent.KeyDown(Key.MouseRight) : InputEvent.KeyUp(Key.MouseRight));
        }
    }

    /// <summary>Without the hook: raylib's state at the end of the frame (a click within one frame is not seen).</summary>
    private List<(int Button, bool Pressed)> ChangesFromFrameState()
    {
        var changes = new List<(int, bool)>();
        if (Raylib.IsMouseButtonDown(MouseButton.Left) != _leftHeld)
            changes.Add((LeftButton, !_leftHeld));
        if (Raylib.IsMouseButtonDown(MouseButton.Right) != _rightHeld)
            changes.Add((RightButton, !_rightHeld));
        return changes;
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
