/*
 * Checks when a requested scene load takes effect and what becomes of the work the old scene still
 * has pending. The private components start routines, timed calls, tweens and tasks, and report to
 * a string list that the test hands in through a public field right after AddComponent. The
 * scene-building callback runs again on a reload, so old and new components write to the same
 * list, and its content shows whose work ran. Tests advance time by stepping the loop, 60 frames
 * to the second.
 */
using System.Collections;

namespace Crowdscope.Engine.Tests;

public class SceneLoadTests
{
    /// <summary>Starts one of every kind of pending work and says when any of it runs.</summary>
    private sealed class Busy : Component
    {
        public List<string>? Log;
        public RoutineHandle? Routine;
        public Tween? Tween;
        public Task? Task;

        /// <summary>
        /// All four waits last one second, so a reload at frame 30 finds each of them still
        /// pending.
        /// </summary>
        protected internal override void Start()
        {
            Routine = StartRoutine(Run());
            Invoke(nameof(Late), 1f);
            Tween = Transform.TweenScale(2f, 1f).OnComplete(() => Log!.Add($"{Scene.Name} tween done"));
            Task = Wait();
        }

        protected internal override void OnDestroy() => Log!.Add($"{Scene.Name} destroyed");

        private IEnumerator Run()
        {
            yield return new WaitForSeconds(1f);
            Log!.Add($"{Scene.Name} routine done");
        }

        private void Late() => Log!.Add($"{Scene.Name} timed call");

        private async Task Wait()
        {
            await Delay(1000);
            Log!.Add($"{Scene.Name} task done");
        }
    }

    private sealed class Reloader : Component
    {
        public long AtFrame;
        public List<string>? Log;

        protected internal override void Update()
        {
            if (Loop.Time.FrameCount != AtFrame)
                return;
            // This only requests the reload. The scene stays active until the frame ends, so the
            // routine started next still gets to write its end-of-frame line.
            Loop.ReloadScene();
            StartRoutine(EndOfFrame());
        }

        private IEnumerator EndOfFrame()
        {
            yield return WaitForEndOfFrame.Instance;
            Log!.Add($"{Scene.Name} end of frame {Loop.Time.FrameCount}");
        }
    }

    [Fact]
    public void A_reload_happens_at_the_end_of_the_frame_and_ends_all_pending_work_of_the_old_scene()
    {
        var log = new List<string>();
        var loads = 0;
        Busy? first = null;
        var loop = TestLoop.Create(scene =>
        {
            loads++;
            var name = $"load{loads}";
            var busy = scene.CreateObject("busy").AddComponent<Busy>();
            busy.Log = log;
            // Keeps the component of the first load, since the callback runs again for the reload
            // and the old handles are checked at the end.
            first ??= busy;
            var reloader = scene.CreateObject("reloader").AddComponent<Reloader>();
            // Frame count -1 never comes, so the second scene does not reload itself in turn.
            reloader.AtFrame = loads == 1 ? 30 : -1;
            reloader.Log = log;
        });
        var oldScene = loop.ActiveScene;
        var loaded = new List<Scene>();
        // Subscribed after the first scene was made, so the list receives the reloaded scene
        // alone.
        loop.SceneLoaded += loaded.Add;

        loop.Run(30);
        Assert.Equal(new[] { "test end of frame 30", "test destroyed" }, log);
        Assert.NotSame(oldScene, loop.ActiveScene);
        Assert.Equal(new[] { loop.ActiveScene }, loaded);
        Assert.True(oldScene.IsTornDown);
        Assert.Empty(oldScene.RootObjects);
        Assert.Equal(2, loads);

        loop.Run(90);
        Assert.False(first!.Routine!.IsRunning);
        Assert.True(first.Tween!.IsKilled);
        // The awaited delay of the old scene is abandoned rather than cancelled: a cancelled task
        // would count as completed.
        Assert.False(first.Task!.IsCompleted);
        // Only the new scene's work ran: 1 s after its first frame (31 + 60 frames).
        Assert.Equal(
            new[] { "test end of frame 30", "test destroyed", "test routine done", "test timed call", "test task done", "test tween done" },
            log);
    }

    [Fact]
    public void A_scene_that_fails_to_load_logs_an_error_and_the_loop_goes_on_with_what_was_made()
    {
        var loop = TestLoop.Create();
        loop.LoadScene(new DelegateSceneSource("broken", scene =>
        {
            scene.CreateObject("made before the fault");
            throw new InvalidDataException("bad scene data");
        }));
        Assert.Equal("test", loop.ActiveScene.Name); // not before the end of the frame
        // The exception from the source must not escape this step; the half-built scene becomes
        // active with its one object.
        loop.Step();
        Assert.Equal("broken", loop.ActiveScene.Name);
        Assert.Single(loop.ActiveScene.RootObjects);
        Assert.Single(loop.Log.Lines(LogLevel.Error), l => l.Contains("bad scene data"));
        loop.Run(3);
    }

    [Fact]
    public void Work_started_by_a_scene_while_it_is_torn_down_never_runs()
    {
        var ran = new List<string>();
        var loop = TestLoop.Create(scene => scene.CreateObject("o").AddComponent<Leaver>().Ran = ran);
        var old = loop.ActiveScene;
        loop.Step();
        loop.ReloadScene();
        // These 120 frames are two seconds, well past the 10 ms delay and the 0.1 s tween, so
        // surviving work would have shown up in the list.
        loop.Run(120);
        Assert.Empty(ran);
        Assert.Empty(old.RootObjects); // what the handlers made went with the scene
        Assert.Equal(0, old.Tweens.ActiveCount);
    }

    private sealed class Leaver : Component
    {
        public List<string>? Ran;

        protected internal override void OnDestroy()
        {
            // An async method runs up to its first await before it returns, so the delay is
            // requested in the middle of the teardown.
            _ = After();
            Scene.CreateObject("late").Transform.TweenScale(2f, 0.1f).OnComplete(() => Ran!.Add("tween"));
        }

        private async Task After()
        {
            await Delay(10);
            Ran!.Add("task");
        }
    }
}
