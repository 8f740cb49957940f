namespace Crowdscope.Engine;

/// <summary>
/// Main-loop tasks of a scene: game-time delays and next-frame waits that the loop completes in
/// frame step 4, with every continuation run on the loop. They end with the scene.
/// </summary>
public sealed class LoopTasks
{
    private sealed record Pending(TaskCompletionSource Source, double DueTime, long DueFrame, long Order);

    private readonly Scene _scene;
    private readonly List<Pending> _pending = new();
    private long _order;

    internal LoopTasks(Scene scene)
    {
        _scene = scene;
        Context = new LoopSynchronizationContext(scene.Loop);
    }

    public LoopSynchronizationContext Context { get; }

    /// <summary>Completes after the given milliseconds of game time, never before the next frame.</summary>
    public Task Delay(int milliseconds)
    {
        var time = _scene.Loop.Time;
        return Add(time.GameTime + Math.Max(0, milliseconds) / 1000.0, time.FrameCount + 1);
    }

    /// <summary>Completes on the next frame.</summary>
    public Task NextFrame() => Add(0, _scene.Loop.Time.FrameCount + 1);

    /// <summary>Completes when every task has (a loop-friendly Task.WhenAll).</summary>
    public static Task WhenAll(IEnumerable<Task> tasks) => Task.WhenAll(tasks);

    private Task Add(double dueTime, long dueFrame)
    {
        // Completed synchronously in frame step 4: continuations that captured the loop context
        // run right there, and Task.WhenAll over these tasks completes on the loop too (with
        // asynchronous continuations it would be finished on the thread pool).
        var source = new TaskCompletionSource();
        if (_scene.IsTornDown)
            return source.Task; // never completes: the scene's work has ended
        _pending.Add(new Pending(source, dueTime, dueFrame, _order++));
        return source.Task;
    }

    internal void Clear()
    {
        _pending.Clear();
        Context.Close();
    }

    /// <summary>Frame step 4: completes the due waits and runs the continuations posted so far.</summary>
    internal void RunDue()
    {
        var time = _scene.Loop.Time;
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(Context);
        try
        {
            if (_pending.Count > 0)
            {
                var due = _pending
                    .Where(p => time.FrameCount >= p.DueFrame && time.GameTime >= p.DueTime - 1e-9)
                    .OrderBy(p => p.DueTime)
                    .ThenBy(p => p.Order)
                    .ToList();
                foreach (var p in due)
                {
                    _pending.Remove(p);
                    p.Source.TrySetResult();
                }
            }

            Context.Drain();
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }
}
