/*
 * Steps a walking humanoid frame by frame and holds what its bone transforms report against values
 * worked out again from the local poses, so that a stale world matrix or an unmoved version shows
 * as a mismatch. Walker hands over a loop and an animator already in motion, and WorldFromLocals
 * is the yardstick for world values. Between two steps the tests read the bones, write them by
 * hand, copy the body, take a bone out, swap the controller or let a motion throw.
 */
using System.Numerics;
using Crowdscope.Engine;

namespace Crowdscope.Engine.Tests;

/// <summary>
/// Bones posed by an animator keep their local pose in the rig's own block; everything that reads
/// them through their transforms (world values, versions, copies, hand-made changes) must see
/// what it saw when the animator wrote the transforms one by one.
/// </summary>
public class PosedBoneTests
{
    /// <summary>
    /// Builds a new loop for each call, so tests share no state. The half second of walking takes
    /// the bones away from their rest before a test looks at them; comparing a pose before and
    /// after a step needs a body that is moving.
    /// </summary>
    private static (GameLoop Loop, Animator Animator) Walker()
    {
        var loop = TestLoop.Create();
        var a = HumanoidRig.Spawn(loop.ActiveScene, HumanoidRig.FullController());
        a.SetFloat("WalkSpeed", 1f);
        loop.RunSeconds(0.5);
        return (loop, a);
    }

