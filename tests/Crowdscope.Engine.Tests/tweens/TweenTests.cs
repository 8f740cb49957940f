/*
 * Drives tweens and sequences through a real `GameLoop` and checks the transforms, states and
 * callbacks they leave behind. A test usually takes a loop and an object from `LoopWithObject`,
 * starts a tween, advances the loop by frames or seconds and then looks at the result. Time moves
 * only through `Step`, `Run` and `RunSeconds`, at 60 frames per second, so 0.25 s is 15 frames and
 * exact frames can be asserted. Tests about timing often use `Ease.Linear`, which makes the value
 * at a given time easy to work out, and run a little past the end before they expect completion.
 */
using System.Collections;
using System.Numerics;

namespace Crowdscope.Engine.Tests;

public class TweenTests
{
    private const float Frame = 1f / 60f;

    private static (GameLoop Loop, Transform T) LoopWithObject()
    {
        var loop = TestLoop.Create();
        return (loop, loop.ActiveScene.CreateObject("obj").Transform);
    }

    /// <summary>
    /// The tolerance applies to the straight distance between the points, not to each component on
    /// its own.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    private static float Yaw(Transform t) => EulerMath.Wrap180(t.EulerAngles.Y);

    /// <summary>
    /// From 350 to 10 the short way is 20 degrees through 0, not 340 back, so halfway is 0. From 0
    /// to 270 it is 90 degrees backwards, with -45 halfway.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 0f)]
    [InlineData(10f, 350f, 0f)]
    [InlineData(0f, 270f, -45f)]
    [InlineData(170f, -170f, 180f)]
    public void Rotation_takes_the_shortest_way(float fromYaw, float toYaw, float halfwayYaw)
    {
        var (loop, t) = LoopWithObject();
        t.EulerAngles = new Vector3(0, fromYaw, 0);
        var tween = t.TweenRotate(new Vector3(0, toYaw, 0), 1f).SetEase(Ease.Linear);
        loop.RunSeconds(0.5);
        // The difference is wrapped, not just the yaw: 180 and -180 are the same direction, and
        // their difference of 360 wraps to 0.
        Assert.Equal(0f, EulerMath.Wrap180(Yaw(t) - halfwayYaw), 2);
        loop.RunSeconds(0.6);
        Assert.True(tween.IsComplete);
        Assert.Equal(0f, EulerMath.Wrap180(Yaw(t) - toYaw), 3);
    }

    [Fact]
    public void Local_and_world_rotation_tweens_aim_at_their_own_space()
    {
        var loop = TestLoop.Create();
        var parent = loop.ActiveScene.CreateObject("parent").Transform;
        // The parent's yaw of 90 separates the two spaces. A local target of 45 ends at 90 + 45 =
        // 135 in the world, while a world target of 45 needs a local yaw of 45 - 90 = -45.
        parent.EulerAngles = new Vector3(0, 90, 0);
        var local = loop.ActiveScene.CreateObject("local", parent).Transform;
        var world = loop.ActiveScene.CreateObject("world", parent).Transform;
        local.TweenLocalRotate(new Vector3(0, 45, 0), 0.5f);
        world.TweenRotate(new Vector3(0, 45, 0), 0.5f);
        loop.RunSeconds(0.6);
        Assert.Equal(45f, EulerMath.Wrap180(local.LocalEulerAngles.Y), 3);
        Assert.Equal(135f, EulerMath.Wrap180(local.EulerAngles.Y), 3);
        Assert.Equal(45f, EulerMath.Wrap180(world.EulerAngles.Y), 3);
        Assert.Equal(-45f, EulerMath.Wrap180(world.LocalEulerAngles.Y), 3);
    }

