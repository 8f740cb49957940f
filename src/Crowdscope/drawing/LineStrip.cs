using System.Numerics;

namespace Crowdscope;

/// <summary>A line through world points as a flat strip turned towards the viewer: two corners per point.</summary>
public static class LineStrip
{
    /// <summary>Fills corners with (left, right) per point; false when the line cannot be drawn.</summary>
    public static bool Build(IReadOnlyList<Vector3> points, float width, Vector3 viewPosition, List<(Vector3 Left, Vector3 Right)> corners)
    {
        corners.Clear();
        if (points.Count < 2 || !(width > 0f))
            return false;
        var half = width * 0.5f;
        for (var i = 0; i < points.Count; i++)
        {
            var along = points[Math.Min(i + 1, points.Count - 1)] - points[Math.Max(i - 1, 0)];
            var side = Vector3.Cross(along, viewPosition - points[i]);
            side = side.LengthSquared() > 1e-12f ? Vector3.Normalize(side) * half : Vector3.Zero;
            corners.Add((points[i] - side, points[i] + side));
        }

        return true;
    }
}
