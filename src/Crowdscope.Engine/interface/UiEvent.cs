namespace Crowdscope.Engine;

/// <summary>
/// An interface event without an argument (a button's click): the calls that scene data wires,
/// then the handlers code adds, each in order. A raise reaches the handlers present when it
/// began. With a loop given, a handler that throws is logged and the others still run.
/// </summary>
[CopiedByValue]
public sealed class UiEvent
{
    [NonSerialized]
    private readonly List<Action> _listeners = new();

    public List<UiCall> Calls { get; set; } = new();

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener) => _listeners.Add(listener);

    /// <summary>Removes the last added occurrence of the handler, like removing from a C# event.</summary>
    public void RemoveListener(Action listener)
    {
        var i = _listeners.LastIndexOf(listener);
        if (i >= 0)
            _listeners.RemoveAt(i);
    }

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(GameLoop? loop = null)
    {
        foreach (var call in (Calls ?? new List<UiCall>()).ToArray())
            UiEventRunner.Run(loop, call.ToString, () => call.Invoke(null, loop));
        foreach (var listener in _listeners.ToArray())
            UiEventRunner.Run(loop, () => "click handler", listener);
    }
}
