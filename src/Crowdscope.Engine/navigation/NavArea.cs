using System.Numerics;

namespace Crowdscope.Engine;

/// <summary>
/// The walkable area of one scene, baked from its enabled <see cref="NavSurface"/> pieces minus
/// its <see cref="NavObstacle"/> footprints. It bakes itself on first use after any piece or
/// obstacle was enabled, disabled, changed or moved (checked once a frame), or when asked.
/// </summary>
public sealed class NavArea
{
    private readonly Scene _scene;
    private readonly List<NavSurface> _surfaces = new();
    private readonly List<NavObstacle> _obstacles = new();
    private readonly List<Vector2> _flatCorners = new();
    private NavGrid _grid = NavGrid.Empty;
    private NavPathfinder? _pathfinder;
    private bool _dirty = true;
    private long _checkedFrame = -1;

    private NavArea(Scene scene) => _scene = scene;

    /// <summary>The walkable area of a scene, made on first use.</summary>
    public static NavArea Of(Scene scene) => scene.GetOrCreateService(s => new NavArea(s));

    /// <summary>Bakes the scene's walkable area now and returns it.</summary>
    public static NavArea Bake(Scene scene)
    {
        var area = Of(scene);
        area.Bake();
        return area;
    }

    /// <summary>Counts the bakes; agents re-plan when it changes.</summary>
    public int Version { get; private set; }

    /// <summary>Whether any ground is walkable.</summary>
    public bool HasWalkableArea
    {
        get
        {
            EnsureCurrent();
            return _grid.Walkable.Contains(true);
        }
    }

    /// <summary>Size of a baked cell in world units.</summary>
    public float CellSize
    {
        get
        {
            EnsureCurrent();
            return _grid.CellSize;
        }
    }

    /// <summary>The agent radius the area was baked for.</summary>
    public float AgentRadius
    {
        get
        {
            EnsureCurrent();
            return _grid.AgentRadius;
        }
    }

    /// <summary>
    /// The edges between walkable cells and blocked ones (or the grid's border), at the walkable
    /// cell's height: the outline of where agents can go, for a debug view to draw.
    /// </summary>
    public IReadOnlyList<(Vector3 A, Vector3 B)> WalkableOutline()
    {
        var grid = Grid;
        var edges = new List<(Vector3, Vector3)>();
        for (var z = 0; z < grid.Height; z++)
        {
            for (var x = 0; x < grid.Width; x++)
            {
                if (grid.IsWalkable(x, z))
                    AddOutlineEdges(grid, x, z, edges);
            }
        }

        return edges;
    }

    private static void AddOutlineEdges(NavGrid grid, int x, int z, List<(Vector3, Vector3)> edges)
    {
        var y = grid.HeightAtCell(x, z);
        Vector3 Corner(int cx, int cz) => new(grid.Origin.X + cx * grid.CellSize, y, grid.Origin.Y + cz * grid.CellSize);
        if (!grid.IsWalkable(x - 1, z))
            edges.Add((Corner(x, z), Corner(x, z + 1)));
        if (!grid.IsWalkable(x + 1, z))
            edges.Add((Corner(x + 1, z), Corner(x + 1, z + 1)));
        if (!grid.IsWalkable(x, z - 1))
            edges.Add((Corner(x, z), Corner(x + 1, z)));
        if (!grid.IsWalkable(x, z + 1))
            edges.Add((Corner(x, z + 1), Corner(x + 1, z + 1)));
    }

    internal NavGrid Grid
    {
        get
        {
            EnsureCurrent();
            return _grid;
        }
    }

    public void Bake()
    {
        _grid = NavGridBaker.Bake(_surfaces, _obstacles, _scene.Loop.Log);
        _pathfinder = null;
        foreach (var s in _surfaces)
            s.RememberBakedPose();
        foreach (var o in _obstacles)
            o.RememberBakedPose();
        _dirty = false;
        _checkedFrame = _scene.Loop.Time.FrameCount;
        Version++;
    }

    /// <summary>The walkable point nearest to the given one (straight-line distance) within maxDistance.</summary>
    public bool SamplePosition(Vector3 point, float maxDistance, out NavHit hit)
    {
        var found = Grid.SampleNearest(point, maxDistance, out var position, out var distance);
        hit = found ? new NavHit(position, distance) : default;
        return found;
    }

    /// <summary>Whether the point lies over walkable ground (its height is not compared).</summary>
    public bool IsWalkable(Vector3 point) => Grid.IsWalkablePoint(PlanarGeometry.Flatten(point));

    /// <summary>
    /// Plans a path from a point of the area towards another: the destination is first moved to
    /// the nearest walkable point. Corners include both ends, at ground height.
    /// </summary>
    public NavPathStatus CalculatePath(Vector3 from, Vector3 to, List<Vector3> corners)
    {
        corners.Clear();
        var grid = Grid;
        if (!grid.IsWalkablePoint(PlanarGeometry.Flatten(from)) || !grid.SampleNearest(to, float.PositiveInfinity, out var goal, out _))
            return NavPathStatus.Invalid;
        var status = FindFlatPath(PlanarGeometry.Flatten(from), PlanarGeometry.Flatten(goal), _flatCorners);
        foreach (var c in _flatCorners)
            corners.Add(new Vector3(c.X, grid.HeightAt(c), c.Y));
        return status;
    }

    /// <summary>Whether the straight line between two points stays on the walkable area.</summary>
    public bool HasLineOfSight(Vector3 from, Vector3 to) =>
        Grid.HasLineOfSight(PlanarGeometry.Flatten(from), PlanarGeometry.Flatten(to));

    internal NavPathStatus FindFlatPath(Vector2 from, Vector2 to, List<Vector2> corners)
    {
        var grid = Grid;
        _pathfinder ??= new NavPathfinder(grid);
        return _pathfinder.FindPath(from, to, corners);
    }

    internal void Register(NavSurface surface)
    {
        if (!_surfaces.Contains(surface))
            _surfaces.Add(surface);
        _dirty = true;
    }

    internal void Unregister(NavSurface surface) => _dirty |= _surfaces.Remove(surface);

    internal void Register(NavObstacle obstacle)
    {
        if (!_obstacles.Contains(obstacle))
            _obstacles.Add(obstacle);
        _dirty = true;
    }

    internal void Unregister(NavObstacle obstacle) => _dirty |= _obstacles.Remove(obstacle);

    internal void MarkDirty() => _dirty = true;

    private bool AnySourceMoved()
    {
        foreach (var s in _surfaces)
        {
            if (s.MovedSinceBake())
                return true;
        }

        foreach (var o in _obstacles)
        {
            if (o.MovedSinceBake())
                return true;
        }

        return false;
    }

    private void EnsureCurrent()
    {
        if (!_dirty && _checkedFrame != _scene.Loop.Time.FrameCount)
        {
            _checkedFrame = _scene.Loop.Time.FrameCount;
            _dirty = AnySourceMoved();
        }

        if (_dirty && !_scene.IsTornDown)
            Bake();
    }
}
