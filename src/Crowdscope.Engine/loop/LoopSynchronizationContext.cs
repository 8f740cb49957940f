namespace Crowdscope.Engine;

/// <summary>
/// Posts continuations of main-loop tasks to the scene they were started in; the loop runs them
/// in frame step 4. A torn-down scene's context is never drained again, so its tasks end there.
/// </summary>
public sealed class LoopSynchronizationContext : SynchronizationContext
{
    private readonly Queue<(SendOrPostCallback Callback, object? State)> _queue = new();
    private readonly GameLoop _loop;

    internal LoopSynchronizationContext(GameLoop loop) => _loop = loop;

    public int Pending => _queue.Count;

    public bool IsClosed { get; private set; }

    public override void Post(SendOrPostCallback d, object? state)
    {
        if (!IsClosed)
            _queue.Enqueue((d, state));
    }

    public override void Send(SendOrPostCallback d, object? state) => d(state);

    public override SynchronizationContext CreateCopy() => this;

    internal void Close()
    {
        IsClosed = true;
        _queue.Clear();
    }

    /// <summary>Runs what was posted, including what those continuations post, up to a bound per frame.</summary>
    internal void Drain(int maxItems = 100_000)
    {
        for (var i = 0; i < maxItems && _queue.Count > 0 && !IsClosed; i++)
        {
            var (callback, state) = _queue.Dequeue();
            try
            {
                callback(state);
            }
            catch (Exception e)
            {
                _loop.ReportException("task continuation", e);
            }
        }
    }
}