    [Fact]
    public void A_pop_chained_by_completion_grows_then_shrinks_back_on_exact_frames()
    {
        var (loop, t) = LoopWithObject();
        var completions = 0;
        t.TweenScale(1.1f, 0.25f).OnComplete(() =>
        {
            completions++;
            t.TweenScale(1f, 0.5f).OnComplete(() => completions++);
        });
        // 14 frames are about 0.233 s, just short of the 0.25 s duration, so the growth must still
        // be under way.
        loop.Run(14);
        Assert.True(t.LocalScale.X is > 1f and < 1.1f);
        loop.Step(); // frame 15: 0.25 s
        Assert.Equal(new Vector3(1.1f), t.LocalScale);
        Assert.Equal(1, completions);
        loop.Step(); // the tween made in the callback first moves on the next frame
        Assert.True(t.LocalScale.X is < 1.1f and > 1f);
        // The second tween lasts 30 frames: one was stepped above and 29 follow, so it ends on
        // frame 45. A callback that lost or gained a frame would break the exact comparison.
        loop.Run(29);
        Assert.Equal(new Vector3(1f), t.LocalScale);
        Assert.Equal(2, completions);
        Assert.Equal(0, loop.ActiveScene.Tweens.ActiveCount);
    }

    [Fact]
    public void An_endless_yoyo_pulse_in_a_sequence_goes_back_and_forth_until_killed_where_it_is()
    {
        var (loop, t) = LoopWithObject();
        var completed = false;
        var seq = Tween.Sequence(loop.ActiveScene).OnComplete(() => completed = true);
        // A loop count of -1 means no end, so the sequence around this tween can never complete by
        // itself.
        seq.Append(t.TweenScale(1.05f, 0.5f).SetLoops(-1, LoopType.Yoyo));
        var seen = new List<float>();
        for (var i = 0; i < 600; i++)
        {
            loop.Step();
            seen.Add(t.LocalScale.X);
        }

        Assert.All(seen, s => Assert.InRange(s, 1f, 1.05f));
        Assert.Equal(1.05f, seen[29]); // 0.5 s: top
        Assert.Equal(1f, seen[59]); // 1 s: back to the start
        Assert.Equal(1.05f, seen[89]);
        Assert.True(seq.IsActive);
        Assert.False(completed);

        // 600 frames are 20 legs of 30 frames, which leaves the scale back at 1. Seven more frames
        // put it partway up, so a kill that jumped to either end would be noticed.
        loop.Run(7);
        var held = t.LocalScale;
        Assert.True(held.X is > 1f and < 1.05f);
        seq.Kill();
        seq.Kill(); // killing a dead sequence does nothing
        loop.Run(60);
        Assert.Equal(held, t.LocalScale);
        Assert.False(seq.IsActive);
        Assert.False(seq.IsComplete);
        Assert.False(completed);
        Assert.Equal(0, loop.ActiveScene.Tweens.ActiveCount);
    }

