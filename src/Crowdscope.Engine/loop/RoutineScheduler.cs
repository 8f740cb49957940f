using System.Collections;

namespace Crowdscope.Engine;

/// <summary>
/// Frame routines (C# iterators) of a scene. A routine runs on a component: it ends when that
/// object is destroyed or made inactive, when stopped by handle, or when its iterator ends.
/// </summary>
public sealed class RoutineScheduler
{
    private enum WaitKind
    {
        Frame,
        Seconds,
        Condition,
        EndOfFrame,
        Routine,
        Task,
    }

    private sealed class Routine
    {
        public required RoutineHandle Handle;
        public readonly Stack<IEnumerator> Stack = new();
        public WaitKind Wait;
        public long ResumeFrame;
        public double ResumeTime;
        public Func<bool>? Condition;
        public RoutineHandle? AwaitedRoutine;
        public Task? AwaitedTask;
    }

    private readonly Scene _scene;
    private readonly List<Routine> _routines = new();

    // Each pass walks a snapshot (routines started during it wait for the next); the snapshot's
    // array is kept for the next pass rather than made anew every frame.
    private Routine[] _snapshot = Array.Empty<Routine>();

    internal RoutineScheduler(Scene scene) => _scene = scene;

    public int Count => _routines.Count;

    internal RoutineHandle Start(Component owner, IEnumerator body)
    {
        var routine = new Routine { Handle = new RoutineHandle(this, owner) };
        routine.Stack.Push(body);
        if (owner.IsDestroyed || !owner.GameObject.ActiveInHierarchy)
        {
            // Like a routine on an object that is not running: it never starts.
            routine.Handle.IsRunning = false;
            return routine.Handle;
        }

        _routines.Add(routine);
        Advance(routine);
        return routine.Handle;
    }

    internal void Stop(RoutineHandle handle)
    {
        if (!handle.IsRunning)
            return;
        handle.IsRunning = false;
        _routines.RemoveAll(r => r.Handle == handle);
    }

    internal void StopAll(Component owner)
    {
        foreach (var r in _routines.Where(r => r.Handle.Owner == owner).ToList())
            Stop(r.Handle);
    }

    internal void StopAll(GameObject obj)
    {
        foreach (var r in _routines.Where(r => r.Handle.Owner.GameObjectOrNull == obj).ToList())
            Stop(r.Handle);
    }

    internal void Clear()
    {
        foreach (var r in _routines)
            r.Handle.IsRunning = false;
        _routines.Clear();
    }

    /// <summary>Frame step 4: resumes the routines whose frame, time, condition, routine or task wait is over.</summary>
    internal void ResumeFrameWaits()
    {
        var frame = _scene.Loop.Time.FrameCount;
        var time = _scene.Loop.Time.GameTime;
        var snapshot = TakeSnapshot(out var count);
        for (var i = 0; i < count; i++)
        {
            var r = snapshot[i];
            if (!r.Handle.IsRunning || r.Wait == WaitKind.EndOfFrame || frame < r.ResumeFrame)
                continue;
            var ready = r.Wait switch
            {
                WaitKind.Frame => true,
                WaitKind.Seconds => time >= r.ResumeTime - 1e-9,
                WaitKind.Condition => Evaluate(r),
                WaitKind.Routine => !r.AwaitedRoutine!.IsRunning,
                WaitKind.Task => r.AwaitedTask!.IsCompleted,
                _ => false,
            };
            if (ready)
                Advance(r);
        }

        ReturnSnapshot(snapshot, count);
    }

    /// <summary>Frame step 6: resumes the routines waiting for the end of the frame.</summary>
    internal void ResumeEndOfFrameWaits()
    {
        var frame = _scene.Loop.Time.FrameCount;
        var snapshot = TakeSnapshot(out var count);
        for (var i = 0; i < count; i++)
        {
            var r = snapshot[i];
            if (r.Handle.IsRunning && r.Wait == WaitKind.EndOfFrame && frame >= r.ResumeFrame)
                Advance(r);
        }

        ReturnSnapshot(snapshot, count);
    }

