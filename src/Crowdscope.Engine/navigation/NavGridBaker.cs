/*
 * Turns ground pieces and obstacles into one NavGrid, keeping no state between calls. Bake settles
 * a single cell size and radius for all pieces and lays a grid over their joint bounds.
 * RasterizeGround then marks ground cells and heights, Erode derives the walkable cells from them,
 * and CutObstacle clears more of those. The arrays share the index z * width + x, and the steps
 * depend on their order, since each works on what the one before has left.
 */
using System.Numerics;

namespace Crowdscope.Engine;

/// <summary>
/// Bakes the walkable grid: cells whose centre lies on a ground piece, shrunk by the agent radius
/// from the ground's outer edges, minus every cell that any point of which comes nearer than the
/// agent radius to an obstacle's footprint.
/// </summary>
internal static class NavGridBaker
{
    public const float MinCellSize = 0.02f;
    public const long MaxCells = 4_000_000;

    public static NavGrid Bake(IReadOnlyList<NavSurface> surfaces, IReadOnlyList<NavObstacle> obstacles, GameLog log)
    {
        // An infinite or NaN corner would spread into the joint bounds and from there into the
        // grid size, so such a piece is dropped whole.
        var grounds = surfaces.Select(s => s.WorldFootprint()).Where(g => g.Outline.Length >= 3 && IsFinite(g.Outline) && float.IsFinite(g.Height)).ToList();
        if (grounds.Count == 0)
            return NavGrid.Empty;
        // Radius and cell size come from all surfaces, even those whose footprint was just
        // dropped. Max and Min throw on an empty sequence, which the early return above rules out.
        var radius = surfaces.Max(s => float.IsFinite(s.AgentRadius) ? MathF.Max(0f, s.AgentRadius) : 0f);
        // An unusable size counts as 0.25 and still takes part in the minimum: 0.5 and NaN
        // together give 0.25.
        var cellSize = surfaces.Min(s => float.IsFinite(s.CellSize) && s.CellSize > 0f ? s.CellSize : 0.25f);
        cellSize = MathF.Max(cellSize, MinCellSize);

        var min = new Vector2(float.PositiveInfinity);
        var max = new Vector2(float.NegativeInfinity);
        foreach (var g in grounds)
        {
            var (gMin, gMax) = PlanarGeometry.BoundsOf(g.Outline);
            min = Vector2.Min(min, gMin);
            max = Vector2.Max(max, gMax);
        }

        var extent = max - min;
        // Estimates from above: rounding up adds less than one cell per axis and the border adds
        // two, hence the 3. It stays in floating point, so a huge extent cannot overflow an int
        // before the limit is checked.
        var cells = (extent.X / cellSize + 3) * (extent.Y / cellSize + 3);
        if (cells > MaxCells)
        {
            // Cell count falls with the square of the cell size, hence the root; the 1% leaves
            // room for rounding up. For 1000 by 1000 units at 0.25, about 16.02 million cells are
            // estimated, the size becomes about 0.505, and the grid comes to about 3.92 million.
            var coarser = MathF.Sqrt(cells / MaxCells) * cellSize * 1.01f;
            log.Warning($"The walkable area is too large for cells of {cellSize}; baking with cells of {coarser:0.###}.");
            cellSize = coarser;
        }

        // One empty cell all round, so that the ground's outer edge is always seen.
        var origin = min - new Vector2(cellSize);
        var width = (int)MathF.Ceiling(extent.X / cellSize) + 2;
        var height = (int)MathF.Ceiling(extent.Y / cellSize) + 2;
        var ground = new bool[width * height];
        var heights = new float[width * height];
        // Starting below every real height lets ground under zero win the Max in RasterizeGround;
        // starting at 0 would lift a piece at -3 to 0.
        Array.Fill(heights, float.NegativeInfinity);
        foreach (var g in grounds)
            RasterizeGround(g.Outline, g.Height, origin, cellSize, width, height, ground, heights);

        // Runs once over the union of all pieces, so a seam between touching pieces is not shrunk.
        // Obstacles are cut afterwards because CutObstacle adds the radius itself; cutting them
        // from the ground first would apply that margin twice.
        var walkable = Erode(ground, width, height, cellSize, radius);
        foreach (var obstacle in obstacles)
            CutObstacle(obstacle, radius, origin, cellSize, width, height, walkable);
        for (var i = 0; i < heights.Length; i++)
        {
            // Replaces the leftover negative infinity. The test is on ground, not walkable, so
            // cells lost to erosion or obstacles keep their real height.
            if (!ground[i])
                heights[i] = 0f;
        }

        return new NavGrid(origin, cellSize, width, height, walkable, heights, radius);
    }

    private static void RasterizeGround(Vector2[] outline, float groundHeight, Vector2 origin, float cellSize, int width, int height, bool[] ground, float[] heights)
    {
        var (min, max) = PlanarGeometry.BoundsOf(outline);
        var (x0, z0, x1, z1) = CellRange(min, max, origin, cellSize, width, height);
        for (var z = z0; z <= z1; z++)
        {
            for (var x = x0; x <= x1; x++)
            {
                // The half steps from the cell's corner to its centre; the centre alone decides
                // whether the cell is ground.
                var center = origin + new Vector2(x + 0.5f, z + 0.5f) * cellSize;
                if (!PlanarGeometry.Contains(outline, center))
                    continue;
                var i = z * width + x;
                ground[i] = true;
                heights[i] = MathF.Max(heights[i], groundHeight);
            }
        }
    }

