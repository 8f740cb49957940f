/*
 * Plays the walking, shivering, reloading and falling motions on the test rig and checks the poses
 * they leave. Each test spawns a body, sets parameters or triggers on its Animator, advances the
 * loop and reads bone rotations or heights; a change shows only once the loop has stepped. The
 * rig's bones rest at identity rotation, so comparing with identity asks whether a bone is exactly
 * back at rest. The loop steps 1/60 s, which turns step counts into times: 300 steps are 5 s.
 */
using System.Numerics;
using Crowdscope.Engine;

namespace Crowdscope.Engine.Tests;

public class MotionTests
{
    /// <summary>
    /// At rest the offsets from hips to head add up to 0.95 + 0.1 + 0.2 + 0.3 = 1.55, so a height
    /// under 0.4 means the body is lying down.
    /// </summary>
    private static float HeadHeight(Animator a) => HumanoidRig.Bone(a, HumanBones.Head).Position.Y;

    /// <summary>Largest leg swing and the number of swings (sign changes) over a time.</summary>
    private static (float Amplitude, int Swings) MeasureLeg(float walkSpeed, float seconds)
    {
        var loop = TestLoop.Create();
        var a = HumanoidRig.Spawn(loop.ActiveScene, HumanoidRig.FullController());
        a.SetFloat("WalkSpeed", walkSpeed);
        var leg = HumanoidRig.Bone(a, HumanBones.LeftUpperLeg);
        // The first half second after the speed is set stays out of the measurement.
        loop.RunSeconds(0.5);
        var max = 0f;
        var swings = 0;
        var lastSign = 0;
        var end = loop.Time.GameTime + seconds;
        while (loop.Time.GameTime < end)
        {
            loop.Step();
            max = Math.Max(max, HumanoidRig.AngleFromRest(leg));
            // AngleFromRest has no direction, so the side of the swing comes from the sign of the
            // rotation's X part.
            var sign = Math.Sign(leg.LocalRotation.X);
            // A zero neither counts nor replaces the last sign: +, 0, - is one swing and +, 0, +
            // is none.
            if (sign != 0 && lastSign != 0 && sign != lastSign)
                swings++;
            if (sign != 0)
                lastSign = sign;
        }

        return (max, swings);
    }

    [Fact]
    public void Legs_swing_wider_and_faster_as_walk_speed_rises()
    {
        var idle = MeasureLeg(0f, 4f);
        var slow = MeasureLeg(0.5f, 4f);
        var walk = MeasureLeg(1f, 4f);
        var run = MeasureLeg(3f, 4f);

        Assert.True(idle.Amplitude < 1f, $"standing moved the leg {idle.Amplitude}°");
        Assert.True(slow.Amplitude > 5f && slow.Amplitude < walk.Amplitude, $"{slow.Amplitude} vs {walk.Amplitude}");
        Assert.True(walk.Amplitude > 20f && walk.Amplitude < run.Amplitude, $"{walk.Amplitude} vs {run.Amplitude}");
        // Both counts cover the same 4 s, so more swings means a faster gait.
        Assert.True(run.Swings > walk.Swings, $"run {run.Swings} swings, walk {walk.Swings}");
    }

    [Fact]
    public void A_steady_walk_and_a_halt_settle_on_their_gait_exactly()
    {
        // As the crowd walks: a full walk at 0.1, the speed smoothed up from standing and back down.
        var loop = TestLoop.Create();
        var controller = new AnimatorController("walker").AddFloat("WalkSpeed").AddMotion(new LocomotionMotion { WalkAt = 0.1f, RunAt = 1f });
        var a = HumanoidRig.Spawn(loop.ActiveScene, controller);
        var hips = HumanoidRig.Bone(a, HumanBones.Hips);
        var leg = HumanoidRig.Bone(a, HumanBones.LeftUpperLeg);
        loop.RunSeconds(1);

        a.SetFloat("WalkSpeed", 0.1f);
        // The checks after each wait are exact, so the smoothed speed must really arrive at its
        // target; one that only creeps closer would leave a trace of the old pose.
        loop.RunSeconds(4);
        // A full walk only turns the hips about y: none of the standing sway (a roll) is left in it.
        Assert.True(hips.LocalRotation.X == 0f && hips.LocalRotation.Z == 0f, $"hips {hips.LocalRotation}");

        a.SetFloat("WalkSpeed", 0f);
        loop.RunSeconds(4);
        Assert.Equal(Quaternion.Identity, leg.LocalRotation);
    }

