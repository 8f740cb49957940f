using System.Numerics;

namespace Crowdscope.Engine;

/// <summary>Euler angles in degrees (x pitch, y yaw, z roll; roll applied first, yaw last).</summary>
public static class EulerMath
{
    private const float Deg = 180f / MathF.PI;
    internal const float Rad = MathF.PI / 180f;

    public static Quaternion FromEuler(Vector3 degrees) =>
        Quaternion.CreateFromYawPitchRoll(degrees.Y * Rad, degrees.X * Rad, degrees.Z * Rad);

    public static Quaternion FromEuler(float x, float y, float z) => FromEuler(new Vector3(x, y, z));

    /// <summary>The yaw of <see cref="ToEuler"/> alone (the same value), for code that turns about y every frame.</summary>
    public static float YawOf(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        double qx = q.X, qy = q.Y, qz = q.Z, qw = q.W;
        var forwardX = 2 * (qx * qz + qw * qy);
        var forwardZ = 1 - 2 * (qx * qx + qy * qy);
        var horizontal = Math.Sqrt(forwardX * forwardX + forwardZ * forwardZ);
        var y = horizontal < 1e-4 ? 2 * Math.Atan2(qy, qw) : Math.Atan2(forwardX, forwardZ);
        return Wrap360((float)(y * Deg));
    }

    /// <summary>Angles of a rotation, each in [0, 360).</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        double qx = q.X, qy = q.Y, qz = q.Z, qw = q.W;
        // Forward (+z) turned by q gives pitch and yaw; pitch from atan2 keeps its precision near the poles.
        var forwardX = 2 * (qx * qz + qw * qy);
        var forwardY = 2 * (qy * qz - qw * qx);
        var forwardZ = 1 - 2 * (qx * qx + qy * qy);
        var horizontal = Math.Sqrt(forwardX * forwardX + forwardZ * forwardZ);
        var x = Math.Atan2(-forwardY, horizontal);
        double y, z;
        if (horizontal < 1e-4)
        {
            // Looking straight up or down: yaw and roll turn about the same axis; put it all in yaw.
            y = 2 * Math.Atan2(qy, qw);
            z = 0;
        }
        else
        {
            y = Math.Atan2(forwardX, forwardZ);
            z = Math.Atan2(2 * (qw * qz + qx * qy), 1 - 2 * (qx * qx + qz * qz));
        }

        return new Vector3(Wrap360((float)(x * Deg)), Wrap360((float)(y * Deg)), Wrap360((float)(z * Deg)));
    }

    /// <summary>An angle in [0, 360).</summary>
    public static float Wrap360(float degrees)
    {
        // The remainder of an angle within a turn either side of zero is the angle itself; skipping
        // it saves a library call (the turning agents wrap a difference of angles every frame).
        var a = degrees > -360f && degrees < 360f ? degrees : degrees % 360f;
        if (a < 0f)
            a += 360f;
        return a >= 359.9995f ? 0f : a;
    }

    /// <summary>An angle in (-180, 180].</summary>
    public static float Wrap180(float degrees)
    {
        var a = Wrap360(degrees);
        return a > 180f ? a - 360f : a;
    }

    /// <summary>The rotation whose forward (+z) is the direction and whose up leans to the given up.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        forward = Vector3.Normalize(forward);
        var right = Vector3.Cross(up, forward);
        if (right.LengthSquared() < 1e-10f)
            right = Vector3.Cross(Vector3.UnitX, forward);
        right = Vector3.Normalize(right);
        var newUp = Vector3.Cross(forward, right);
        // Rows are the images of the unit axes (row-vector convention).
        var m = new Matrix4x4(
            right.X, right.Y, right.Z, 0,
            newUp.X, newUp.Y, newUp.Z, 0,
            forward.X, forward.Y, forward.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }
}
