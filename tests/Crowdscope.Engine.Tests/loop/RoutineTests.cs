/*
 * Checks when routines run, what they can wait on, and what ends them. Setup gives each test a
 * loop, a Host component to start routines on, and a log that the renderer stage writes to every
 * frame. StartRoutine runs a body at once up to its first yield, and the loop then resumes it
 * frame by frame, so a counter that ticks before yielding ends one higher than the number of
 * frames run. Frames last a sixtieth of a second, which the expected frame numbers rely on.
 */
using System.Collections;

namespace Crowdscope.Engine.Tests;

public class RoutineTests
{
    private sealed class Host : Component
    {
        /// <summary>
        /// Lets a test run its own code inside the Update step; left null, Update does nothing.
        /// </summary>
        public Action? OnUpdate;

        protected internal override void Update() => OnUpdate?.Invoke();
    }

    private sealed class Stage(Action run) : IFrameStage
    {
        public void Run(Scene scene) => run();
    }

    private static (GameLoop Loop, Host Host, List<string> Log) Setup()
    {
        var loop = TestLoop.Create();
        var host = loop.ActiveScene.CreateObject("host").AddComponent<Host>();
        var log = new List<string>();
        // Marks where rendering falls in each frame, so that resumes can be placed before or after
        // it.
        loop.Renderer = new Stage(() => log.Add($"render {loop.Time.FrameCount}"));
        return (loop, host, log);
    }

    [Fact]
    public void Waits_resume_in_their_frame_step_null_next_frame_and_end_of_frame_after_rendering()
    {
        var (loop, host, log) = Setup();
        IEnumerator Body()
        {
            log.Add($"begin {loop.Time.FrameCount}");
            yield return null;
            log.Add($"after null {loop.Time.FrameCount}");
            yield return WaitForEndOfFrame.Instance;
            log.Add($"end of frame {loop.Time.FrameCount}");
            // Yielded when the end of frame 2 has already been reached, so it has to wait for the
            // end of frame 3 rather than resume at once.
            yield return WaitForEndOfFrame.Instance;
            log.Add($"end of next frame {loop.Time.FrameCount}");
        }

        host.OnUpdate = () =>
        {
            log.Add($"update {loop.Time.FrameCount}");
            // Starting from Update puts "begin 1" between the update and render entries of the
            // same frame.
            if (loop.Time.FrameCount == 1)
                host.StartRoutine(Body());
        };
        loop.Run(3);
        Assert.Equal(
            new[]
            {
                "update 1", "begin 1", "render 1",
                "update 2", "after null 2", "render 2", "end of frame 2",
                "update 3", "render 3", "end of next frame 3",
            },
            log);
    }

    [Fact]
    public void WaitForSeconds_counts_game_time_and_WaitUntil_checks_every_frame()
    {
        var (loop, host, _) = Setup();
        var flag = false;
        long secondsFrame = 0, untilFrame = 0;
        IEnumerator Seconds()
        {
            yield return new WaitForSeconds(0.5f);
            secondsFrame = loop.Time.FrameCount;
        }

        IEnumerator Until()
        {
            yield return new WaitUntil(() => flag);
            untilFrame = loop.Time.FrameCount;
        }

        host.StartRoutine(Seconds());
        host.StartRoutine(Until());
        loop.Run(10);
        // Set after frame 10, so the condition is first seen as true in frame 11. The 0.5 s wait
        // began at frame 0 and ends at frame 30.
        flag = true;
        loop.Run(40);
        Assert.Equal(30, secondsFrame);
        Assert.Equal(11, untilFrame);
    }