    /// <summary>Keeps the ground cells whose centre is at least the radius (plus half a cell, to the edge between cells) inside the ground.</summary>
    private static bool[] Erode(bool[] ground, int width, int height, float cellSize, float radius)
    {
        // Two-pass chamfer distance (in cells) from each cell to the nearest cell that is not ground.
        var distance = new float[ground.Length];
        for (var i = 0; i < ground.Length; i++)
            distance[i] = ground[i] ? float.PositiveInfinity : 0f;
        const float diagonal = 1.41421356f;
        // The forward pass carries distances from the left and from the previous row, all already
        // final for this pass. The backward pass mirrors it for the other four neighbours, so both
        // are needed before a distance can be used.
        for (var z = 0; z < height; z++)
        {
            for (var x = 0; x < width; x++)
            {
                var i = z * width + x;
                if (distance[i] == 0f)
                    continue;
                var d = distance[i];
                d = MathF.Min(d, At(distance, x - 1, z, width, height) + 1f);
                d = MathF.Min(d, At(distance, x, z - 1, width, height) + 1f);
                d = MathF.Min(d, At(distance, x - 1, z - 1, width, height) + diagonal);
                d = MathF.Min(d, At(distance, x + 1, z - 1, width, height) + diagonal);
                distance[i] = d;
            }
        }

        for (var z = height - 1; z >= 0; z--)
        {
            for (var x = width - 1; x >= 0; x--)
            {
                var i = z * width + x;
                if (distance[i] == 0f)
                    continue;
                var d = distance[i];
                d = MathF.Min(d, At(distance, x + 1, z, width, height) + 1f);
                d = MathF.Min(d, At(distance, x, z + 1, width, height) + 1f);
                d = MathF.Min(d, At(distance, x + 1, z + 1, width, height) + diagonal);
                d = MathF.Min(d, At(distance, x - 1, z + 1, width, height) + diagonal);
                distance[i] = d;
            }
        }

        var walkable = new bool[ground.Length];
        // The edge lies half a cell nearer than the centre of the nearest non-ground cell. With
        // radius 0.4 and cells of 0.25, distances 1, 2 and 3 give 0.125, 0.375 and 0.625, so two
        // rows go and the third stays. The small tolerance keeps cells that sit exactly on the
        // radius from being lost to rounding.
        for (var i = 0; i < ground.Length; i++)
            walkable[i] = ground[i] && (distance[i] - 0.5f) * cellSize >= radius - 1e-5f;
        return walkable;
    }

    /// <summary>
    /// Outside the grid counts as non-ground at distance 0, so the passes need no border checks of
    /// their own.
    /// </summary>
    private static float At(float[] distance, int x, int z, int width, int height) =>
        x < 0 || z < 0 || x >= width || z >= height ? 0f : distance[z * width + x];

    private static void CutObstacle(NavObstacle obstacle, float radius, Vector2 origin, float cellSize, int width, int height, bool[] walkable)
    {
        var distanceTo = obstacle.WorldFootprint(out var min, out var max);
        if (!IsFinite(min) || !IsFinite(max))
            return;
        // Any point of a cell lies within half its diagonal of the centre.
        var reach = radius + cellSize * 0.70711f;
        // The bounds grow by the full reach, or cells beside the footprint would never be tested.
        // Radius 0.4 with cells of 0.25 gives a reach of about 0.577.
        var (x0, z0, x1, z1) = CellRange(min - new Vector2(reach), max + new Vector2(reach), origin, cellSize, width, height);
        for (var z = z0; z <= z1; z++)
        {
            for (var x = x0; x <= x1; x++)
            {
                var i = z * width + x;
                if (walkable[i] && distanceTo(origin + new Vector2(x + 0.5f, z + 0.5f) * cellSize) < reach)
                    walkable[i] = false;
            }
        }
    }

    /// <summary>
    /// Inclusive cell range covering a box, clipped to the grid. The upper ends may drop to -1 so
    /// that a box wholly before the grid gives an empty loop (0 to -1). A box beyond the far side
    /// still yields the last row or column, which the callers' exact tests then settle.
    /// </summary>
    private static (int X0, int Z0, int X1, int Z1) CellRange(Vector2 min, Vector2 max, Vector2 origin, float cellSize, int width, int height)
    {
        var a = (min - origin) / cellSize;
        var b = (max - origin) / cellSize;
        return (
            Math.Clamp((int)MathF.Floor(a.X), 0, width - 1),
            Math.Clamp((int)MathF.Floor(a.Y), 0, height - 1),
            Math.Clamp((int)MathF.Ceiling(b.X), -1, width - 1),
            Math.Clamp((int)MathF.Ceiling(b.Y), -1, height - 1));
    }

    private static bool IsFinite(Vector2 v) => float.IsFinite(v.X) && float.IsFinite(v.Y);

    private static bool IsFinite(Vector2[] points) => points.All(IsFinite);
}
