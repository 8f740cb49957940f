/*
 * Fixes the conventions of EulerMath: the sense and order of pitch, yaw and roll, the way back
 * from a rotation to angles, the wrapping of angles and the building of a rotation from a
 * direction. Results are compared as rotated vectors or as the angle between two rotations
 * wherever different numbers can mean the same pose. The wrapping test is stricter and compares
 * bits with a plain remainder.
 */
using System.Numerics;

namespace Crowdscope.Engine.Tests;

public class EulerMathTests
{
    /// <summary>
    /// The dot product of two unit quaternions is the cosine of half the angle between them: 0.7071
    /// gives 45°, doubled to 90°. Abs is needed because q and -q are the same rotation, and Min
    /// because rounding can lift the dot above 1, where Acos returns NaN.
    /// </summary>
    private static float AngleBetween(Quaternion a, Quaternion b)
    {
        var dot = MathF.Min(1f, MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))));
        return 2f * MathF.Acos(dot) * 180f / MathF.PI;
    }

    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void Positive_pitch_looks_down_and_positive_yaw_turns_right_with_yaw_applied_last()
    {
        // Forward is +z. Ten degrees of pitch give about (0, -0.174, 0.985).
        var down = Vector3.Transform(Vector3.UnitZ, EulerMath.FromEuler(10, 0, 0));
        Assert.True(down.Y < 0);
        AssertNear(new Vector3(0, -MathF.Sin(10f * MathF.PI / 180f), MathF.Cos(10f * MathF.PI / 180f)), down);
        AssertNear(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, EulerMath.FromEuler(0, 90, 0)));
        AssertNear(-Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, EulerMath.FromEuler(0, -90, 0)));
        // Pitch about the object's own right axis, then yaw about the world up: looks right and down.
        var rightAndDown = Vector3.Transform(Vector3.UnitZ, EulerMath.FromEuler(10, 90, 0));
        // The order shows here: pitch first tips forward down and yaw then swings it to +x, giving
        // about (0.985, -0.174, 0). With yaw first, forward would lie on the pitch axis and stay
        // at (1, 0, 0).
        AssertNear(new Vector3(MathF.Cos(10f * MathF.PI / 180f), -MathF.Sin(10f * MathF.PI / 180f), 0), rightAndDown);
        // Roll turns about forward only: forward stays.
        AssertNear(Vector3.UnitZ, Vector3.Transform(Vector3.UnitZ, EulerMath.FromEuler(0, 0, 35)));
    }

    /// <summary>
    /// These pitches lie strictly within 90° of level (350 is -10, 271 is -89), where the three
    /// angles of a rotation are unique and can be expected back.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(10f, 0f, 0f)]
    [InlineData(350f, 20f, 0f)]
    [InlineData(30f, 200f, 45f)]
    [InlineData(89f, 123f, 321f)]
    [InlineData(271f, 359f, 1f)]
    [InlineData(45f, 90f, 180f)]
    public void Angles_of_ordinary_rotations_come_back_as_they_were(float x, float y, float z)
    {
        var back = EulerMath.ToEuler(EulerMath.FromEuler(x, y, z));
        // The difference is wrapped before comparing, so that 359.999 read back for 0 counts as
        // close and not as a whole turn off.
        Assert.Equal(0f, EulerMath.Wrap180(back.X - x), 2);
        Assert.Equal(0f, EulerMath.Wrap180(back.Y - y), 2);
        Assert.Equal(0f, EulerMath.Wrap180(back.Z - z), 2);
        Assert.All(new[] { back.X, back.Y, back.Z }, a => Assert.InRange(a, 0f, 359.9999f));
    }

    /// <summary>
    /// Here the angles themselves may change. A pitch of 120, 30, 10 is the same rotation as 60,
    /// 210, 190, and at a pitch of ±90 yaw and roll turn about the same axis, so only their
    /// combination is fixed. The test therefore compares rotations, and the rows close to 90 probe
    /// the switch between the two cases.
    /// </summary>
    [Theory]
    [InlineData(120f, 30f, 10f)]
    [InlineData(-200f, 720f, -45f)]
    [InlineData(90f, 30f, 0f)]
    [InlineData(-90f, 10f, 20f)]
    [InlineData(89.5f, 40f, 10f)]
    [InlineData(89.9f, 40f, 10f)]
    [InlineData(-89.9f, 200f, 70f)]
    [InlineData(89.99f, 10f, 80f)]
    [InlineData(-89.995f, 300f, 33f)]
    [InlineData(90f, 0f, 60f)]
    public void Any_angles_read_back_give_the_same_rotation(float x, float y, float z)
    {
        var q = EulerMath.FromEuler(x, y, z);
        var again = EulerMath.FromEuler(EulerMath.ToEuler(q));
        Assert.True(AngleBetween(q, again) < 0.01f, $"off by {AngleBetween(q, again)} degrees");
    }

    /// <summary>
    /// Wrap360 gives 0 up to but not including 360, and Wrap180 gives -180 exclusive to 180
    /// inclusive, so -180 becomes 180. The last row is rounded up to a whole turn and so to 0.
    /// </summary>
    [Theory]
    [InlineData(-10f, 350f, -10f)]
    [InlineData(360f, 0f, 0f)]
    [InlineData(725f, 5f, 5f)]
    [InlineData(190f, 190f, -170f)]
    [InlineData(180f, 180f, 180f)]
    [InlineData(-180f, 180f, 180f)]
    [InlineData(359.9999f, 0f, 0f)]
    public void Angles_wrap_into_their_ranges(float degrees, float wrapped360, float wrapped180)
    {
        Assert.Equal(wrapped360, EulerMath.Wrap360(degrees), 3);
        Assert.Equal(wrapped180, EulerMath.Wrap180(degrees), 3);
    }

    [Fact]
    public void Wrapping_gives_the_remainder_bit_for_bit_around_whole_turns()
    {
        static float ByRemainder(float degrees)
        {
            var a = degrees % 360f;
            if (a < 0f)
                a += 360f;
            // A tiny negative input plus 360 can round to 360 itself, outside the range; values
            // this close to a full turn therefore become 0.
            return a >= 359.9995f ? 0f : a;
        }

        foreach (var turn in new[] { -720f, -360f, 0f, 360f, 720f })
        {
            for (var step = -3; step <= 3; step++)
            {
                // Starting one float above the turn and moving by step covers the seven
                // neighbouring floats from two below to four above; step -1 lands on the turn
                // itself.
                var near = MathF.BitIncrement(turn);
                for (var i = 0; i < Math.Abs(step); i++)
                    near = step < 0 ? MathF.BitDecrement(near) : MathF.BitIncrement(near);
                // Comparing bits also tells -0 from 0, which == does not: the remainder of -0 is
                // -0, and Wrap360 must return the same.
                foreach (var d in new[] { near, turn + step * 0.37f, turn - 1e-4f, -0f })
                    Assert.Equal(BitConverter.SingleToInt32Bits(ByRemainder(d)), BitConverter.SingleToInt32Bits(EulerMath.Wrap360(d)));
            }
        }
    }

    [Theory]
    [InlineData(1f, 0f, 0f)]
    [InlineData(0f, 0f, -1f)]
    [InlineData(0.3f, -0.5f, 0.8f)]
    [InlineData(0f, 1f, 0f)]
    [InlineData(0f, -1f, 0f)]
    public void LookRotation_points_forward_along_the_direction_with_up_kept_upright(float x, float y, float z)
    {
        var dir = Vector3.Normalize(new Vector3(x, y, z));
        var q = EulerMath.LookRotation(dir, Vector3.UnitY);
        AssertNear(dir, Vector3.Transform(Vector3.UnitZ, q));
        var right = Vector3.Transform(Vector3.UnitX, q);
        // Straight up and down are parallel to the given up vector, which then says nothing about
        // roll, so only the forward direction is checked for them.
        if (MathF.Abs(dir.Y) < 0.99f)
            Assert.Equal(0f, right.Y, 4); // no roll
    }
}
