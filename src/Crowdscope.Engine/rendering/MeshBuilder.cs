using System.Numerics;

namespace Crowdscope.Engine;

/// <summary>Collects vertices and triangles while a primitive is generated.</summary>
internal sealed class MeshBuilder
{
    private readonly List<Vector3> _positions = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Vector2> _uv = new();
    private readonly List<int> _indices = new();

    public int Count => _positions.Count;

    public int Add(Vector3 position, Vector3 normal, Vector2 uv)
    {
        _positions.Add(position);
        _normals.Add(normal.LengthSquared() > 1e-20f ? Vector3.Normalize(normal) : Vector3.UnitY);
        _uv.Add(uv);
        return _positions.Count - 1;
    }

    /// <summary>A triangle wound clockwise seen from its front.</summary>
    public void Triangle(int a, int b, int c)
    {
        _indices.Add(a);
        _indices.Add(b);
        _indices.Add(c);
    }

    /// <summary>
    /// A flat rectangle around a centre: right and up are half-edges, right being the viewer's
    /// right when the face is seen from its front (so the normal is cross(up, right)).
    /// </summary>
    public void Face(Vector3 center, Vector3 right, Vector3 up)
    {
        var normal = Vector3.Cross(up, right);
        var p0 = Add(center - right - up, normal, new Vector2(0, 0));
        var p1 = Add(center - right + up, normal, new Vector2(0, 1));
        var p2 = Add(center + right - up, normal, new Vector2(1, 0));
        var p3 = Add(center + right + up, normal, new Vector2(1, 1));
        Triangle(p0, p1, p2);
        Triangle(p2, p1, p3);
    }

    /// <summary>
    /// A surface of revolution about +y. The profile runs from bottom to top: each point is a
    /// distance from the axis, a height and the outward normal in that (distance, height) plane.
    /// Rows whose distance is zero (poles, tips) get no degenerate triangles.
    /// </summary>
    public void Revolve(IReadOnlyList<(float Radius, float Y, Vector2 Normal)> profile, int segments)
    {
        var start = Count;
        var columns = segments + 1;
        for (var row = 0; row < profile.Count; row++)
        {
            var (radius, y, n) = profile[row];
            var v = profile.Count > 1 ? row / (float)(profile.Count - 1) : 0f;
            for (var c = 0; c < columns; c++)
            {
                var angle = MathF.Tau * c / segments;
                var (sin, cos) = MathF.SinCos(angle);
                Add(new Vector3(radius * sin, y, radius * cos), new Vector3(n.X * sin, n.Y, n.X * cos), new Vector2(c / (float)segments, v));
            }
        }

        for (var row = 0; row + 1 < profile.Count; row++)
        {
            var lowerIsPoint = profile[row].Radius < 1e-6f;
            var upperIsPoint = profile[row + 1].Radius < 1e-6f;
            for (var c = 0; c < segments; c++)
            {
                var a = start + row * columns + c;
                var b = a + columns;
                var a1 = a + 1;
                var b1 = b + 1;
                if (!upperIsPoint)
                    Triangle(a1, b1, b);
                if (!lowerIsPoint)
                    Triangle(a, a1, b);
            }
        }
    }

    /// <summary>A flat disc at height y facing up (or down).</summary>
    public void Disc(float radius, float y, int segments, bool facingUp)
    {
        var normal = facingUp ? Vector3.UnitY : -Vector3.UnitY;
        var center = Add(new Vector3(0, y, 0), normal, new Vector2(0.5f, 0.5f));
        var first = Count;
        for (var c = 0; c <= segments; c++)
        {
            var (sin, cos) = MathF.SinCos(MathF.Tau * c / segments);
            Add(new Vector3(radius * sin, y, radius * cos), normal, new Vector2(0.5f + 0.5f * sin, 0.5f + 0.5f * cos));
        }

        for (var c = 0; c < segments; c++)
        {
            if (facingUp)
                Triangle(center, first + c, first + c + 1);
            else
                Triangle(center, first + c + 1, first + c);
        }
    }

    public Mesh ToMesh(string name)
    {
        var mesh = new Mesh(name);
        mesh.SetVertices(_positions.ToArray(), _normals.ToArray(), _uv.ToArray());
        mesh.SetIndices(_indices.ToArray());
        return mesh;
    }
}
