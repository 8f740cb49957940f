using System.Numerics;
using Crowdscope.Engine;

namespace Crowdscope.Game;

/// <summary>Turns for pieces that lie along a direction (round shapes stand along +y).</summary>
public static class Orient
{
    /// <summary>Euler degrees that turn +y onto the direction.</summary>
    public static Vector3 AlongY(Vector3 direction)
    {
        var d = Vector3.Normalize(direction);
        var pitch = MathF.Acos(Math.Clamp(d.Y, -1f, 1f)) * 180f / MathF.PI;
        var yaw = MathF.Abs(d.X) < 1e-6f && MathF.Abs(d.Z) < 1e-6f ? 0f : MathF.Atan2(d.X, d.Z) * 180f / MathF.PI;
        return new Vector3(pitch, yaw, 0f);
    }

    /// <summary>A capsule from one point to another, of the given radius.</summary>
    public static Piece Limb(Vector3 from, Vector3 to, float radius, Color32 color, int segments = 10)
    {
        var length = Vector3.Distance(from, to);
        var source = MeshSource.Capsule(radius, Math.Max(length + 2 * radius, 2 * radius), segments);
        return new Piece(source, (from + to) / 2f, color).Turned(AlongY(to - from));
    }

    /// <summary>A cylinder from one point to another.</summary>
    public static Piece Rod(Vector3 from, Vector3 to, float radius, Color32 color, int segments = 8)
    {
        var source = MeshSource.Cylinder(radius, Vector3.Distance(from, to), segments);
        return new Piece(source, (from + to) / 2f, color).Turned(AlongY(to - from));
    }
}
