using System.Numerics;

namespace Crowdscope.Engine;

/// <summary>
/// Walks its object over the scene's walkable area: a destination is planned on a later frame
/// (<see cref="PathPending"/> until then), then followed every frame at Speed in game time,
/// around obstacles, facing the way it moves. It stands on the area: when enabled, warped or
/// moved by hand it is put onto the nearest walkable point within PlacementRange, and when there
/// is none it is off the area (IsOnNavMesh false) and refuses destinations. Agents do not avoid
/// each other; the area keeps them clear of obstacles by the radius it was baked for.
/// </summary>
public sealed class NavAgent : Component
{
    [NonSerialized]
    private readonly List<Vector2> _corners = new();

    [NonSerialized]
    private readonly List<float> _lengthAfter = new();

    [NonSerialized]
    private NavArea? _area;

    [NonSerialized]
    private int _areaVersion = -1;

    [NonSerialized]
    private bool _placed;

    [NonSerialized]
    private bool _onMesh;

    [NonSerialized]
    private Vector3 _placedPosition;

    [NonSerialized]
    private int _nextCorner;

    [NonSerialized]
    private bool _hasPath;

    [NonSerialized]
    private bool _pending;

    [NonSerialized]
    private long _requestFrame;

    [NonSerialized]
    private Vector3 _destination;

    [NonSerialized]
    private float _currentSpeed;

    [NonSerialized]
    private Vector3 _velocity;

    [NonSerialized]
    private NavPathStatus _pathStatus = NavPathStatus.Invalid;

    // The ground of the cell the agent last stood on: it walks over one cell for a dozen frames
    // and more, and the area's arrays lie far from everything else it touches in a frame.
    [NonSerialized]
    private NavGrid? _groundGrid;

    [NonSerialized]
    private int _groundX;

    [NonSerialized]
    private int _groundZ;

    [NonSerialized]
    private float _groundHeight;

    /// <summary>Top speed along the path, world units per second.</summary>
    public float Speed { get; set; } = 3.5f;

    /// <summary>How fast the agent turns to face its movement, degrees per second.</summary>
    public float AngularSpeed { get; set; } = 360f;

    /// <summary>Speeding up and braking before the end, units per second squared; zero or less changes speed at once.</summary>
    public float Acceleration { get; set; } = 8f;

    /// <summary>The agent halts this far (along the path) before its destination.</summary>
    public float StoppingDistance { get; set; }

    /// <summary>The agent's radius; the walkable area keeps clear of obstacles by the radius it was baked for.</summary>
    public float Radius { get; set; } = 0.4f;

    /// <summary>How far from the walkable area the agent may stand and still be put onto it.</summary>
    public float PlacementRange { get; set; } = 1f;

    /// <summary>Whether the agent turns its object to face its movement.</summary>
    public bool UpdateRotation { get; set; } = true;

    /// <summary>A stopped agent keeps its path but does not move until resumed.</summary>
    public bool IsStopped { get; set; }

    /// <summary>The walkable point the agent is heading for (the nearest one to what was asked).</summary>
    public Vector3 Destination
    {
        get => _destination;
        set => SetDestination(value);
    }

    /// <summary>True from a successful <see cref="SetDestination"/> until its path is ready, on a later frame.</summary>
    public bool PathPending => _pending;

    public bool HasPath => _hasPath;

    public NavPathStatus PathStatus => _pathStatus;

    /// <summary>Velocity of the last frame's movement (zero when standing, stopped or disabled).</summary>
    public Vector3 Velocity => _velocity;

    /// <summary>
    /// Distance left along the path; while a path is pending, the straight distance to the new
    /// destination; zero without a path.
    /// </summary>
    public float RemainingDistance
    {
        get
        {
            var here = PlanarGeometry.Flatten(Transform.Position);
            if (_pending)
                return Vector2.Distance(here, PlanarGeometry.Flatten(_destination));
            return _hasPath ? RemainingFrom(here) : 0f;
        }
    }

    /// <summary>Whether the agent is enabled and stands on the walkable area.</summary>
    public bool IsOnNavMesh => IsActiveAndEnabled && Sync();

