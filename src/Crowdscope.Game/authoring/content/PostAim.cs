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
    /// <paramref name="tolerance"/> of the ground point.
    /// </summary>
    public static bool CanAimAt(SniperPos post, Vector3 ground, float tolerance) =>
        TryAim(post.Transform.Position, post.ClampX, post.ClampY, post.UseYDelta, ground, tolerance, out _);

    /// <summary>
    /// The aim (rig Euler angles) within the limits that looks nearest the ground point, when it
    /// comes within <paramref name="tolerance"/>. The camera stays in the vertical plane of the
    /// aim's yaw, so only the yaw towards the point can reach it; the pitch is searched.
    /// </summary>
    public static bool TryAim(Vector3 postPosition, int[] clampX, int[] clampY, bool useYDelta, Vector3 ground, float tolerance, out Vector3 aim)
    {
        aim = default;
        var flat = new Vector2(ground.X - postPosition.X, ground.Z - postPosition.Z);
        var yaw = YawTowards(flat, useYDelta);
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
        var best = float.PositiveInfinity;
        for (var pitch = (float)clampX[0]; pitch <= clampX[1]; pitch += 0.25f)
        {
            rig.Transform.LocalEulerAngles = new Vector3(pitch, yaw, 0f);
            if (GroundHit(camera.Transform) is not { } hit || Vector3.Distance(hit, ground) >= best)
                continue;
            best = Vector3.Distance(hit, ground);
            aim = new Vector3(pitch, yaw, 0f);
        }

        return best <= tolerance;
    }

    /// <summary>Whether some aim within the post's limits puts the centre of the view exactly on the ground point.</summary>
    public static bool IsWithinLimits(SniperPos post, Vector3 ground) =>
        IsWithinLimits(post.Transform.Position, post.ClampX, post.ClampY, post.UseYDelta, ground);

    /// <summary>
    /// Whether some aim within the limits puts the centre of the view exactly on the ground point:
    /// the yaw towards the point lies within the yaw limits, and the point lies between where the
    /// view meets the ground at the lowest and at the highest allowed pitch. The camera stays in the
    /// vertical plane of the aim's yaw, and the lower it looks the nearer the view meets the ground.
    /// </summary>
    public static bool IsWithinLimits(Vector3 postPosition, int[] clampX, int[] clampY, bool useYDelta, Vector3 ground)
    {
        if (clampX.Length < 2 || clampY.Length < 2)
            return false;
        var flat = new Vector2(ground.X - postPosition.X, ground.Z - postPosition.Z);
        var yaw = YawTowards(flat, useYDelta);
        if (yaw < clampY[0] || yaw > clampY[1])
            return false;
        var distance = flat.Length();
        var far = ReachAlong(postPosition, clampX[0], yaw);
        var near = ReachAlong(postPosition, clampX[1], yaw);
        return near is { } n && distance >= n && (far is not { } f || distance <= f);
    }

    /// <summary>
    /// The ground a character standing at the spawn point can walk to on its first walk: points on
    /// a half-metre grid within the wander radius of it, reached from it over walkable points.
    /// </summary>
    public static List<Vector3> FirstWalkGround(Vector3 spawn, Func<Vector3, bool> walkable)
    {
        const float step = 0.5f;
        var cells = (int)MathF.Ceiling(Character.WanderRadius / step);
        var reached = new List<Vector3>();
        var seen = new HashSet<(int, int)> { (0, 0) };
        var open = new Queue<(int X, int Z)>();
        open.Enqueue((0, 0));
        while (open.Count > 0)
        {
            var (x, z) = open.Dequeue();
            var point = new Vector3(spawn.X + x * step, spawn.Y, spawn.Z + z * step);
            if (!walkable(point))
                continue;
            reached.Add(point);
            for (var dx = -1; dx <= 1; dx++)
            {
                for (var dz = -1; dz <= 1; dz++)
                {
                    var next = (x + dx, z + dz);
                    if ((next.Item1 * next.Item1 + next.Item2 * next.Item2) <= cells * cells && seen.Add(next))
                        open.Enqueue(next);
                }
            }
        }

        return reached;
    }

    /// <summary>How far from the post, along the aim's yaw, the centre of the view meets the ground (null above the horizon).</summary>
    private static float? ReachAlong(Vector3 postPosition, float pitch, float yaw)
    {
        var camera = CameraPosition(postPosition, new Vector3(pitch, yaw, 0f));
        var forward = Vector3.Transform(Vector3.UnitZ, EulerMath.FromEuler(new Vector3(pitch, yaw, 0f)) * EulerMath.FromEuler(CameraTilt));
        if (GroundHit(camera, forward) is not { } hit)
            return null;
        var direction = new Vector2(MathF.Sin(yaw * MathF.PI / 180f), MathF.Cos(yaw * MathF.PI / 180f));
        return Vector2.Dot(new Vector2(hit.X - postPosition.X, hit.Z - postPosition.Z), direction);
    }

    private static float YawTowards(Vector2 flat, bool useYDelta)
    {
        var yaw = MathF.Atan2(flat.X, flat.Y) * 180f / MathF.PI;
        return useYDelta ? EulerMath.Wrap360(yaw + 180f) - 180f : EulerMath.Wrap360(yaw);
    }

    /// <summary>Where the main camera is when the rig at the post takes the aim.</summary>
    public static Vector3 CameraPosition(Vector3 postPosition, Vector3 aim) =>
        postPosition + Vector3.Transform(CameraOffset, EulerMath.FromEuler(aim));

    /// <summary>Where the centre of the view meets the ground plane (y = 0), or null when it looks above it.</summary>
    public static Vector3? GroundHit(Transform camera) => GroundHit(camera.Position, camera.Forward);

    /// <summary>Where a line of sight from the point along the direction meets the ground plane (y = 0), or null when it looks above it.</summary>
    private static Vector3? GroundHit(Vector3 from, Vector3 dir)
    {
        if (dir.Y >= -1e-4f)
            return null;
        var t = -from.Y / dir.Y;
        return from + dir * t;
    }
}
