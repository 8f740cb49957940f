namespace Crowdscope;

/// <summary>
/// Triangles ready for the GPU: at most 65535 vertices with 16-bit indices (what raylib meshes
/// take), flat float arrays, texture v already turned for OpenGL (row 0 of a texture at v = 0).
/// </summary>
public sealed class MeshChunk
{
    public const int MaxVertices = ushort.MaxValue;

    public required float[] Positions { get; init; }

    public required float[] Normals { get; init; }

    public required float[] TexCoords { get; init; }

    /// <summary>RGBA bytes per vertex; null when the mesh has no vertex colours.</summary>
    public byte[]? Colors { get; init; }

    /// <summary>One number per vertex (the body part it follows); null when the vertices carry none.</summary>
    public float[]? Tags { get; init; }

    public required ushort[] Indices { get; init; }

    public int VertexCount => Positions.Length / 3;

    public int TriangleCount => Indices.Length / 3;
}
