/*
 * Checks on which frame, and at which point in it, awaited delays resume on the game loop.
 * Worker.Work awaits a next frame, three parallel delays and a zero delay, and logs the frame
 * number after each; Update and a Stage set as the renderer log around it. One test starts the
 * work before the first frame, the other from inside a frame.
 */
namespace Crowdscope.Engine.Tests;

public class LoopTaskTests
{
    private sealed class Stage(Action run) : IFrameStage
    {
        public void Run(Scene scene) => run();
    }

    private sealed class Worker : Component
    {
        public readonly List<string> Log = new();

        public async Task Work()
        {
            // Taken before the first await, so the later comparison shows whether the continuation
            // came back to the starting thread.
            var thread = Environment.CurrentManagedThreadId;
            await Scene.Tasks.NextFrame();
            Log.Add($"next frame {Loop.Time.FrameCount}");
            // The longest delay decides: 250 ms is 15 frames at 60 a second.
            await Task.WhenAll(Delay(100), Delay(250), Delay(50));
            Log.Add($"all {Loop.Time.FrameCount} same thread {thread == Environment.CurrentManagedThreadId}");
            await Delay(0);
            Log.Add($"zero {Loop.Time.FrameCount}");
        }

        protected internal override void Update() => Log.Add($"update {Loop.Time.FrameCount}");
    }

    [Fact]
    public void Delays_and_wait_for_all_resume_on_the_loop_in_frame_step_four_on_deterministic_frames()
    {
        var loop = TestLoop.Create();
        var w = loop.ActiveScene.CreateObject("worker").AddComponent<Worker>();
        loop.Renderer = new Stage(() => w.Log.Add($"render {loop.Time.FrameCount}"));
        Task task;
        // The call is made outside a frame, so the context is entered for its awaits to capture.
        using (loop.EnterContext())
            task = w.Work();
        loop.Run(20);
        Assert.True(task.IsCompletedSuccessfully);
        // 0.25 s after frame 1 is frame 16; a zero delay still waits for the next frame.
        var interesting = w.Log.Where(l => !l.StartsWith("update") && !l.StartsWith("render")).ToList();
        Assert.Equal(new[] { "next frame 1", "all 16 same thread True", "zero 17" }, interesting);
        var i = w.Log.IndexOf("all 16 same thread True");
        // The neighbours in the log pin the resume point within frame 16: after Update and before
        // rendering.
        Assert.Equal("update 16", w.Log[i - 1]);
        Assert.Equal("render 16", w.Log[i + 1]);
    }

    [Fact]
    public void Continuations_started_in_a_frame_run_on_the_loops_context_without_entering_it()
    {
        var loop = TestLoop.Create();
        var w = loop.ActiveScene.CreateObject("worker").AddComponent<Worker>();
        Task? task = null;
        loop.FrameStarting += frame =>
        {
            if (frame == 2)
                task = w.Work();
        };
        loop.Run(30);
        Assert.NotNull(task);
        Assert.True(task!.IsCompletedSuccessfully);
        Assert.Equal(new[] { "next frame 3" }, w.Log.Where(l => l.StartsWith("next")));
        // Started in frame 2, the work reaches frame 3 first, and 3 + 15 = 18.
        Assert.Contains("all 18 same thread True", w.Log);
    }
}