    [Fact]
    public void Standing_still_breathes_and_looks_around()
    {
        var loop = TestLoop.Create();
        var a = HumanoidRig.Spawn(loop.ActiveScene, HumanoidRig.FullController());
        var head = HumanoidRig.Bone(a, HumanBones.Head);
        var yaws = new List<float>();
        for (var i = 0; i < 20; i++)
        {
            loop.RunSeconds(1);
            // Wrapped to a signed angle, so a small turn to the negative side does not read as
            // nearly 360 and fake a wide range.
            yaws.Add(EulerMath.Wrap180(head.LocalEulerAngles.Y));
        }

        Assert.True(yaws.Max() - yaws.Min() > 10f, $"head yaw range {yaws.Max() - yaws.Min()}°");
    }

    [Fact]
    public void Shock_drops_the_body_to_the_ground_where_it_stays_whatever_else_is_set()
    {
        var loop = TestLoop.Create();
        var a = HumanoidRig.Spawn(loop.ActiveScene, HumanoidRig.FullController());
        a.SetFloat("WalkSpeed", 1f);
        loop.RunSeconds(1);
        Assert.InRange(HeadHeight(a), 1.4f, 1.7f);

        a.SetTrigger("Shock");
        // One step is enough for the fall to consume its trigger.
        loop.Step();
        Assert.False(a.IsTriggerSet("Shock"));
        loop.RunSeconds(1);
        Assert.True(HeadHeight(a) < 0.4f, $"head at {HeadHeight(a)}");

        // Everything that could move a standing body is now set at once, with a second shock on
        // top.
        a.SetBool("Shaking", true);
        a.SetFloat("WalkSpeed", 3f);
        a.SetTrigger("Shock");
        var highest = 0f;
        for (var i = 0; i < 300; i++)
        {
            loop.Step();
            highest = Math.Max(highest, HeadHeight(a));
            // The knee rests at 0.95 - 0.45 = 0.5, above the limit, so a leg returning to its
            // standing place would fail too. Taking the maximum over all steps also catches a rise
            // of a single frame.
            highest = Math.Max(highest, HumanoidRig.Bone(a, HumanBones.LeftLowerLeg).Position.Y);
        }

        Assert.True(highest < 0.4f, $"rose to {highest}");
        // A shock to a fallen body is still consumed, so it does not stay pending.
        Assert.False(a.IsTriggerSet("Shock"));
    }

    [Fact]
    public void A_rig_missing_bones_still_animates_the_ones_it_has()
    {
        var loop = TestLoop.Create();
        // Children of a skipped bone hang from its parent: the chest sits on the hips here. The
        // right arm is gone entirely, although the reload moves it, and the head stays because its
        // height is checked below.
        var a = HumanoidRig.Spawn(loop.ActiveScene, HumanoidRig.FullController(), "partial",
            HumanBones.Spine, HumanBones.LeftLowerLeg, HumanBones.RightUpperArm, HumanBones.RightLowerArm);
        a.SetFloat("WalkSpeed", 1f);
        a.SetBool("Shaking", true);
        a.SetTrigger("Reload");
        loop.RunSeconds(1);
        a.SetTrigger("Shock");
        loop.RunSeconds(1);

        Assert.Empty(loop.Log.Lines(LogLevel.Error));
        Assert.True(HeadHeight(a) < 0.4f);
    }

    [Fact]
    public void A_nested_animator_keeps_its_bones_to_itself()
    {
        // A disguise with its own rig hangs under a body whose rig lacks a head.
        var loop = TestLoop.Create();
        var body = HumanoidRig.Spawn(loop.ActiveScene, HumanoidRig.FullController(), "body", HumanBones.Head);
        var disguise = HumanoidRig.Build("disguise");
        // It gets no controller, so any turn of its head would have to come from the outer body's
        // animator, which has no head of its own and might find this one by name.
        disguise.AddComponent<Animator>();
        disguise.Transform.SetParent(body.Transform, false);
        var disguiseHead = HumanoidRig.Bone(disguise.GetComponent<Animator>()!, HumanBones.Head);

        for (var i = 0; i < 120; i++)
        {
            loop.Step();
            // Checked after each step, so a passing turn is caught as well.
            Assert.Equal(Quaternion.Identity, disguiseHead.LocalRotation);
        }
    }

