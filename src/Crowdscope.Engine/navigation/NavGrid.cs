using System.Numerics;

namespace Crowdscope.Engine;

/// <summary>
/// The baked walkable area: square cells on the ground plane, each walkable or not, with the
/// ground height. Every point of a walkable cell keeps at least the agent radius from obstacles,
/// so a path that crosses only walkable cells never brings an agent into one.
/// </summary>
internal sealed class NavGrid
{
    // Points found inside a cell stay this fraction of a cell off its edges, so that they map back to it.
    private const float Inset = 1e-3f;

    public NavGrid(Vector2 origin, float cellSize, int width, int height, bool[] walkable, float[] heights, float agentRadius)
    {
        Origin = origin;
        CellSize = cellSize;
        Width = width;
        Height = height;
        Walkable = walkable;
        Heights = heights;
        AgentRadius = agentRadius;
    }

    public static NavGrid Empty { get; } = new(Vector2.Zero, 1f, 0, 0, Array.Empty<bool>(), Array.Empty<float>(), 0f);

    /// <summary>World x, z of the corner of cell (0, 0).</summary>
    public Vector2 Origin { get; }

    public float CellSize { get; }

    public int Width { get; }

    public int Height { get; }

    public bool[] Walkable { get; }

    public float[] Heights { get; }

    public float AgentRadius { get; }

    public int Index(int x, int z) => z * Width + x;

    public bool InGrid(int x, int z) => x >= 0 && z >= 0 && x < Width && z < Height;

    public bool IsWalkable(int x, int z) => InGrid(x, z) && Walkable[Index(x, z)];

    public (int X, int Z) CellOf(Vector2 point)
    {
        var u = (point - Origin) / CellSize;
        return ((int)MathF.Floor(u.X), (int)MathF.Floor(u.Y));
    }

    public Vector2 CellCenter(int x, int z) => Origin + new Vector2(x + 0.5f, z + 0.5f) * CellSize;

    public bool IsWalkablePoint(Vector2 point)
    {
        if (!IsFinite(point))
            return false;
        var (x, z) = CellOf(point);
        return IsWalkable(x, z);
    }

    /// <summary>Ground height under a point of the area (NaN off it).</summary>
    public float HeightAt(Vector2 point)
    {
        var (x, z) = CellOf(point);
        return HeightAtCell(x, z);
    }

    /// <summary>Ground height of a cell (NaN off the area).</summary>
    public float HeightAtCell(int x, int z) => IsWalkable(x, z) ? Heights[Index(x, z)] : float.NaN;

    /// <summary>
    /// The point of a cell nearest to p, kept just inside the cell where the ground beyond is not
    /// walkable: a point on such an edge, moved through an object's matrix, could read back off the area.
    /// </summary>
    public Vector2 ClosestPointInCell(int x, int z, Vector2 p)
    {
        var min = Origin + new Vector2(x, z) * CellSize;
        var inset = CellSize * Inset;
        var q = Vector2.Clamp(p, min, min + new Vector2(CellSize - inset));
        if (q.X < min.X + inset && !IsWalkable(x - 1, z))
            q.X = min.X + inset;
        if (q.Y < min.Y + inset && !IsWalkable(x, z - 1))
            q.Y = min.Y + inset;
        // Rounding can put a point on the low edge into the cell below; move it inside then.
        return CellOf(q) == (x, z) ? q : Vector2.Clamp(p, min + new Vector2(inset), min + new Vector2(CellSize - inset));
    }

