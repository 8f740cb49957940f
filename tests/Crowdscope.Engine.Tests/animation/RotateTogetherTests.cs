using System.Numerics;
using Crowdscope.Engine;
using AxisTurn = Crowdscope.Engine.MotionContext.AxisTurn;

namespace Crowdscope.Engine.Tests;

/// <summary>
/// Turns added together (their sines worked out in vectors) leave every bone exactly where the
/// same turns added one by one leave it, to the bit: a crowd's run must not change when its walk
/// is worked out faster.
/// </summary>
public class RotateTogetherTests
{
    private static readonly HumanBone[] Bones = Enum.GetValues<HumanBone>();

    public static TheoryData<string, float[]> AngleSets => new()
    {
        { "a walk's angles", new[] { 23.5f, 31f, 4.2f, -17.8f, 15f, 5.1f, 3f, -6.4f, -1.5f } },
        { "zeros of both signs among them", new[] { 0f, -0f, 12f, 0f, -33.3f, -0f, 7f, 0f, 1f, 0f } },
        { "half a turn and more, where the mirror is worked out on its own", new[] { 179.9f, 181f, -270f, 359f, 540f, -725f, 90f, 12f } },
        { "tiny and denormal angles, turned one by one", new[] { 1e-6f, -3e-9f, 1e-30f, 1e-41f, 4f, 8f, -1e-40f, 2f, 0.5f } },
        { "not finite, turned one by one", new[] { float.NaN, 10f, float.PositiveInfinity, -5f, 3f, 1e9f, 2f, 1f } },
        { "more than one vector", Enumerable.Range(0, 20).Select(i => (i * 37 % 23 - 11) * 4.7f).ToArray() },
        { "many angles of every size", ManyAngles() },
    };

    // Seeded, so that a failure names the same angles again; from hundredths of a degree to a few turns.
    private static float[] ManyAngles()
    {
        var random = new Random(11);
        return Enumerable.Range(0, 400).Select(_ => (float)((random.NextDouble() * 2 - 1) * Math.Pow(10, random.Next(-2, 3)))).ToArray();
    }

    [Theory]
    [MemberData(nameof(AngleSets))]
    public void Turns_added_together_pose_the_bones_as_turns_added_one_by_one(string what, float[] degrees)
    {
        var turns = TurnsFor(degrees);
        var together = Pose(context => context.RotateTogether(turns));
        var oneByOne = Pose(context =>
        {
            foreach (var t in turns)
                AddAlone(context, t);
        });

        for (var i = 0; i < Bones.Length; i++)
        {
            Assert.True(SameBits(oneByOne[i], together[i]), $"{what}: {Bones[i]} {together[i]}, one by one {oneByOne[i]}");
        }
    }

    /// <summary>Every kind of turn in turn: a pitch, a yaw, a mirrored pair, a pair turned alike, over the bones in a cycle.</summary>
    private static AxisTurn[] TurnsFor(float[] degrees)
    {
        var turns = new AxisTurn[degrees.Length];
        for (var i = 0; i < degrees.Length; i++)
        {
            var bone = Bones[i % Bones.Length];
            var other = Bones[(i + 5) % Bones.Length];
            turns[i] = (i % 4) switch
            {
                0 => AxisTurn.Pitch(bone, degrees[i]),
                1 => AxisTurn.Yaw(bone, degrees[i]),
                2 => AxisTurn.PitchMirrored(bone, other, degrees[i]),
                _ => AxisTurn.PitchBoth(bone, other, degrees[i]),
            };
        }

        return turns;
    }

    // The plain calls, as the motions made them before turns were added together.
    private static void AddAlone(MotionContext context, AxisTurn t)
    {
        switch (t.Pair)
        {
            case MotionContext.PairKind.Mirrored:
                context.Rotate(t.Bone, t.Degrees);
                context.Rotate(t.Other, -t.Degrees);
                break;
            case MotionContext.PairKind.Same:
                context.Rotate(t.Bone, t.Degrees);
                context.Rotate(t.Other, t.Degrees);
                break;
            default:
                if (t.AboutY)
                    context.Rotate(t.Bone, 0f, t.Degrees);
                else
                    context.Rotate(t.Bone, t.Degrees);
                break;
        }
    }

    private static Quaternion[] Pose(Action<MotionContext> turn)
    {
        var body = HumanoidRig.Build("body");
        var animator = body.AddComponent<Animator>();
        var rig = new AnimatorRig(body.Transform);
        var context = new MotionContext(animator, rig);
        rig.BeginFrame();
        turn(context);
        rig.Write();
        return Bones.Select(b => body.Transform.FindDeep(HumanBones.All[(int)b])!.LocalRotation).ToArray();
    }

    private static bool SameBits(Quaternion a, Quaternion b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z)
        && BitConverter.SingleToInt32Bits(a.W) == BitConverter.SingleToInt32Bits(b.W);
}
