using System.Numerics;

namespace Crowdscope.Engine;

/// <summary>
/// Triangles in the object's own space: vertex positions with normals, texture coordinates and
/// optional vertex colours, and one or more sub-meshes (lists of 32-bit vertex indices, three per
/// triangle), each drawn with the renderer's material of the same slot. Front faces wind clockwise
/// seen from the front (left-handed axes, +z forward), so a face normal is cross(b - a, c - a).
/// The arrays are the mesh's own (not copies): after changing them in place call
/// <see cref="MarkChanged"/>, so that the backend uploads the mesh again (it compares <see cref="Version"/>).
/// Meshes are shared by reference between renderers and template copies; <see cref="Clone"/> to edit one alone.
/// </summary>
public sealed class Mesh
{
    private readonly List<int[]> _subMeshes = new() { Array.Empty<int>() };
    private Vector3[] _vertices = Array.Empty<Vector3>();
    private Vector3[] _normals = Array.Empty<Vector3>();
    private Vector2[] _uv = Array.Empty<Vector2>();
    private Color32[]? _colors;

    public Mesh(string name = "mesh") => Name = name;

    public string Name { get; set; }

    /// <summary>Bumped on every change; the backend re-uploads when it differs from what it holds.</summary>
    public long Version { get; private set; }

    public int VertexCount => _vertices.Length;

    public Vector3[] Vertices
    {
        get => _vertices;
        set
        {
            _vertices = value ?? Array.Empty<Vector3>();
            RecalculateBounds();
        }
    }

    /// <summary>One unit normal per vertex (empty until set or recalculated).</summary>
    public Vector3[] Normals
    {
        get => _normals;
        set
        {
            _normals = value ?? Array.Empty<Vector3>();
            MarkChanged();
        }
    }

    /// <summary>Texture coordinates, one per vertex; (0, 0) is the bottom-left of the texture.</summary>
    public Vector2[] Uv
    {
        get => _uv;
        set
        {
            _uv = value ?? Array.Empty<Vector2>();
            MarkChanged();
        }
    }

    /// <summary>Optional vertex colours, multiplied with the material colour; null when the mesh has none.</summary>
    public Color32[]? Colors
    {
        get => _colors;
        set
        {
            _colors = value;
            MarkChanged();
        }
    }

    public bool HasColors => _colors is not null && _colors.Length == _vertices.Length;

    public MeshBounds Bounds { get; private set; }

    public int SubMeshCount
    {
        get => _subMeshes.Count;
        set
        {
            var count = Math.Max(1, value);
            while (_subMeshes.Count < count)
                _subMeshes.Add(Array.Empty<int>());
            if (_subMeshes.Count > count)
                _subMeshes.RemoveRange(count, _subMeshes.Count - count);
            MarkChanged();
        }
    }

    /// <summary>Number of triangles over all sub-meshes.</summary>
    public int TriangleCount => _subMeshes.Sum(s => s.Length) / 3;

    /// <summary>The vertex indices of a sub-mesh (the mesh's own array).</summary>
    public int[] GetIndices(int subMesh) => _subMeshes[subMesh];

    /// <summary>Sets a sub-mesh's triangles, growing the sub-mesh count when needed.</summary>
    public void SetIndices(int[] indices, int subMesh = 0)
    {
        ArgumentNullException.ThrowIfNull(indices);
        if (indices.Length % 3 != 0)
            throw new ArgumentException($"A triangle list needs a multiple of 3 indices, got {indices.Length}.", nameof(indices));
        ArgumentOutOfRangeException.ThrowIfNegative(subMesh);
        if (subMesh >= _subMeshes.Count)
            SubMeshCount = subMesh + 1;
        _subMeshes[subMesh] = indices;
        MarkChanged();
    }

    /// <summary>Sets positions, normals and uv of every vertex at once (normals and uv may be empty).</summary>
    public void SetVertices(Vector3[] vertices, Vector3[]? normals = null, Vector2[]? uv = null)
    {
        _vertices = vertices ?? Array.Empty<Vector3>();
        _normals = normals ?? Array.Empty<Vector3>();
        _uv = uv ?? Array.Empty<Vector2>();
        if (_colors is not null && _colors.Length != _vertices.Length)
            _colors = null;
        RecalculateBounds();
    }

    /// <summary>Smooth normals: for each vertex the area-weighted sum of the normals of its triangles.</summary>
    public void RecalculateNormals()
    {
        var normals = new Vector3[_vertices.Length];
        foreach (var indices in _subMeshes)
        {
            for (var i = 0; i + 2 < indices.Length; i += 3)
            {
                int a = indices[i], b = indices[i + 1], c = indices[i + 2];
                if ((uint)a >= (uint)normals.Length || (uint)b >= (uint)normals.Length || (uint)c >= (uint)normals.Length)
                    continue;
                var n = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
                normals[a] += n;
                normals[b] += n;
                normals[c] += n;
            }
        }

        for (var i = 0; i < normals.Length; i++)
        {
            // A vertex no triangle uses keeps the normal it had.
            if (normals[i].LengthSquared() > 1e-20f)
                normals[i] = Vector3.Normalize(normals[i]);
            else
                normals[i] = i < _normals.Length ? _normals[i] : Vector3.UnitY;
        }
        Normals = normals;
    }

    public void RecalculateBounds()
    {
        Bounds = MeshBounds.FromPoints(_vertices);
        MarkChanged();
    }

    /// <summary>Tells the backend the mesh changed.</summary>
    public void MarkChanged() => Version++;

    /// <summary>
    /// Null when the mesh is sound, else what is wrong with it (index out of range, array lengths
    /// that do not match the vertex count).
    /// </summary>
    public string? Validate()
    {
        if (_normals.Length != 0 && _normals.Length != _vertices.Length)
            return $"{Name}: {_normals.Length} normals for {_vertices.Length} vertices.";
        if (_uv.Length != 0 && _uv.Length != _vertices.Length)
            return $"{Name}: {_uv.Length} uv for {_vertices.Length} vertices.";
        if (_colors is not null && _colors.Length != _vertices.Length)
            return $"{Name}: {_colors.Length} colours for {_vertices.Length} vertices.";
        for (var s = 0; s < _subMeshes.Count; s++)
        {
            var indices = _subMeshes[s];
            if (indices.Length % 3 != 0)
                return $"{Name}: sub-mesh {s} has {indices.Length} indices, not a multiple of 3.";
            foreach (var i in indices)
            {
                if ((uint)i >= (uint)_vertices.Length)
                    return $"{Name}: sub-mesh {s} refers to vertex {i} of {_vertices.Length}.";
            }
        }

        return null;
    }

    /// <summary>A deep copy that can be edited without touching this mesh.</summary>
    public Mesh Clone(string? name = null)
    {
        var copy = new Mesh(name ?? Name);
        copy.SetVertices((Vector3[])_vertices.Clone(), (Vector3[])_normals.Clone(), (Vector2[])_uv.Clone());
        copy._colors = (Color32[]?)_colors?.Clone();
        copy.SubMeshCount = _subMeshes.Count;
        for (var s = 0; s < _subMeshes.Count; s++)
            copy._subMeshes[s] = (int[])_subMeshes[s].Clone();
        copy.MarkChanged();
        return copy;
    }

    public override string ToString() => $"{Name} ({VertexCount} vertices, {TriangleCount} triangles, {SubMeshCount} sub-meshes)";
}