    /// <summary>The world matrix as it follows from the local poses up the hierarchy, computed afresh.</summary>
    private static Matrix4x4 WorldFromLocals(Transform t)
    {
        // System.Numerics multiplies row vectors from the left, so scale comes first, then
        // rotation, then translation, and the parent's matrix stands on the right. The tests
        // compare matrices exactly, so another grouping of the same products could fail through
        // rounding alone.
        var local = Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition);
        return t.Parent is null ? local : local * WorldFromLocals(t.Parent);
    }

    [Fact]
    public void World_values_read_every_frame_follow_the_pose_below_and_above_a_posed_bone()
    {
        var (loop, a) = Walker();
        var leg = HumanoidRig.Bone(a, HumanBones.LeftLowerLeg);
        var hand = new GameObject("part");
        // The part is no bone of the rig: its local position stays fixed, and its world position
        // can change only through the arm above it. That covers objects hanging below a posed
        // bone.
        hand.Transform.SetParent(HumanoidRig.Bone(a, HumanBones.RightLowerArm), false);
        hand.Transform.LocalPosition = new Vector3(0f, -0.25f, 0f);
        var moved = 0;
        var last = hand.Transform.Position;
        for (var i = 0; i < 30; i++)
        {
            // Caching world values every frame (as drawing does), then letting the animator move the bones.
            _ = leg.LocalToWorld;
            // These reads are thrown away on purpose. They give the transforms a chance to cache
            // values that the coming step makes out of date; without them a missed invalidation
            // could go unnoticed.
            _ = leg.Rotation;
            _ = hand.Transform.Position;
            loop.Step();
            Assert.Equal(WorldFromLocals(leg), leg.LocalToWorld);
            Assert.Equal(WorldFromLocals(hand.Transform).Translation, hand.Transform.Position);
            if (hand.Transform.Position != last)
                moved++;
            last = hand.Transform.Position;
        }

        // Guards against the equalities above holding merely because the body stands still. At
        // least 26 of the 30 steps must move the part, which leaves room for a few frames at a
        // turning point of the swing.
        Assert.True(moved > 25, $"the part moved in {moved} of 30 frames");
    }

    [Fact]
    public void A_posed_bone_and_what_hangs_from_it_change_version_when_the_animator_moves_them()
    {
        var (loop, a) = Walker();
        var leg = HumanoidRig.Bone(a, HumanBones.RightUpperLeg);
        var foot = HumanoidRig.Bone(a, HumanBones.RightLowerLeg);
        for (var i = 0; i < 10; i++)
        {
            // Taken before the step as plain values, so they still hold the old state once the
            // animator has written.
            var (legVersion, footVersion, pose) = (leg.Version, foot.Version, leg.LocalRotation);
            loop.Step();
            // Shows first that the step turned the leg, since otherwise a changed version would
            // prove little. The lower leg's own pose is not checked: its version has to change
            // because the bone above it moved.
            Assert.NotEqual(pose, leg.LocalRotation);
            Assert.NotEqual(legVersion, leg.Version);
            Assert.NotEqual(footVersion, foot.Version);
        }
    }

    [Fact]
    public void A_pose_set_by_hand_on_a_posed_bone_reads_back_until_the_animator_writes_again()
    {
        var (loop, a) = Walker();
        var arm = HumanoidRig.Bone(a, HumanBones.LeftUpperArm);
        // Read before both writes, so the later comparison shows that the two together changed the
        // version, not that each did.
        var version = arm.Version;
        var turned = Quaternion.Normalize(EulerMath.FromEuler(0f, 40f, 0f));
        arm.LocalRotation = turned;
        arm.LocalPosition = new Vector3(1f, 2f, 3f);

        Assert.Equal(turned, arm.LocalRotation);
        Assert.Equal(new Vector3(1f, 2f, 3f), arm.LocalPosition);
        // No step has run since the writes, so the world matrix must already include them.
        Assert.Equal(WorldFromLocals(arm), arm.LocalToWorld);
        Assert.NotEqual(version, arm.Version);
        loop.Step();
        // One step is enough for the animator to take the rotation back. The position set by hand
        // is not checked after it.
        Assert.NotEqual(turned, arm.LocalRotation);
    }

    [Fact]
    public void A_copy_of_a_walking_body_starts_from_its_current_pose()
    {
        var (loop, a) = Walker();
        // The loop is not stepped between copying and comparing, so the values read are those the
        // copy starts from and not a later frame of its own animation.
        var copy = loop.ActiveScene.Instantiate(a.GameObject);
        foreach (var name in HumanBones.All)
        {
            var bone = HumanoidRig.Bone(a, name);
            var copied = copy.Transform.FindDeep(name)!;
            Assert.Equal(bone.LocalPosition, copied.LocalPosition);
            Assert.Equal(bone.LocalRotation, copied.LocalRotation);
        }
    }

    /// <summary>
    /// Each string picks a branch of the switch in the test below. "controller cleared" has no case
    /// of its own and lands in the default, as would a misspelt or newly added entry.
    /// </summary>
    public static TheoryData<string> WaysOut => new() { "destroyed", "reparented", "controller cleared" };

    [Theory]
    [MemberData(nameof(WaysOut))]
    public void A_bone_taken_out_of_the_rig_keeps_its_pose_and_takes_changes(string way)
    {
        var (loop, a) = Walker();
        var arm = HumanoidRig.Bone(a, HumanBones.RightUpperArm);
        var elsewhere = new GameObject("elsewhere");
        loop.ActiveScene.Add(elsewhere);
        switch (way)
        {
            case "destroyed":
                loop.ActiveScene.Destroy(arm.GameObject);
                break;
            case "reparented":
                arm.SetParent(elsewhere.Transform, worldPositionStays: false);
                break;
            default:
                a.Controller = null;
                break;
        }

        loop.Step();
        // Recorded after one step, so whatever that frame does to the bone is already in the
        // values that the half second below is compared with.
        var (position, rotation) = (arm.LocalPosition, arm.LocalRotation);
        // Clearing the controller does not freeze the last walking pose: after the step this
        // bone's rotation is the identity.
        if (way == "controller cleared")
            Assert.Equal(Quaternion.Identity, rotation);
        // A reparented bone is left out because its rig goes on animating it, as
        // A_reparented_bone_is_still_animated_by_its_rig_as_before shows.
        if (way != "reparented")
        {
            // Nothing animates it any more: the pose stays as it was left.
            loop.RunSeconds(0.5);
            Assert.Equal(position, arm.LocalPosition);
            Assert.Equal(rotation, arm.LocalRotation);
        }

        // Holds for all three ways out. No step follows the write, so even the reparented bone
        // cannot be overwritten before it is read back.
        var turned = Quaternion.Normalize(EulerMath.FromEuler(10f, 20f, 30f));
        arm.LocalRotation = turned;
        Assert.Equal(turned, arm.LocalRotation);
        Assert.Equal(WorldFromLocals(arm), arm.LocalToWorld);
    }

    [Fact]
    public void A_reparented_bone_is_still_animated_by_its_rig_as_before()
    {
        var (loop, a) = Walker();
        var leg = HumanoidRig.Bone(a, HumanBones.LeftUpperLeg);
        var elsewhere = new GameObject("elsewhere");
        loop.ActiveScene.Add(elsewhere);
        leg.SetParent(elsewhere.Transform, worldPositionStays: false);
        var before = leg.LocalRotation;
        loop.Step();
        Assert.NotEqual(before, leg.LocalRotation);
        // WorldFromLocals climbs through the new parent, so this also fails if the world matrix
        // still follows the old hierarchy.
        Assert.Equal(WorldFromLocals(leg), leg.LocalToWorld);
    }

    [Fact]
    public void A_new_controller_binds_the_bones_again_from_their_rest()
    {
        var (loop, a) = Walker();
        var leg = HumanoidRig.Bone(a, HumanBones.LeftUpperLeg);
        a.Controller = HumanoidRig.FullController();
        // Set again after the swap, so that the angle checked below comes from walking under the
        // new controller.
        a.SetFloat("WalkSpeed", 1f);
        loop.RunSeconds(0.5);
        Assert.True(HumanoidRig.AngleFromRest(leg) > 0.1f);
        // Offers the matrix for caching just before the step, so the last check would catch a
        // newly bound bone whose cached value is not renewed.
        _ = leg.LocalToWorld;
        loop.Step();
        Assert.Equal(WorldFromLocals(leg), leg.LocalToWorld);
    }

    /// <summary>
    /// Turns and moves the head before it may throw, so a failing frame leaves a half-made pose
    /// behind for the next frame to deal with. The state is empty: the motion remembers nothing
    /// between frames itself.
    /// </summary>
    private sealed class NodThenFail : Motion<NodThenFail.State>
    {
        public bool Fail { get; set; }

        protected override void Evaluate(MotionContext context, State state)
        {
            context.Rotate(HumanBones.Head, 10f);
            context.Move(HumanBones.Head, new Vector3(0f, 0.1f, 0f));
            if (Fail)
                throw new InvalidOperationException("stopped half-way");
        }

        public sealed class State
        {
        }
    }

    [Fact]
    public void A_frame_whose_motions_stopped_half_way_leaves_nothing_of_its_pose_to_the_next()
    {
        var loop = TestLoop.Create();
        var nod = new NodThenFail();
        var a = HumanoidRig.Spawn(loop.ActiveScene, new AnimatorController("nod").AddMotion(nod));
        var head = HumanoidRig.Bone(a, HumanBones.Head);
        // Read before the first step, while no motion has moved the head yet.
        var rest = head.LocalPosition;
        loop.Step();
        var (position, rotation) = (head.LocalPosition, head.LocalRotation);

        // Three frames in all: a good one, a failing one and a good one. The exception must not
        // come out of Step, or the test would end here.
        nod.Fail = true;
        loop.Step();
        nod.Fail = false;
        loop.Step();

        // Ties the first frame to one single offset of 0.1. Had the failed frame's share been
        // carried over, the third could end at rest + 0.2 and no longer match the first.
        Assert.Equal(rest + new Vector3(0f, 0.1f, 0f), position);
        Assert.Equal(position, head.LocalPosition);
        Assert.Equal(rotation, head.LocalRotation);
    }
}
