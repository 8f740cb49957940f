using System.Numerics;

namespace Crowdscope.Engine;

/// <summary>
/// A flat strip through a list of points, drawn facing the camera (a beam, a trail). Points are
/// world positions when <see cref="UseWorldSpace"/> is set, else positions in the object's space.
/// Its colour is <see cref="Color"/> times the first material's colour, when it has one.
/// </summary>
public sealed class LineRenderer : Renderer
{
    private List<Vector3> _positions = new();

    public List<Vector3> Positions
    {
        get => _positions;
        set => _positions = value ?? new();
    }

    public bool UseWorldSpace { get; set; } = true;

    public float Width { get; set; } = 0.1f;

    public Color Color { get; set; } = Color.White;

    /// <summary>The number of points; growing adds points at the origin, shrinking drops the last ones.</summary>
    public int PositionCount
    {
        get => _positions.Count;
        set
        {
            var count = Math.Max(0, value);
            if (count < _positions.Count)
                _positions.RemoveRange(count, _positions.Count - count);
            while (_positions.Count < count)
                _positions.Add(Vector3.Zero);
        }
    }

    /// <summary>Sets point i; an index outside the points is ignored with a warning.</summary>
    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index >= (uint)_positions.Count)
        {
            GameObjectOrNull?.Scene?.Loop.Log.Warning($"{GameObject.Path}: line point {index} set, but the line has {_positions.Count}.");
            return;
        }

        _positions[index] = position;
    }

    public Vector3 GetPosition(int index) => _positions[index];

    public void SetPositions(IEnumerable<Vector3> positions)
    {
        _positions.Clear();
        _positions.AddRange(positions);
    }

    /// <summary>Point i in world space.</summary>
    public Vector3 WorldPosition(int index) => UseWorldSpace ? _positions[index] : Transform.TransformPoint(_positions[index]);

    /// <summary>Fills the list with every point in world space.</summary>
    public void GetWorldPositions(List<Vector3> into)
    {
        into.Clear();
        for (var i = 0; i < _positions.Count; i++)
            into.Add(WorldPosition(i));
    }

    /// <summary>The colour drawn: <see cref="Color"/> times the first material's colour.</summary>
    public Color DrawColor => SharedMaterial is { } m ? Color * m.Color : Color;

    /// <summary>A line is not a mesh; the backend draws it from its points (see <see cref="RenderWorld.CollectDraws"/>).</summary>
    public override void CollectDraws(List<MeshDraw> into)
    {
    }

    public override MeshBounds WorldBounds()
    {
        if (_positions.Count == 0)
            return MeshBounds.Empty;
        var first = WorldPosition(0);
        var b = new MeshBounds(first, first);
        for (var i = 1; i < _positions.Count; i++)
            b = b.Encapsulate(WorldPosition(i));
        return b;
    }
}
