using System.Numerics;

namespace Crowdscope.Engine;

/// <summary>
/// Weighted A* over the walkable cells (8 neighbours, no cutting of blocked corners), then the
/// path is pulled straight wherever the line of sight allows. Search buffers are kept between searches.
/// </summary>
internal sealed class NavPathfinder
{
    private const float Diagonal = 1.41421356f;
    private static readonly (int Dx, int Dz)[] Neighbours = { (1, 0), (-1, 0), (0, 1), (0, -1), (1, 1), (1, -1), (-1, 1), (-1, -1) };

    private readonly NavGrid _grid;
    private readonly float[] _cost;
    private readonly int[] _parent;
    private readonly int[] _seen;
    private readonly int[] _closed;
    private readonly CellHeap _open;
    private readonly List<int> _cells = new();
    private readonly List<Vector2> _points = new();
    private int _generation;

    public NavPathfinder(NavGrid grid)
    {
        _grid = grid;
        var n = grid.Width * grid.Height;
        _cost = new float[n];
        _parent = new int[n];
        _seen = new int[n];
        _closed = new int[n];
        _open = new CellHeap(n);
    }

    /// <summary>Corners from start to goal (both included, on the ground plane); start and goal must lie on walkable cells.</summary>
    public NavPathStatus FindPath(Vector2 start, Vector2 goal, List<Vector2> corners)
    {
        corners.Clear();
        var (sx, sz) = _grid.CellOf(start);
        var (gx, gz) = _grid.CellOf(goal);
        if (!_grid.IsWalkable(sx, sz) || !_grid.IsWalkable(gx, gz))
            return NavPathStatus.Invalid;
        var startCell = _grid.Index(sx, sz);
        var goalCell = _grid.Index(gx, gz);
        var reached = Search(startCell, goalCell, gx, gz);
        var status = reached == goalCell ? NavPathStatus.Complete : NavPathStatus.Partial;
        var end = status == NavPathStatus.Complete
            ? goal
            : _grid.ClosestPointInCell(reached % _grid.Width, reached / _grid.Width, goal);
        CollectCells(reached);
        Smooth(start, end, corners);
        return status;
    }

    /// <summary>Runs A*; returns the goal cell, or when it cannot be reached the reached cell nearest to it.</summary>
    private int Search(int startCell, int goalCell, int gx, int gz)
    {
        NextGeneration();
        _open.Clear();
        Visit(startCell, 0f, -1);
        var best = startCell;
        var bestH = Heuristic(startCell % _grid.Width, startCell / _grid.Width, gx, gz);
        _open.Push(startCell, Priority(0f, bestH));
        var width = _grid.Width;
        while (_open.Count > 0)
        {
            var cell = _open.Pop();
            _closed[cell] = _generation;
            if (cell == goalCell)
                return cell;
            int x = cell % width, z = cell / width;
            var h = Heuristic(x, z, gx, gz);
            if (h < bestH)
            {
                bestH = h;
                best = cell;
            }

            foreach (var (dx, dz) in Neighbours)
            {
                int nx = x + dx, nz = z + dz;
                if (!_grid.IsWalkable(nx, nz))
                    continue;
                var diagonal = dx != 0 && dz != 0;
                if (diagonal && (!_grid.IsWalkable(x + dx, z) || !_grid.IsWalkable(x, z + dz)))
                    continue;
                var next = _grid.Index(nx, nz);
                if (_closed[next] == _generation)
                    continue;
                var cost = _cost[cell] + (diagonal ? Diagonal : 1f);
                if (_seen[next] == _generation && cost >= _cost[next])
                    continue;
                Visit(next, cost, cell);
                _open.Push(next, Priority(cost, Heuristic(nx, nz, gx, gz)));
            }
        }

        return best;
    }

    private void Visit(int cell, float cost, int parent)
    {
        _seen[cell] = _generation;
        _cost[cell] = cost;
        _parent[cell] = parent;
    }

    /// <summary>
    /// Weighted A*: leaning on h opens far fewer cells round obstacles. The grid path may come out
    /// longer (by at most the weight, in practice a fraction of a percent), and smoothing removes the slack.
    /// </summary>
    private static float Priority(float cost, float heuristic) => cost + heuristic * 1.2f;

    /// <summary>Octile distance in cells: the exact cost on an open grid.</summary>
    private static float Heuristic(int x, int z, int gx, int gz)
    {
        var dx = Math.Abs(x - gx);
        var dz = Math.Abs(z - gz);
        return Math.Max(dx, dz) + (Diagonal - 1f) * Math.Min(dx, dz);
    }

    private void CollectCells(int last)
    {
        _cells.Clear();
        for (var c = last; c >= 0; c = _parent[c])
            _cells.Add(c);
        _cells.Reverse();
    }

    /// <summary>String pulling: from each corner, go straight to the farthest path point still in sight.</summary>
    private void Smooth(Vector2 start, Vector2 end, List<Vector2> corners)
    {
        // Only the cells where the grid path turns can become corners; the straight runs between
        // them add nothing but cost to the sight tests.
        var points = _points;
        points.Clear();
        points.Add(start);
        for (var i = 1; i < _cells.Count - 1; i++)
        {
            // The cells next to the ends stay too: the ends lie anywhere in their cells, off the runs.
            var turns = _cells[i] - _cells[i - 1] != _cells[i + 1] - _cells[i];
            if (turns || i == 1 || i == _cells.Count - 2)
                points.Add(_grid.CellCenter(_cells[i] % _grid.Width, _cells[i] / _grid.Width));
        }

        points.Add(end);

        corners.Add(start);
        var anchor = 0;
        var last = points.Count - 1;
        while (anchor < last)
        {
            if (_grid.HasLineOfSight(points[anchor], points[last]))
            {
                anchor = last;
            }
            else
            {
                // Consecutive points are joined by a straight run of path cells (or are neighbours), so this advances safely.
                var next = anchor + 1;
                while (next + 1 < last && _grid.HasLineOfSight(points[anchor], points[next + 1]))
                    next++;
                anchor = next;
            }

            corners.Add(points[anchor]);
        }

        if (corners.Count == 1)
            corners.Add(end);
    }

    private void NextGeneration()
    {
        if (++_generation == int.MaxValue)
        {
            Array.Clear(_seen);
            Array.Clear(_closed);
            _generation = 1;
        }
    }
}
