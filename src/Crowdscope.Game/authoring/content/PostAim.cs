using System.Numerics;
using Crowdscope.Engine;

namespace Crowdscope.Game;

/// <summary>
/// What the rifle sees from a post: the main camera sits 2 up and 5 behind the rig and looks
/// 10° further down than the aim; the aim's pitch and yaw stay within the post's limits.
/// </summary>
public static class PostAim
{
    public static readonly Vector3 CameraOffset = new(0f, 2f, -5f);
    public static readonly Vector3 CameraTilt = new(10f, 0f, 0f);

    /// <summary>
    /// Whether some aim within the limits puts the centre of the view within
    /// <paramref name="tolerance"/> of the ground point. The camera stays in the vertical plane
    /// of the aim's yaw, so only the yaw towards the point can reach it; the pitch is searched.
    /// </summary>
    public static bool CanAimAt(SniperPos post, Vector3 ground, float tolerance) =>
        CanAimAt(post.Transform.Position, post.ClampX, post.ClampY, post.UseYDelta, ground, tolerance);

    public static bool CanAimAt(Vector3 postPosition, int[] clampX, int[] clampY, bool useYDelta, Vector3 ground, float tolerance)
    {
        var flat = new Vector2(ground.X - postPosition.X, ground.Z - postPosition.Z);
        var yaw = MathF.Atan2(flat.X, flat.Y) * 180f / MathF.PI;
        yaw = useYDelta ? EulerMath.Wrap360(yaw + 180f) - 180f : EulerMath.Wrap360(yaw);
        var slack = tolerance / MathF.Max(1f, flat.Length()) * 180f / MathF.PI;
        if (yaw < clampY[0] - slack || yaw > clampY[1] + slack)
            return false;
        yaw = Math.Clamp(yaw, clampY[0], clampY[1]);
        var rig = new GameObject("aim");
        var camera = new GameObject("camera");
        camera.Transform.SetParent(rig.Transform, false);
        camera.Transform.LocalPosition = CameraOffset;
        camera.Transform.LocalEulerAngles = CameraTilt;
        rig.Transform.Position = postPosition;
        for (var pitch = (float)clampX[0]; pitch <= clampX[1]; pitch += 0.25f)
        {
            rig.Transform.LocalEulerAngles = new Vector3(pitch, yaw, 0f);
            if (GroundHit(camera.Transform) is { } hit && Vector3.Distance(hit, ground) <= tolerance)
                return true;
        }

        return false;
    }

    /// <summary>Where the centre of the view meets the ground plane (y = 0), or null when it looks above it.</summary>
    public static Vector3? GroundHit(Transform camera)
    {
        var from = camera.Position;
        var dir = camera.Forward;
        if (dir.Y >= -1e-4f)
            return null;
        var t = -from.Y / dir.Y;
        return from + dir * t;
    }
}
