using System.Numerics;

namespace Crowdscope.Engine;

/// <summary>
/// Bakes several meshes, each placed by its matrix, into one mesh with 32-bit indices (so more
/// than 65535 vertices are kept). Positions are moved by the matrix, normals by its inverse
/// transpose, and a mirroring matrix flips the winding so faces stay outward.
/// </summary>
public static class MeshCombiner
{
    /// <summary>
    /// The combined mesh. With mergeSubMeshes every triangle goes into one sub-mesh; otherwise
    /// sub-mesh i holds the triangles of entry i, in entry order.
    /// </summary>
    public static Mesh Combine(IReadOnlyList<CombineEntry> entries, bool mergeSubMeshes, string name = "Combined")
    {
        ArgumentNullException.ThrowIfNull(entries);
        var vertexCount = entries.Sum(e => e.Mesh.VertexCount);
        var vertices = new Vector3[vertexCount];
        var normals = new Vector3[vertexCount];
        var uv = new Vector2[vertexCount];
        var anyColors = entries.Any(e => e.Mesh.HasColors);
        var colors = anyColors ? new Color32[vertexCount] : null;
        var parts = new List<List<int>>();
        if (mergeSubMeshes)
            parts.Add(new List<int>());

        var offset = 0;
        foreach (var entry in entries)
        {
            var mesh = entry.Mesh;
            CopyVertices(mesh, entry.Transform, offset, vertices, normals, uv, colors);
            if (!mergeSubMeshes)
                parts.Add(new List<int>());
            AppendTriangles(mesh, entry, offset, parts[^1]);
            offset += mesh.VertexCount;
        }

        var result = new Mesh(name);
        result.SetVertices(vertices, normals, uv);
        result.Colors = colors;
        result.SubMeshCount = Math.Max(1, parts.Count);
        for (var i = 0; i < parts.Count; i++)
            result.SetIndices(parts[i].ToArray(), i);
        return result;
    }

    private static void CopyVertices(Mesh mesh, Matrix4x4 m, int offset, Vector3[] vertices, Vector3[] normals, Vector2[] uv, Color32[]? colors)
    {
        var normalMatrix = Matrix4x4.Invert(m, out var inverse) ? Matrix4x4.Transpose(inverse) : m;
        var hasNormals = mesh.Normals.Length == mesh.VertexCount;
        var hasUv = mesh.Uv.Length == mesh.VertexCount;
        for (var i = 0; i < mesh.VertexCount; i++)
        {
            vertices[offset + i] = Vector3.Transform(mesh.Vertices[i], m);
            if (hasNormals)
            {
                var n = Vector3.TransformNormal(mesh.Normals[i], normalMatrix);
                normals[offset + i] = n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY;
            }
            else
            {
                normals[offset + i] = Vector3.UnitY;
            }

            uv[offset + i] = hasUv ? mesh.Uv[i] : Vector2.Zero;
            if (colors is not null)
                colors[offset + i] = mesh.HasColors ? mesh.Colors![i] : new Color32(255, 255, 255);
        }
    }

    private static void AppendTriangles(Mesh mesh, CombineEntry entry, int offset, List<int> into)
    {
        var mirrored = entry.Transform.GetDeterminant() < 0f;
        for (var s = 0; s < mesh.SubMeshCount; s++)
        {
            if (entry.SubMesh >= 0 && s != entry.SubMesh)
                continue;
            var indices = mesh.GetIndices(s);
            for (var i = 0; i + 2 < indices.Length; i += 3)
            {
                into.Add(offset + indices[i]);
                into.Add(offset + (mirrored ? indices[i + 2] : indices[i + 1]));
                into.Add(offset + (mirrored ? indices[i + 1] : indices[i + 2]));
            }
        }
    }
}