    [Fact]
    public void Shiver_moves_the_body_only_while_shaking_and_returns_it_to_rest()
    {
        var loop = TestLoop.Create();
        // Shivering is the only motion, since the breathing and looking around of a standing body
        // would spoil the comparisons with identity.
        var controller = new AnimatorController("shiver").AddBool("Shaking").AddMotion(new ShiverMotion());
        var a = HumanoidRig.Spawn(loop.ActiveScene, controller);
        var chest = HumanoidRig.Bone(a, HumanBones.Chest);
        loop.RunSeconds(0.5);
        Assert.Equal(Quaternion.Identity, chest.LocalRotation);

        a.SetBool("Shaking", true);
        var orientations = new HashSet<Quaternion>();
        for (var i = 0; i < 30; i++)
        {
            loop.Step();
            orientations.Add(chest.LocalRotation);
        }

        // A fixed tilt would give one orientation and a flip between two poses only two; over 20
        // in 30 steps needs a changing tremble.
        Assert.True(orientations.Count > 20, "the chest should tremble");

        a.SetBool("Shaking", false);
        loop.RunSeconds(0.5);
        Assert.Equal(Quaternion.Identity, chest.LocalRotation);
        // The position is compared with the rig's build offset, so a leftover shift of the hips
        // fails even when the rotations are back.
        Assert.Equal(new Vector3(0f, 0.95f, 0f), HumanoidRig.Bone(a, HumanBones.Hips).LocalPosition);
    }

    [Fact]
    public void Reload_moves_the_arms_once_per_trigger_and_consumes_it()
    {
        var loop = TestLoop.Create();
        // The sample times below depend on this 1 s: the first falls about halfway through, the
        // second at about 1.1 s, after the end.
        var controller = new AnimatorController("rifle").AddTrigger("Reload").AddMotion(new ReloadMotion { Duration = 1f });
        var a = HumanoidRig.Spawn(loop.ActiveScene, controller);
        var arm = HumanoidRig.Bone(a, HumanBones.RightUpperArm);

        // Resetting a trigger that is not set must not swallow the set that follows.
        a.ResetTrigger("Reload");
        a.SetTrigger("Reload");
        loop.Step();
        Assert.False(a.IsTriggerSet("Reload"));
        loop.RunSeconds(0.5);
        Assert.True(HumanoidRig.AngleFromRest(arm) > 20f);
        loop.RunSeconds(0.6);
        Assert.Equal(Quaternion.Identity, arm.LocalRotation);
    }

    [Fact]
    public void A_disabled_animator_holds_its_pose_and_keeps_triggers()
    {
        var loop = TestLoop.Create();
        var a = HumanoidRig.Spawn(loop.ActiveScene, HumanoidRig.FullController());
        a.SetFloat("WalkSpeed", 1f);
        loop.RunSeconds(1);
        var leg = HumanoidRig.Bone(a, HumanBones.LeftUpperLeg);
        a.Enabled = false;
        // Taken before any further step, so it is the pose at the moment of disabling.
        var held = leg.LocalRotation;
        a.SetTrigger("Shock");
        loop.RunSeconds(1);
        Assert.Equal(held, leg.LocalRotation);
        Assert.True(a.IsTriggerSet("Shock"));

        // The shock set while disabled is still waiting and makes the body fall now.
        a.Enabled = true;
        loop.RunSeconds(1);
        Assert.True(HeadHeight(a) < 0.4f);
    }

    [Fact]
    public void The_same_run_gives_the_same_pose_and_a_crowd_does_not_move_in_step()
    {
        // Each run builds its own loop with the same default seed, spawn order and step count, so
        // the poses can be compared exactly.
        static (Quaternion, Quaternion) Run()
        {
            var loop = TestLoop.Create();
            var first = HumanoidRig.Spawn(loop.ActiveScene, HumanoidRig.FullController(), "one");
            // Controller and speed are the same for both bodies, so neither can explain a
            // difference between their legs.
            var second = HumanoidRig.Spawn(loop.ActiveScene, first.Controller!, "two");
            first.SetFloat("WalkSpeed", 1f);
            second.SetFloat("WalkSpeed", 1f);
            loop.RunSeconds(2.5);
            return (HumanoidRig.Bone(first, HumanBones.LeftUpperLeg).LocalRotation,
                HumanoidRig.Bone(second, HumanBones.LeftUpperLeg).LocalRotation);
        }

        var a = Run();
        var b = Run();
        Assert.Equal(a, b);
        Assert.NotEqual(a.Item1, a.Item2);
    }
}