    /// <summary>The routines as they are now; a pass that runs inside another pass gets an array of its own.</summary>
    private Routine[] TakeSnapshot(out int count)
    {
        count = _routines.Count;
        var snapshot = _snapshot.Length >= count ? _snapshot : new Routine[Math.Max(count, _snapshot.Length * 2)];
        _snapshot = Array.Empty<Routine>();
        _routines.CopyTo(snapshot);
        return snapshot;
    }

    private void ReturnSnapshot(Routine[] snapshot, int count)
    {
        // Finished routines must not be kept alive by the spare array.
        Array.Clear(snapshot, 0, count);
        if (snapshot.Length > _snapshot.Length)
            _snapshot = snapshot;
    }

    private bool Evaluate(Routine r)
    {
        try
        {
            return r.Condition!();
        }
        catch (Exception e)
        {
            Fail(r, e);
            return false;
        }
    }

    /// <summary>Runs the routine up to its next wait, descending into nested iterators.</summary>
    private void Advance(Routine r)
    {
        while (r.Handle.IsRunning)
        {
            if (r.Stack.Count == 0)
            {
                Finish(r);
                ResumeWaitersOf(r.Handle);
                return;
            }

            bool moved;
            object? yielded;
            try
            {
                var top = r.Stack.Peek();
                moved = top.MoveNext();
                yielded = moved ? top.Current : null;
            }
            catch (Exception e)
            {
                Fail(r, e);
                return;
            }

            if (!r.Handle.IsRunning)
                return;
            if (!moved)
            {
                r.Stack.Pop();
                continue;
            }

            if (SetWait(r, yielded))
                return;
        }
    }

    /// <summary>Records what the routine waits for; false when it should go on at once.</summary>
    private bool SetWait(Routine r, object? yielded)
    {
        var loop = _scene.Loop;
        r.ResumeFrame = loop.Time.FrameCount + 1;
        r.Condition = null;
        r.AwaitedRoutine = null;
        r.AwaitedTask = null;
        switch (yielded)
        {
            case null:
                r.Wait = WaitKind.Frame;
                return true;
            case WaitForSeconds w:
                r.Wait = WaitKind.Seconds;
                r.ResumeTime = loop.Time.GameTime + w.Seconds;
                return true;
            case WaitUntil u:
                r.Wait = WaitKind.Condition;
                r.Condition = u.Condition;
                return true;
            case WaitForEndOfFrame:
                // Yielded during this frame's end: resume at the end of the next one.
                r.Wait = WaitKind.EndOfFrame;
                r.ResumeFrame = loop.IsInEndOfFrame ? loop.Time.FrameCount + 1 : loop.Time.FrameCount;
                return true;
            case RoutineHandle h:
                if (!h.IsRunning)
                    return false;
                r.Wait = WaitKind.Routine;
                r.AwaitedRoutine = h;
                return true;
            case IEnumerator nested:
                r.Stack.Push(nested);
                return false;
            case Task t:
                r.Wait = WaitKind.Task;
                r.AwaitedTask = t;
                return true;
            default:
                // Anything else counts as a one-frame wait.
                r.Wait = WaitKind.Frame;
                return true;
        }
    }

    // Routines waiting on one that just ended go on at once, whatever order they were started in.
    private void ResumeWaitersOf(RoutineHandle ended)
    {
        foreach (var w in _routines.ToArray())
        {
            if (w.Handle.IsRunning && w.Wait == WaitKind.Routine && w.AwaitedRoutine == ended)
                Advance(w);
        }
    }

    private void Finish(Routine r)
    {
        r.Handle.IsRunning = false;
        _routines.Remove(r);
    }

    private void Fail(Routine r, Exception e)
    {
        Finish(r);
        _scene.Loop.ReportException($"routine on {r.Handle.Owner}", e);
    }
}
