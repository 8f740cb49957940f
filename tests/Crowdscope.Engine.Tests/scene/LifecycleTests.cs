using System.Collections;
using Crowdscope.Engine;

namespace Crowdscope.Engine.Tests;

public class LifecycleTests
{
    private sealed class Recorder : Component
    {
        public List<string> Calls = new();

        protected internal override void Awake() => Calls.Add("Awake");

        protected internal override void OnEnable() => Calls.Add("OnEnable");

        protected internal override void Start() => Calls.Add("Start");

        protected internal override void Update() => Calls.Add("Update");

        protected internal override void OnDisable() => Calls.Add("OnDisable");

        protected internal override void OnDestroy() => Calls.Add("OnDestroy");
    }

    [Fact]
    public void Creation_precedes_enabling_and_start_runs_once_before_the_first_frame()
    {
        var loop = TestLoop.Create();
        var obj = loop.ActiveScene.CreateObject("a");
        var r = obj.AddComponent<Recorder>();
        Assert.Equal(new[] { "Awake", "OnEnable" }, r.Calls);
        loop.Run(2);
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Update", "Update" }, r.Calls);
    }

    [Fact]
    public void Destruction_takes_effect_at_the_end_of_the_frame()
    {
        var loop = TestLoop.Create();
        var obj = loop.ActiveScene.CreateObject("a");
        var r = obj.AddComponent<Recorder>();
        loop.Step();
        obj.Destroy();
        Assert.False(obj.IsDestroyed);
        Assert.Contains(obj, loop.ActiveScene.RootObjects);
        loop.Step();
        Assert.True(obj.IsDestroyed);
        Assert.Empty(loop.ActiveScene.RootObjects);
        Assert.Equal(new[] { "OnDisable", "OnDestroy" }, r.Calls.TakeLast(2));
    }

    private sealed class Counter : Component
    {
        public int Ticks;

        public IEnumerator Tick()
        {
            while (true)
            {
                Ticks++;
                yield return null;
            }
        }
    }

    [Fact]
    public void Routine_ends_with_its_object()
    {
        var loop = TestLoop.Create();
        var obj = loop.ActiveScene.CreateObject("a");
        var c = obj.AddComponent<Counter>();
        var h = c.StartRoutine(c.Tick());
        Assert.Equal(1, c.Ticks);
        loop.Run(3);
        Assert.Equal(4, c.Ticks);
        obj.Destroy();
        loop.Run(3);
        Assert.False(h.IsRunning);
        Assert.True(c.Ticks <= 5);
    }

    private sealed class Waiter : Component
    {
        public double DoneAt = -1;

        public async Task Wait()
        {
            await Delay(500);
            DoneAt = Loop.Time.GameTime;
        }
    }

    [Fact]
    public async Task Task_delay_resumes_on_the_loop_after_game_time()
    {
        var loop = TestLoop.Create();
        var w = loop.ActiveScene.CreateObject("a").AddComponent<Waiter>();
        var thread = Environment.CurrentManagedThreadId;
        Task task;
        using (loop.EnterContext())
            task = w.Wait();
        loop.RunSeconds(0.4);
        Assert.Equal(-1, w.DoneAt);
        loop.RunSeconds(0.2);
        Assert.InRange(w.DoneAt, 0.5, 0.52);
        Assert.True(task.IsCompleted);
        Assert.Equal(thread, Environment.CurrentManagedThreadId);
        await task;
    }
}