    /// <summary>The corners still ahead, from the agent's position to the end.</summary>
    public IReadOnlyList<Vector3> PathCorners
    {
        get
        {
            var list = new List<Vector3> { Transform.Position };
            if (!_hasPath || _area is null)
                return list;
            var grid = _area.Grid;
            for (var i = _nextCorner; i < _corners.Count; i++)
                list.Add(new Vector3(_corners[i].X, grid.HeightAt(_corners[i]), _corners[i].Y));
            return list;
        }
    }

    /// <summary>Asks for a path to the walkable point nearest to target; false when disabled or off the area.</summary>
    public bool SetDestination(Vector3 target)
    {
        if (!IsActiveAndEnabled || !Sync())
            return false;
        if (!_area!.Grid.SampleNearest(target, float.PositiveInfinity, out var goal, out _))
            return false;
        _destination = goal;
        RequestPath();
        return true;
    }

    /// <summary>Moves the agent at once to the walkable point nearest to position (within PlacementRange), dropping its path.</summary>
    public bool Warp(Vector3 position)
    {
        if (!IsActiveAndEnabled)
            return false;
        var area = Area();
        if (!area.SamplePosition(position, PlacementRange, out var hit))
            return false;
        _areaVersion = area.Version;
        StandAt(hit.Position);
        ClearPath();
        _destination = _placedPosition;
        return true;
    }

    /// <summary>Drops the path: the agent stands where it is.</summary>
    public void ResetPath()
    {
        ClearPath();
        _destination = Transform.Position;
    }

    protected internal override void Update()
    {
        if (!Sync())
        {
            Halt();
            return;
        }

        if (_pending && Loop.Time.FrameCount > _requestFrame)
            PlanPath();
        if (!_hasPath || IsStopped)
        {
            Halt();
            return;
        }

        Advance(Loop.Time.DeltaTime);
    }

    protected internal override void OnDisable()
    {
        ClearPath();
        _placed = false;
    }

    private NavArea Area() => _area ??= NavArea.Of(Scene);

    /// <summary>
    /// Follows changes made elsewhere: a re-baked area or a hand-moved object puts the agent onto
    /// the area again and re-plans its path. Returns whether the agent is on the area.
    /// </summary>
    private bool Sync()
    {
        if (GameObjectOrNull?.Scene is null)
            return false;
        var area = Area();
        _ = area.Grid;
        var rebaked = area.Version != _areaVersion;
        var moved = _placed && Transform.Position != _placedPosition;
        if (!rebaked && !moved && _placed)
            return _onMesh;
        _areaVersion = area.Version;
        var hadWork = _hasPath || _pending;
        // The old corners were planned from elsewhere or on the old area: never follow them again.
        ClearPath();
        Place();
        if (_onMesh && hadWork)
            RequestPath();
        return _onMesh;
    }

    private void Place()
    {
        var position = Transform.Position;
        var wasPlaced = _placed;
        _placed = true;
        if (Area().SamplePosition(position, PlacementRange, out var hit))
        {
            StandAt(hit.Position);
            if (!wasPlaced && !_hasPath && !_pending)
                _destination = _placedPosition;
            return;
        }

        _onMesh = false;
        _placedPosition = position;
        ClearPath();
    }

    private void StandAt(Vector3 position)
    {
        if (Transform.Position != position)
            Transform.Position = position;
        // Under a parent the position passes through its matrix and reads back a little off, which
        // on the border can be off the area: step back onto it, or no path could start here.
        var grid = Area().Grid;
        if (!grid.IsWalkablePoint(PlanarGeometry.Flatten(Transform.Position))
            && grid.SampleNearest(Transform.Position, PlacementRange, out var inside, out _))
            Transform.Position = inside;
        _placedPosition = Transform.Position;
        _placed = true;
        _onMesh = true;
    }

    private void RequestPath()
    {
        _pending = true;
        _requestFrame = Loop.Time.FrameCount;
    }

