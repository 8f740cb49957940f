using System.Numerics;
using Crowdscope.Engine;

namespace Crowdscope.Game;

/// <summary>
/// The bot's finger: one pointer that presses, drags and releases by queuing events for the next
/// frame, as a touch on the screen would. It remembers what it holds and where it is.
/// </summary>
internal sealed class AutoPointer(InputQueue queue, int pointerId)
{
    /// <summary>Longest movement of one queued move, in pixels: a drag arrives as several small moves.</summary>
    public const float MaxMove = 96f;

    public AutoGrip Grip { get; private set; }

    public Vector2 Position { get; private set; }

    /// <summary>Where the held press began.</summary>
    public Vector2 PressPosition { get; private set; }

    /// <summary>Presses at the point; any press still held is released first.</summary>
    public void Press(Vector2 at, AutoGrip grip)
    {
        if (Grip != AutoGrip.None)
            Release();
        Position = at;
        PressPosition = at;
        Grip = grip;
        queue.PointerDown(pointerId, at);
    }

    /// <summary>
    /// Drags by the movement, split into moves no longer than <see cref="MaxMove"/>, as far as the
    /// finger stays on the screen: a finger cannot slide past its edge. Returns the movement left
    /// undone when the next move would leave the screen (zero when it was all done), so the
    /// caller can lift the finger and go on from inside.
    /// </summary>
    public Vector2 Drag(Vector2 movement, ScreenInfo screen)
    {
        if (Grip == AutoGrip.None || movement == Vector2.Zero)
            return Vector2.Zero;
        var steps = Math.Max(1, (int)MathF.Ceiling(MathF.Max(MathF.Abs(movement.X), MathF.Abs(movement.Y)) / MaxMove));
        var step = movement / steps;
        for (var i = 0; i < steps; i++)
        {
            if (!IsOnScreen(Position + step, screen))
                return step * (steps - i);
            Position += step;
            queue.PointerMove(pointerId, Position);
        }

        return Vector2.Zero;
    }

    /// <summary>Whether a point lies on the screen's pixels.</summary>
    public static bool IsOnScreen(Vector2 at, ScreenInfo screen) =>
        at.X >= 0f && at.Y >= 0f && at.X <= screen.Width - 1 && at.Y <= screen.Height - 1;

    /// <summary>Lifts the finger where it is, so the release adds no movement.</summary>
    public void Release()
    {
        if (Grip == AutoGrip.None)
            return;
        queue.PointerUp(pointerId, Position);
        Grip = AutoGrip.None;
    }

    /// <summary>Lets go without a click: for a press that did not land where it was meant to.</summary>
    public void Cancel()
    {
        if (Grip == AutoGrip.None)
            return;
        queue.PointerCancel(pointerId);
        Grip = AutoGrip.None;
    }

    /// <summary>A new scene took every gesture away: nothing is held any more.</summary>
    public void Forget() => Grip = AutoGrip.None;
}

/// <summary>What the bot's pointer holds.</summary>
internal enum AutoGrip
{
    None,

    /// <summary>The aiming area: drags turn the aim, the release does nothing while the rifle rests.</summary>
    AimArea,

    /// <summary>The shoot control: held it zooms, drags correct the aim, the release shoots.</summary>
    ShootControl,

    /// <summary>A button of the interface, clicked on release.</summary>
    Button,
}