    [Fact]
    public void Kill_stops_without_completing_and_killing_a_finished_tween_changes_nothing()
    {
        var (loop, t) = LoopWithObject();
        var completions = 0;
        var killed = t.TweenLocalMove(new Vector3(10, 0, 0), 1f).OnComplete(() => completions++);
        loop.RunSeconds(0.5);
        killed.Kill();
        // The position is taken after the kill, and a further second of play must not change it.
        var x = t.LocalPosition.X;
        loop.RunSeconds(1);
        Assert.Equal(x, t.LocalPosition.X);
        Assert.Equal(0, completions);
        Assert.True(killed.IsKilled);

        var finished = t.TweenLocalMove(Vector3.Zero, 0.1f).OnComplete(() => completions++);
        loop.RunSeconds(0.2);
        // Complete and killed are separate end states. A late `Kill` must not turn the first into
        // the second or run the callback again.
        finished.Kill();
        Assert.True(finished.IsComplete);
        Assert.False(finished.IsKilled);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void Destroying_the_object_kills_its_tweens_and_sequences_without_completing_them()
    {
        var loop = TestLoop.Create();
        var doomed = loop.ActiveScene.CreateObject("doomed");
        var child = loop.ActiveScene.CreateObject("child", doomed.Transform);
        var other = loop.ActiveScene.CreateObject("other");
        var calls = new List<string>();
        var own = doomed.Transform.TweenScale(2f, 1f).OnComplete(() => calls.Add("own"));
        var seq = Tween.Sequence(loop.ActiveScene).OnComplete(() => calls.Add("seq"));
        // At 0.25 s the sequence is still in its first tween, on `other`, and the child's tween
        // has not begun. Destroying the child's parent must still kill the whole sequence, because
        // one of its later targets is gone.
        seq.Append(other.Transform.TweenScale(2f, 0.5f)).Append(child.Transform.TweenScale(2f, 0.5f));
        // This tween also moves `other` but stands outside the sequence, so it has to run on to
        // its end.
        var survivor = other.Transform.TweenLocalMove(Vector3.One, 1f).OnComplete(() => calls.Add("survivor"));
        loop.RunSeconds(0.25);
        doomed.Destroy();
        loop.Step();
        Assert.True(own.IsKilled);
        Assert.True(seq.IsKilled);
        loop.RunSeconds(1);
        Assert.Equal(new[] { "survivor" }, calls);
        Assert.True(survivor.IsComplete);
    }

    [Fact]
    public void Tweening_a_template_is_an_error_and_a_destroyed_object_gets_a_dead_tween()
    {
        var loop = TestLoop.Create();
        // An object made with `new`, not by a scene's `CreateObject`, has no scene whose tweens
        // could play, so the call throws.
        var template = new GameObject("template");
        Assert.Throws<InvalidOperationException>(() => template.Transform.TweenScale(2f, 1f));

        var obj = loop.ActiveScene.CreateObject("obj");
        obj.Destroy();
        loop.Step();
        // Here the caller gets a tween that is already killed instead of an exception, and the
        // scale stays at 1 when time goes on.
        var tween = obj.Transform.TweenScale(2f, 1f);
        Assert.True(tween.IsKilled);
        loop.RunSeconds(1.1);
        Assert.Equal(Vector3.One, obj.Transform.LocalScale);
    }

    [Fact]
    public void A_delay_waits_in_game_time_and_the_start_value_is_read_after_it()
    {
        var (loop, t) = LoopWithObject();
        t.TweenLocalMove(new Vector3(4, 0, 0), 1f).SetDelay(0.5f).SetEase(Ease.Linear);
        loop.RunSeconds(0.4);
        Assert.Equal(Vector3.Zero, t.LocalPosition);
        // The move happens during the delay. A start value read at creation would give 2 at the 1
        // s mark, halfway from 0 to 4; read after the delay, it gives 3, halfway from 2 to 4.
        t.LocalPosition = new Vector3(2, 0, 0);
        loop.RunSeconds(0.6); // 1 s: half of the way from where it was when the delay ended
        Assert.Equal(3f, t.LocalPosition.X, 2);
        loop.RunSeconds(0.6);
        Assert.Equal(4f, t.LocalPosition.X);
    }

    /// <summary>
    /// Each pass takes 1 s. With yoyo, an even count ends at the start (0) and an odd count at the
    /// target (10); with restart the end is the target for any count. After 2.5 s of three
    /// restarts, the third pass is half done, at 5.
    /// </summary>
    [Theory]
    [InlineData(1, LoopType.Restart, 0.5, 5f)]
    [InlineData(3, LoopType.Restart, 2.5, 5f)]
    [InlineData(3, LoopType.Restart, 3.5, 10f)]
    [InlineData(2, LoopType.Yoyo, 1.5, 5f)]
    [InlineData(2, LoopType.Yoyo, 2.5, 0f)]
    [InlineData(3, LoopType.Yoyo, 3.5, 10f)]
    public void Loops_restart_or_go_back_and_forth_and_complete_after_the_last(int loops, LoopType type, double seconds, float expectedX)
    {
        var (loop, t) = LoopWithObject();
        var completions = 0;
        var tween = t.TweenLocalMove(new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear).SetLoops(loops, type).OnComplete(() => completions++);
        loop.RunSeconds(seconds);
        Assert.Equal(expectedX, t.LocalPosition.X, 1);
        // Since one pass lasts 1 s, the loop count is also the total length in seconds and can be
        // compared with the time played.
        Assert.Equal(seconds > loops, tween.IsComplete);
        Assert.Equal(seconds > loops ? 1 : 0, completions);
    }

    /// <summary>
    /// The values can be worked out by hand: InQuad is 0.5 squared = 0.25, OutQuad its mirror 1 -
    /// 0.25 = 0.75, OutCubic 1 - 0.125 = 0.875, and InOutQuad at 0.25 is 2 x 0.0625 = 0.125.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    public void Easing_curves_have_their_shape(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);

    [Fact]
    public void Every_ease_runs_from_zero_to_one_and_out_back_overshoots()
    {
        // The loop goes over the enum itself, so an ease added later is checked here without a new
        // row.
        foreach (var ease in Enum.GetValues<Ease>())
        {
            Assert.Equal(0f, Easing.Evaluate(ease, 0f), 5);
            Assert.Equal(1f, Easing.Evaluate(ease, 1f), 5);
        }

        // The Back curves leave the range 0 to 1 on purpose, so `Evaluate` must not clamp its
        // result.
        Assert.True(Easing.Evaluate(Ease.OutBack, 0.7f) > 1f);
        Assert.True(Easing.Evaluate(Ease.InBack, 0.2f) < 0f);
    }

    [Fact]
    public void A_sequence_plays_appended_joined_inserted_tweens_intervals_and_callbacks_on_its_timeline()
    {
        var (loop, t) = LoopWithObject();
        var log = new List<string>();
        // On the timeline the first move runs from 0 to 1 s with the scale joined at 0, the
        // rotation runs from 0.25 to 0.75, the gap from 1 to 1.5, the callback stands at 1.5 and
        // the second move runs from 1.5 to 2.5. Joined and inserted tweens that end earlier add
        // nothing to the length, so the duration is 2.5.
        var seq = Tween.Sequence(loop.ActiveScene)
            .Append(t.TweenLocalMove(new Vector3(1, 0, 0), 1f).SetEase(Ease.Linear))
            .Join(t.TweenScale(2f, 0.5f).SetEase(Ease.Linear))
            .AppendInterval(0.5f)
            .AppendCallback(() => log.Add($"callback {loop.Time.GameTime:0.00}"))
            .Append(t.TweenLocalMove(new Vector3(1, 1, 0), 1f).SetEase(Ease.Linear).OnComplete(() => log.Add("second move")))
            .Insert(0.25f, t.TweenLocalRotate(new Vector3(0, 90, 0), 0.5f).SetEase(Ease.Linear))
            .OnComplete(() => log.Add("sequence"));
        Assert.Equal(2.5f, seq.Duration, 5);

        loop.RunSeconds(0.5);
        Assert.Equal(0.5f, t.LocalPosition.X, 2);
        Assert.Equal(2f, t.LocalScale.X, 2);
        // The rotation began at 0.25 s, so at 0.5 s it is half done: 45 of 90 degrees.
        Assert.Equal(45f, t.LocalEulerAngles.Y, 1);
        loop.RunSeconds(1.0);
        AssertNear(new Vector3(1, 0, 0), t.LocalPosition);
        Assert.Equal(new[] { "callback 1.50" }, log);
        loop.RunSeconds(0.5);
        Assert.Equal(0.5f, t.LocalPosition.Y, 2);
        loop.RunSeconds(0.6);
        Assert.Equal(new Vector3(1, 1, 0), t.LocalPosition);
        // The last tween and the sequence end at the same moment, and the inner callback has to
        // come first.
        Assert.Equal(new[] { "callback 1.50", "second move", "sequence" }, log);
        Assert.True(seq.IsComplete);
    }

    [Fact]
    public void A_restarting_sequence_rewinds_its_tweens_and_an_endless_yoyo_sequence_runs_its_callbacks_each_way_forward()
    {
        var (loop, t) = LoopWithObject();
        Tween.Sequence(loop.ActiveScene)
            .Append(t.TweenLocalMove(new Vector3(1, 0, 0), 1f).SetEase(Ease.Linear))
            .Append(t.TweenLocalMove(new Vector3(1, 1, 0), 1f).SetEase(Ease.Linear))
            .SetLoops(2, LoopType.Restart);
        // One pass takes 2 s, so this is 0.5 s into the second. Y must be 0 although the second
        // move has not run again yet, which means the restart puts back what later tweens changed.
        loop.RunSeconds(2.5);
        Assert.Equal(0.5f, t.LocalPosition.X, 2);
        Assert.Equal(0f, t.LocalPosition.Y, 2);

        var (loop2, u) = LoopWithObject();
        var calls = 0;
        // Forward and back take 2 s each. At 2.5 s the timeline stands at 1.5, at 3.5 s at 0.5,
        // and at 4.75 s it is 0.75 s into the next forward pass, which gives x = 1.5.
        var seq = Tween.Sequence(loop2.ActiveScene)
            .AppendCallback(() => calls++)
            .Append(u.TweenLocalMove(new Vector3(2, 0, 0), 1f).SetEase(Ease.Linear))
            .Append(u.TweenLocalMove(new Vector3(2, 2, 0), 1f).SetEase(Ease.Linear))
            .SetLoops(-1, LoopType.Yoyo);
        loop2.RunSeconds(2.5); // on the way back: halfway down the second move
        AssertNear(new Vector3(2, 1, 0), u.LocalPosition, 0.02f);
        loop2.RunSeconds(1.0); // further back, into the first move
        AssertNear(new Vector3(1, 0, 0), u.LocalPosition, 0.02f);
        loop2.RunSeconds(1.25); // forwards again
        AssertNear(new Vector3(1.5f, 0, 0), u.LocalPosition, 0.02f);
        // The callback at the start of the timeline ran at 0 s and at 4 s, when forward passes
        // began; the backward pass did not run it.
        Assert.Equal(2, calls);
        Assert.True(seq.IsActive);
    }

    [Fact]
    public void A_sequence_can_only_be_built_before_it_plays_from_tweens_that_have_not_played()
    {
        var (loop, t) = LoopWithObject();
        var played = t.TweenScale(2f, 1f);
        // One step is enough for the tween to count as played, which bars it from a sequence.
        loop.Step();
        var seq = Tween.Sequence(loop.ActiveScene);
        Assert.Throws<ArgumentException>(() => seq.Append(played));
        var fresh = t.TweenLocalMove(Vector3.One, 1f);
        seq.Append(fresh);
        // `fresh` has not played but already belongs to `seq`; two sequences must not drive the
        // same tween.
        Assert.Throws<ArgumentException>(() => Tween.Sequence(loop.ActiveScene).Append(fresh));
        loop.Step();
        Assert.Throws<InvalidOperationException>(() => seq.AppendInterval(1f));
    }

    [Fact]
    public void A_float_tween_drives_a_getter_and_setter()
    {
        var loop = TestLoop.Create();
        var fill = 0f;
        // No object is involved, so the scene is passed in to play the tween. The getter supplies
        // the start value and the setter receives each new one.
        var tween = Tween.To(loop.ActiveScene, () => fill, v => fill = v, 1f, 1f).SetEase(Ease.Linear);
        loop.RunSeconds(0.5);
        Assert.Equal(0.5f, fill, 2);
        loop.RunSeconds(0.6);
        Assert.Equal(1f, fill);
        Assert.True(tween.IsComplete);
    }

    [Fact]
    public void A_throwing_setter_ends_its_tween_with_an_error_and_the_others_go_on()
    {
        var (loop, t) = LoopWithObject();
        var broken = Tween.To(loop.ActiveScene, () => 0f, _ => throw new InvalidOperationException("boom"), 1f, 1f);
        var fine = t.TweenScale(2f, 0.5f);
        loop.RunSeconds(0.6);
        Assert.True(broken.IsKilled);
        Assert.True(fine.IsComplete);
        // A single error line shows that the setter was not called again on later frames after it
        // threw.
        Assert.Single(loop.Log.Lines(LogLevel.Error), l => l.Contains("boom"));
    }

    [Fact]
    public void Overlapping_recoil_chains_end_where_the_last_one_puts_the_camera()
    {
        var (loop, cam) = LoopWithObject();
        cam.LocalEulerAngles = new Vector3(10, 0, 0);
        var active = true;
        var chainsDone = 0;
        // One shot tilts the camera down by 1 degree in 0.1 s, then back up by 1 in 0.5 s. Both
        // targets are built from the angle read at that moment, so overlapping shots drift; the
        // fixed 10 set at the end of a chain removes that drift.
        void Shoot()
        {
            active = false;
            var e = cam.EulerAngles;
            cam.TweenRotate(new Vector3(e.X - 1, e.Y, e.Z), 0.1f).OnComplete(() =>
            {
                var then = cam.EulerAngles;
                cam.TweenRotate(new Vector3(then.X + 1, then.Y, then.Z), 0.5f).OnComplete(() =>
                {
                    cam.LocalEulerAngles = new Vector3(10, 0, 0);
                    active = true;
                    chainsDone++;
                });
            });
        }

        Shoot();
        loop.RunSeconds(0.05);
        Assert.True(cam.EulerAngles.X is < 10f and > 9f);
        // The second shot starts while the first is still between 10 and 9, so it aims at a point
        // between 9 and 8. Both chains go on turning the same camera, and neither cancels the
        // other.
        Shoot();
        loop.RunSeconds(2);
        Assert.Equal(2, chainsDone);
        Assert.True(active);
        Assert.Equal(10f, cam.LocalEulerAngles.X, 3);
    }

    /// <summary>
    /// Starts a tween and a routine of equal length in the same `Update`, on frame 5, and notes the
    /// frame on which each one ends.
    /// </summary>
    private sealed class Starter : Component
    {
        public long TweenDoneFrame;
        public long WaitDoneFrame;

        protected internal override void Update()
        {
            if (Loop.Time.FrameCount != 5)
                return;
            Transform.TweenScale(2f, 0.5f).OnComplete(() => TweenDoneFrame = Loop.Time.FrameCount);
            StartRoutine(Wait());
        }

        private IEnumerator Wait()
        {
            yield return new WaitForSeconds(0.5f);
            WaitDoneFrame = Loop.Time.FrameCount;
        }
    }

    [Fact]
    public void A_tween_made_during_a_frame_ends_on_the_same_frame_as_a_wait_of_the_same_length()
    {
        var loop = TestLoop.Create();
        var s = loop.ActiveScene.CreateObject("s").AddComponent<Starter>();
        loop.Step();
        loop.Run(40);
        // 0.5 s is 30 frames, so both must end on frame 5 + 30 = 35. Code that mixes tweens and
        // waits relies on the two counting time alike.
        Assert.Equal(35, s.WaitDoneFrame);
        Assert.Equal(35, s.TweenDoneFrame);
    }

    [Fact]
    public void Complete_jumps_to_the_end_once_and_leaves_endless_tweens_alone()
    {
        var (loop, t) = LoopWithObject();
        var completions = 0;
        var tween = t.TweenLocalMove(new Vector3(3, 0, 0), 2f).OnComplete(() => completions++);
        loop.Step();
        tween.Complete();
        // The second call finds the tween already complete and must not run the callback again.
        tween.Complete();
        Assert.Equal(new Vector3(3, 0, 0), t.LocalPosition);
        Assert.True(tween.IsComplete);
        Assert.Equal(1, completions);

        var endless = t.TweenScale(2f, 1f).SetLoops(-1, LoopType.Yoyo);
        loop.Step();
        // An endless tween has no last value to jump to, so the call leaves it playing.
        endless.Complete();
        Assert.True(endless.IsActive);
    }
}
