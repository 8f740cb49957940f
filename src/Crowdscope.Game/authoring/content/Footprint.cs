using System.Numerics;

namespace Crowdscope.Game;

/// <summary>The ground an obstacle covers, seen from above (x, z): a circle, or a box turned by a yaw.</summary>
public sealed record Footprint(Vector2 Center, float Radius, Vector2 HalfSize, float Yaw)
{
    public static Footprint Circle(float x, float z, float radius) => new(new Vector2(x, z), radius, Vector2.Zero, 0f);

    public static Footprint Box(float x, float z, float width, float depth, float yaw = 0f) =>
        new(new Vector2(x, z), 0f, new Vector2(width, depth) / 2f, yaw);

    /// <summary>Distance from a ground point to the covered area (0 inside).</summary>
    public float DistanceTo(Vector2 p)
    {
        if (HalfSize == Vector2.Zero)
            return MathF.Max(0f, Vector2.Distance(p, Center) - Radius);
        var (sin, cos) = MathF.SinCos(-Yaw * MathF.PI / 180f);
        var d = p - Center;
        // Into the box's own axes: its x along the turned right, its z along the turned forward.
        var local = new Vector2(d.X * cos + d.Y * sin, -d.X * sin + d.Y * cos);
        var q = Vector2.Abs(local) - HalfSize;
        return Vector2.Max(q, Vector2.Zero).Length();
    }
}
