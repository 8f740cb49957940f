namespace Crowdscope.Engine;

/// <summary>A running frame routine. Stopping a finished or stopped routine does nothing.</summary>
public sealed class RoutineHandle
{
    private readonly RoutineScheduler _scheduler;

    internal RoutineHandle(RoutineScheduler scheduler, Component owner)
    {
        _scheduler = scheduler;
        Owner = owner;
    }

    public Component Owner { get; }

    public bool IsRunning { get; internal set; } = true;

    public void Stop() => _scheduler.Stop(this);
}
