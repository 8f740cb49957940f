/*
 * Holds pending calls, each tying a component to a method found by reflection and a due moment in
 * game time. Schedule adds an entry, the cancel methods drop entries by target, and RunDue takes
 * the due ones off the list and invokes them through the scene's guard. An entry is removed before
 * it is invoked, so it runs at most once.
 */
using System.Reflection;

namespace Crowdscope.Engine;

/// <summary>Timed calls of a component's parameterless operation by name, cancellable.</summary>
public sealed class TimedCallScheduler
{
    /// <summary>
    /// Order differs for each entry, so the record's value equality, which Remove uses in RunDue,
    /// cannot confuse two otherwise identical calls.
    /// </summary>
    private sealed record Call(Component Target, string Name, MethodInfo Method, double Due, long Order);

    private const BindingFlags Any = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    private readonly Scene _scene;
    private readonly List<Call> _calls = new();
    private long _order;

    internal TimedCallScheduler(Scene scene) => _scene = scene;

    public int Count => _calls.Count;

    internal void Schedule(Component target, string methodName, float delaySeconds)
    {
        var method = FindMethod(target.GetType(), methodName);
        if (method is null)
        {
            _scene.Loop.Log.Warning($"Timed call: {target.GetType().Name} has no operation '{methodName}' to call.");
            return;
        }

        var due = _scene.Loop.Time.GameTime + Math.Max(0f, delaySeconds);
        _calls.Add(new Call(target, methodName, method, due, _order++));
    }

    internal void Cancel(Component target, string methodName) =>
        _calls.RemoveAll(c => c.Target == target && c.Name == methodName);

    internal void CancelAll(Component target) => _calls.RemoveAll(c => c.Target == target);

    internal bool IsPending(Component target, string methodName) =>
        _calls.Any(c => c.Target == target && c.Name == methodName);

    internal void Clear() => _calls.Clear();

    /// <summary>Frame step 4: runs every call that is due, earliest first.</summary>
    internal void RunDue()
    {
        var now = _scene.Loop.Time.GameTime;
        if (!AnyDue(now))
            return;
        // ToList takes a snapshot, so a running call may schedule or cancel without disturbing the
        // loop; a zero-delay call it adds waits for the next RunDue. Calls due at the same moment
        // run in the order they were scheduled.
        var due = _calls.Where(c => c.Due <= now + 1e-9).OrderBy(c => c.Due).ThenBy(c => c.Order).ToList();
        foreach (var call in due)
        {
            // A call earlier in this batch may have cancelled this one.
            if (!_calls.Remove(call) || call.Target.IsDestroyed)
                continue;
            _scene.Guard(call.Target, $"timed call {call.Name}", () => call.Method.Invoke(call.Target, null));
        }
    }

    // Most frames nothing is due; finding that out should not allocate.
    private bool AnyDue(double now)
    {
        foreach (var c in _calls)
        {
            if (c.Due <= now + 1e-9)
                return true;
        }

        return false;
    }

    private static MethodInfo? FindMethod(Type type, string name)
    {
        // Climbs the base types one by one because reflection on a derived type does not return
        // private methods of its bases; the most derived declaration wins.
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            var m = t.GetMethod(name, Any | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m is not null)
                return m;
        }

        return null;
    }
}
