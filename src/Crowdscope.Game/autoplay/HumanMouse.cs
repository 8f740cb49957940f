using System.Numerics;
using Crowdscope.Engine;

namespace Crowdscope.Game;

/// <summary>
/// The human bot's hand on a desktop mouse. It queues the events the window turns a real mouse
/// into: the cursor as pointer 0 (moves, the left button's press and release where it is) and
/// the right button as <see cref="Key.MouseRight"/>. The cursor never jumps: a movement asked for
/// runs over the following frames at most <see cref="SpeedPerSecond"/> pixels a second, and stops
/// at the window's edge unless the window holds the cursor captured (while zoomed): then it goes
/// on as far as the window lets a captured cursor wander, and comes back where the capture found
/// it once the capture ends, as the window puts the real cursor back.
/// </summary>
internal sealed class HumanMouse
{
    private const int Mouse = 0;

    /// <summary>Most pointer travel a second at a window 720 pixels high; it scales with the height.</summary>
    public const float SpeedAt720 = 1500f;

    /// <summary>How far from the window's corner a captured cursor may go, pixels (the window's own bound).</summary>
    public const float CaptureReach = 32768f;

    private readonly InputQueue _queue;
    private readonly ScreenInfo _screen;
    private Vector2 _remaining;

    public HumanMouse(InputQueue queue, ScreenInfo screen)
    {
        _queue = queue;
        _screen = screen;
        Position = new Vector2(screen.Width / 2f, screen.Height / 2f);
    }

    /// <summary>Where the cursor is (screen pixels, bottom-left origin); beyond the window while captured.</summary>
    public Vector2 Position { get; private set; }

    public bool LeftHeld { get; private set; }

    public bool RightHeld { get; private set; }

    /// <summary>True while the window keeps the cursor captured: held zoomed, motion aims without an edge.</summary>
    public bool Captured { get; private set; }

    private Vector2 _captureFrom;

    /// <summary>
    /// Follows the input router's capture after each frame, as the window does: a capture keeps
    /// the cursor's place; its end puts the cursor back there (a move the next frame receives).
    /// </summary>
    public void FollowCapture(bool captured)
    {
        if (captured == Captured)
            return;
        Captured = captured;
        if (captured)
        {
            _captureFrom = Position;
            return;
        }

        _remaining = Vector2.Zero;
        if (Position == _captureFrom)
            return;
        Position = _captureFrom;
        _queue.PointerMove(Mouse, Position);
    }

    /// <summary>Pointer travel that reached the game since the last <see cref="TakeTravel"/>, x right, y up.</summary>
    private Vector2 _travel;

    /// <summary>Pointer pixels a second at the window's present height.</summary>
    public float SpeedPerSecond => SpeedAt720 * _screen.Height / 720f;

    /// <summary>True while an asked-for movement is still under way.</summary>
    public bool IsMoving => _remaining != Vector2.Zero;

    /// <summary>Starts a movement by this much, in place of whatever movement was still under way.</summary>
    public void MoveBy(Vector2 movement) => _remaining = movement;

    /// <summary>Moves the cursor towards a point of the window, in place of the movement under way.</summary>
    public void MoveTo(Vector2 point) => _remaining = point - Position;

    public void Stop() => _remaining = Vector2.Zero;

    /// <summary>Runs one frame's share of the movement: no further than the speed allows in the frame time.</summary>
    public void Advance(float frameTime)
    {
        if (_remaining == Vector2.Zero)
            return;
        var most = SpeedPerSecond * MathF.Max(frameTime, 0f);
        var step = _remaining.Length() <= most + 1e-3f ? _remaining : Vector2.Normalize(_remaining) * most;
        var next = Position + step;
        _remaining -= step;
        if (Captured)
        {
            next = Vector2.Clamp(next, new Vector2(-CaptureReach, _screen.Height - CaptureReach), new Vector2(CaptureReach, _screen.Height + CaptureReach));
        }
        else
        {
            next = Vector2.Clamp(next, Vector2.Zero, new Vector2(_screen.Width - 1, _screen.Height - 1));
            // Against the edge the hand gives up that part of the movement, as on a real desk.
            if (next.X != Position.X + step.X)
                _remaining.X = 0f;
            if (next.Y != Position.Y + step.Y)
                _remaining.Y = 0f;
        }

        if (_remaining.LengthSquared() < 1e-6f)
            _remaining = Vector2.Zero;
        if (next == Position)
            return;
        _travel += next - Position;
        Position = next;
        _queue.PointerMove(Mouse, Position);
    }

    /// <summary>The pointer travel since the last call, and starts counting again.</summary>
    public Vector2 TakeTravel()
    {
        var travel = _travel;
        _travel = Vector2.Zero;
        return travel;
    }

    public void PressLeft()
    {
        if (LeftHeld)
            return;
        LeftHeld = true;
        _queue.PointerDown(Mouse, Position);
    }

    public void ReleaseLeft()
    {
        if (!LeftHeld)
            return;
        LeftHeld = false;
        _queue.PointerUp(Mouse, Position);
    }

    public void PressRight()
    {
        if (RightHeld)
            return;
        RightHeld = true;
        _queue.KeyDown(Key.MouseRight);
    }

    public void ReleaseRight()
    {
        if (!RightHeld)
            return;
        RightHeld = false;
        _queue.KeyUp(Key.MouseRight);
    }

    /// <summary>Lets go of both buttons where the cursor is.</summary>
    public void ReleaseAll()
    {
        ReleaseLeft();
        ReleaseRight();
    }
}
