/*
 * Builds axis-aligned boxes from points and grows or transforms them, returning a new box each
 * time. Min is expected not to exceed Max on any axis; the constructor does not check this, while
 * FromPoints ensures it by taking the extremes per axis.
 */
using System.Numerics;

namespace Crowdscope.Engine;

/// <summary>An axis-aligned box given by its lowest and highest corners.</summary>
public readonly record struct MeshBounds(Vector3 Min, Vector3 Max)
{
    /// <summary>
    /// A zero-size box at the origin, not a neutral start: encapsulating a point into it keeps the
    /// origin inside too.
    /// </summary>
    public static readonly MeshBounds Empty = new(Vector3.Zero, Vector3.Zero);

    public Vector3 Center => (Min + Max) * 0.5f;

    public Vector3 Size => Max - Min;

    public Vector3 Extents => Size * 0.5f;

    public static MeshBounds FromPoints(ReadOnlySpan<Vector3> points)
    {
        if (points.IsEmpty)
            return Empty;
        var min = points[0];
        var max = points[0];
        foreach (var p in points)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }

        return new MeshBounds(min, max);
    }

    public bool Contains(Vector3 p) =>
        p.X >= Min.X && p.Y >= Min.Y && p.Z >= Min.Z && p.X <= Max.X && p.Y <= Max.Y && p.Z <= Max.Z;

    public MeshBounds Encapsulate(Vector3 p) => new(Vector3.Min(Min, p), Vector3.Max(Max, p));

    public MeshBounds Encapsulate(MeshBounds other) => new(Vector3.Min(Min, other.Min), Vector3.Max(Max, other.Max));

    /// <summary>The box around this box's eight corners after a transformation (row-vector matrix).</summary>
    public MeshBounds Transformed(Matrix4x4 m)
    {
        var first = Vector3.Transform(Min, m);
        var result = new MeshBounds(first, first);
        for (var i = 1; i < 8; i++)
        {
            // The bits of i pick the corner: 5 (binary 101) takes Max.X, Min.Y, Max.Z. Corner 0 is
            // Min, already used as the seed.
            var corner = new Vector3((i & 1) == 0 ? Min.X : Max.X, (i & 2) == 0 ? Min.Y : Max.Y, (i & 4) == 0 ? Min.Z : Max.Z);
            result = result.Encapsulate(Vector3.Transform(corner, m));
        }

        return result;
    }
}