    private void PlanPath()
    {
        _pending = false;
        var area = Area();
        // An agent found just off the area (left there by rounding) is put back on it first.
        if (!area.Grid.IsWalkablePoint(PlanarGeometry.Flatten(Transform.Position)))
            Place();
        _pathStatus = area.FindFlatPath(PlanarGeometry.Flatten(Transform.Position), PlanarGeometry.Flatten(_destination), _corners);
        if (_pathStatus == NavPathStatus.Invalid)
        {
            _hasPath = false;
            _corners.Clear();
            return;
        }

        _hasPath = true;
        _nextCorner = 1;
        _lengthAfter.Clear();
        for (var i = 0; i < _corners.Count; i++)
            _lengthAfter.Add(0f);
        for (var i = _corners.Count - 2; i >= 0; i--)
            _lengthAfter[i] = _lengthAfter[i + 1] + Vector2.Distance(_corners[i], _corners[i + 1]);
    }

    private float RemainingFrom(Vector2 here) =>
        _nextCorner < _corners.Count ? Vector2.Distance(here, _corners[_nextCorner]) + _lengthAfter[_nextCorner] : 0f;

    private void Advance(float deltaTime)
    {
        var start = Transform.Position;
        var here = PlanarGeometry.Flatten(start);
        var remaining = RemainingFrom(here);
        var toStop = remaining - MathF.Max(0f, StoppingDistance);
        if (toStop <= 1e-4f)
        {
            if (remaining <= 1e-4f)
                ClearPath();
            Halt();
            return;
        }

        var step = MathF.Min(NextSpeed(toStop, deltaTime) * deltaTime, toStop);
        while (step > 0f && _nextCorner < _corners.Count)
        {
            var corner = _corners[_nextCorner];
            var d = Vector2.Distance(here, corner);
            if (d <= step)
            {
                here = corner;
                step -= d;
                _nextCorner++;
            }
            else
            {
                here += (corner - here) * (step / d);
                step = 0f;
            }
        }

        var groundHeight = GroundHeight(_area!.Grid, here);
        var end = new Vector3(here.X, float.IsNaN(groundHeight) ? start.Y : groundHeight, here.Y);
        StandAt(end);
        _velocity = deltaTime > 0f ? (end - start) / deltaTime : Vector3.Zero;
        if (_nextCorner >= _corners.Count)
            ClearPath();
        FaceMovement(end - start, deltaTime);
    }

    private float GroundHeight(NavGrid grid, Vector2 point)
    {
        var (x, z) = grid.CellOf(point);
        if (!ReferenceEquals(grid, _groundGrid) || x != _groundX || z != _groundZ)
        {
            _groundHeight = grid.HeightAtCell(x, z);
            (_groundGrid, _groundX, _groundZ) = (grid, x, z);
        }

        return _groundHeight;
    }

    /// <summary>Speeds up towards Speed, and brakes so as to halt at the stopping point.</summary>
    private float NextSpeed(float toStop, float deltaTime)
    {
        var top = float.IsFinite(Speed) ? MathF.Max(0f, Speed) : 0f;
        if (!(Acceleration > 0f) || !float.IsFinite(Acceleration))
        {
            _currentSpeed = top;
            return top;
        }

        // Speeding up is limited; slowing down follows the braking curve (and a lowered Speed) at once.
        var desired = MathF.Min(top, MathF.Sqrt(2f * Acceleration * toStop));
        _currentSpeed = MathF.Min(desired, _currentSpeed + Acceleration * deltaTime);
        return _currentSpeed;
    }

    private void FaceMovement(Vector3 movement, float deltaTime)
    {
        if (!UpdateRotation || movement.X * movement.X + movement.Z * movement.Z < 1e-10f)
            return;
        var targetYaw = MathF.Atan2(movement.X, movement.Z) * (180f / MathF.PI);
        var yaw = EulerMath.YawOf(Transform.Rotation);
        var turn = EulerMath.Wrap180(targetYaw - yaw);
        var maxTurn = MathF.Max(0f, AngularSpeed) * deltaTime;
        yaw += Math.Clamp(turn, -maxTurn, maxTurn);
        Transform.Rotation = EulerMath.FromEuler(0f, yaw, 0f);
    }

    private void Halt()
    {
        _velocity = Vector3.Zero;
        _currentSpeed = 0f;
    }

    private void ClearPath()
    {
        _hasPath = false;
        _pending = false;
        _corners.Clear();
        _nextCorner = 0;
        Halt();
    }
}
