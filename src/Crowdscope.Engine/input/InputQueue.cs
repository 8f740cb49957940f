using System.Numerics;

namespace Crowdscope.Engine;

/// <summary>
/// Where the backend (or a test, or a bot) puts input between frames; the input stage of the next
/// frame takes it all, in order. A queue nobody drains keeps at most <see cref="Capacity"/> events,
/// dropping the oldest.
/// </summary>
public sealed class InputQueue
{
    private readonly List<InputEvent> _events = new();

    public int Capacity { get; set; } = 10_000;

    public int Count => _events.Count;

    public void Push(InputEvent e)
    {
        if (_events.Count >= Math.Max(1, Capacity))
            _events.RemoveAt(0);
        _events.Add(e);
    }

    public void PointerDown(int pointerId, Vector2 position) => Push(InputEvent.Down(pointerId, position));

    public void PointerMove(int pointerId, Vector2 position) => Push(InputEvent.Move(pointerId, position));

    public void PointerUp(int pointerId, Vector2 position) => Push(InputEvent.Up(pointerId, position));

    public void PointerCancel(int pointerId) => Push(InputEvent.Cancel(pointerId));

    public void KeyDown(Key key) => Push(InputEvent.KeyDown(key));

    public void KeyUp(Key key) => Push(InputEvent.KeyUp(key));

    public void Stick(int stick, Vector2 tilt) => Push(InputEvent.Stick(stick, tilt));

    public void FocusLost() => Push(InputEvent.FocusLost());

    public void Wheel(float notches) => Push(InputEvent.Wheel(notches));

    /// <summary>Every queued event in order; the queue is empty afterwards.</summary>
    public InputEvent[] TakeAll()
    {
        var taken = _events.ToArray();
        _events.Clear();
        return taken;
    }
}