    /// <summary>
    /// Whether the segment a-b crosses walkable cells only. Every cell the segment touches is
    /// checked, including both side cells where it passes exactly through a cell corner.
    /// </summary>
    public bool HasLineOfSight(Vector2 a, Vector2 b)
    {
        var ua = (a - Origin) / CellSize;
        var ub = (b - Origin) / CellSize;
        int x = (int)MathF.Floor(ua.X), z = (int)MathF.Floor(ua.Y);
        int endX = (int)MathF.Floor(ub.X), endZ = (int)MathF.Floor(ub.Y);
        if (!IsWalkable(x, z))
            return false;
        var dx = ub.X - ua.X;
        var dz = ub.Y - ua.Y;
        var stepX = Math.Sign(dx);
        var stepZ = Math.Sign(dz);
        var deltaX = stepX != 0 ? 1f / MathF.Abs(dx) : float.PositiveInfinity;
        var deltaZ = stepZ != 0 ? 1f / MathF.Abs(dz) : float.PositiveInfinity;
        var nextX = stepX > 0 ? (x + 1 - ua.X) * deltaX : stepX < 0 ? (ua.X - x) * deltaX : float.PositiveInfinity;
        var nextZ = stepZ > 0 ? (z + 1 - ua.Y) * deltaZ : stepZ < 0 ? (ua.Y - z) * deltaZ : float.PositiveInfinity;
        var remaining = Math.Abs(endX - x) + Math.Abs(endZ - z);
        while (remaining > 0)
        {
            if (MathF.Abs(nextX - nextZ) < 1e-6f)
            {
                if (!IsWalkable(x + stepX, z) || !IsWalkable(x, z + stepZ))
                    return false;
                x += stepX;
                z += stepZ;
                nextX += deltaX;
                nextZ += deltaZ;
                remaining -= 2;
            }
            else if (nextX < nextZ)
            {
                x += stepX;
                nextX += deltaX;
                remaining--;
            }
            else
            {
                z += stepZ;
                nextZ += deltaZ;
                remaining--;
            }

            if (!IsWalkable(x, z))
                return false;
        }

        return IsWalkable(endX, endZ);
    }

    /// <summary>The walkable point nearest to p (3D distance, at ground height) within maxDistance.</summary>
    public bool SampleNearest(Vector3 p, float maxDistance, out Vector3 position, out float distance)
    {
        position = default;
        distance = 0f;
        if (Width == 0 || !(maxDistance >= 0f) || !float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z))
            return false;
        var flat = PlanarGeometry.Flatten(p);
        var gridMax = Origin + new Vector2(Width, Height) * CellSize;
        var clamped = Vector2.Clamp(flat, Origin, gridMax);
        var outside = Vector2.Distance(flat, clamped);
        if (outside > maxDistance)
            return false;
        var (cx, cz) = CellOf(clamped);
        cx = Math.Clamp(cx, 0, Width - 1);
        cz = Math.Clamp(cz, 0, Height - 1);
        var bestSquared = float.PositiveInfinity;
        var best = Vector3.Zero;
        var rings = Math.Max(Width, Height);
        for (var k = 0; k <= rings; k++)
        {
            // Nothing in ring k lies nearer than this (the clamped point is the grid's point nearest to p).
            var ringGap = MathF.Max(0, k - 1) * CellSize;
            var lowerSquared = outside * outside + ringGap * ringGap;
            if (lowerSquared > bestSquared || lowerSquared > maxDistance * maxDistance)
                break;
            if (k == 0)
            {
                Consider(cx, cz);
                continue;
            }

            int x0 = Math.Max(cx - k, 0), x1 = Math.Min(cx + k, Width - 1);
            int z0 = Math.Max(cz - k + 1, 0), z1 = Math.Min(cz + k - 1, Height - 1);
            for (var x = x0; x <= x1; x++)
            {
                if (cz - k >= 0)
                    Consider(x, cz - k);
                if (cz + k < Height)
                    Consider(x, cz + k);
            }

            for (var z = z0; z <= z1; z++)
            {
                if (cx - k >= 0)
                    Consider(cx - k, z);
                if (cx + k < Width)
                    Consider(cx + k, z);
            }
        }

        if (!(bestSquared <= maxDistance * maxDistance))
            return false;
        position = best;
        distance = MathF.Sqrt(bestSquared);
        return true;

        void Consider(int x, int z)
        {
            var index = Index(x, z);
            if (!Walkable[index])
                return;
            var q = ClosestPointInCell(x, z, flat);
            var dy = p.Y - Heights[index];
            var d = Vector2.DistanceSquared(q, flat) + dy * dy;
            if (d < bestSquared)
            {
                bestSquared = d;
                best = new Vector3(q.X, Heights[index], q.Y);
            }
        }
    }

    private static bool IsFinite(Vector2 v) => float.IsFinite(v.X) && float.IsFinite(v.Y);
}