    [Fact]
    public void A_routine_can_wait_on_a_nested_iterator_another_routine_and_a_task()
    {
        var (loop, host, log) = Setup();
        IEnumerator Inner()
        {
            log.Add($"inner {loop.Time.FrameCount}");
            yield return null;
            log.Add($"inner again {loop.Time.FrameCount}");
        }

        IEnumerator Other()
        {
            yield return new WaitForSeconds(0.1f);
            log.Add($"other done {loop.Time.FrameCount}");
        }

        IEnumerator Outer()
        {
            // The nested iterator runs as part of this routine: it begins without a frame's delay,
            // and the outer body goes on in the frame in which it ends.
            yield return Inner();
            log.Add($"after inner {loop.Time.FrameCount}");
            yield return host.StartRoutine(Other());
            log.Add($"after other {loop.Time.FrameCount}");
            var task = host.Delay(100);
            yield return task;
            log.Add($"after task {loop.Time.FrameCount} {task.IsCompleted}");
        }

        using (loop.EnterContext())
            host.StartRoutine(Outer());
        loop.Run(30);
        // Other starts in frame 1 and 0.1 s is 6 frames, so it ends in 7. The task's 100 ms from
        // there reach frame 13, and the waiting routine goes on in frame 14.
        Assert.Equal(
            new[]
            {
                "inner 0", "inner again 1", "after inner 1", "other done 7", "after other 7",
                "after task 14 True",
            },
            log.Where(l => !l.StartsWith("render")));
    }

    [Fact]
    public void Stopping_by_handle_ends_a_routine_and_stopping_a_finished_one_does_nothing()
    {
        var (loop, host, _) = Setup();
        var ticks = 0;
        IEnumerator Tick()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }

        IEnumerator Short()
        {
            yield return null;
        }

        var endless = host.StartRoutine(Tick());
        var brief = host.StartRoutine(Short());
        loop.Run(3);
        Assert.False(brief.IsRunning);
        host.StopRoutine(brief);
        host.StopRoutine(null);
        Assert.True(endless.IsRunning);
        host.StopRoutine(endless);
        // Stopping a routine a second time, like stopping a finished one or null, must do nothing.
        host.StopRoutine(endless);
        loop.Run(3);
        Assert.False(endless.IsRunning);
        // One tick at the start plus one for each of the first three frames; the three frames
        // after the stop add none.
        Assert.Equal(4, ticks);
        Assert.Equal(0, loop.ActiveScene.Routines.Count);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_routine_ends_when_its_object_is_deactivated_or_destroyed_and_does_not_come_back(bool destroy)
    {
        var (loop, host, _) = Setup();
        var parent = loop.ActiveScene.CreateObject("parent");
        // The host sits below the object that is switched off or destroyed, so the end of its
        // routine has to come through the hierarchy.
        host.Transform.SetParent(parent.Transform);
        var ticks = 0;
        IEnumerator Tick()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }

        var handle = host.StartRoutine(Tick());
        loop.Run(2);
        if (destroy)
            parent.Destroy();
        else
            parent.SetActive(false);
        loop.Step();
        // Read after the step, because the routine may still tick once in that frame. Two frames
        // give 3 ticks and the step at most one more, hence the range 3 to 4.
        var ticksAtEnd = ticks;
        Assert.False(handle.IsRunning);
        // Activating the parent again must not revive the routine.
        parent.SetActive(true);
        loop.Run(3);
        Assert.Equal(ticksAtEnd, ticks);
        Assert.InRange(ticks, 3, 4);
    }

    [Fact]
    public void A_routine_on_an_inactive_object_never_starts_and_a_failing_one_is_logged_and_ends_alone()
    {
        var (loop, host, _) = Setup();
        var ran = false;
        IEnumerator Mark()
        {
            ran = true;
            yield break;
        }

        IEnumerator Fail()
        {
            // Yields first so that the exception is thrown while the loop resumes the routine, not
            // inside StartRoutine.
            yield return null;
            throw new InvalidOperationException("broken routine");
        }

        var ticks = 0;
        IEnumerator Tick()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }

        var sleeper = loop.ActiveScene.CreateObject("sleeper");
        // Deactivated before the routine is started, so the handle comes back already ended and
        // not even the first part of Mark runs.
        sleeper.SetActive(false);
        var sleeping = sleeper.AddComponent<Host>().StartRoutine(Mark());
        Assert.False(sleeping.IsRunning);
        Assert.False(ran);

        var failing = host.StartRoutine(Fail());
        host.StartRoutine(Tick());
        loop.Run(3);
        Assert.False(failing.IsRunning);
        // The full count, 1 + 3, shows that the failing routine did not disturb the other one on
        // the same host.
        Assert.Equal(4, ticks);
        Assert.Single(loop.Log.Lines(LogLevel.Error), l => l.Contains("broken routine"));
    }
}
