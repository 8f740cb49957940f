using Crowdscope.Engine;
using RlMesh = Raylib_cs.Mesh;

namespace Crowdscope;

/// <summary>
/// The GPU copies of the engine's meshes: per mesh and sub-mesh, the chunks raylib draws. A mesh
/// is uploaded again when its version changes; copies nobody drew for a while, or that only the
/// scene before the last load drew, are freed (<see cref="CopyLifetime"/>).
/// </summary>
public sealed class GpuMeshCache(GameLog log) : IDisposable
{
    private readonly Dictionary<Mesh, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly CopyLifetime _lifetime = new();

    public int Count => _entries.Count;

    /// <summary>Call once a frame with the scene being drawn: frees the copies no longer needed.</summary>
    public void BeginFrame(object scene)
    {
        if (!_lifetime.BeginFrame(scene))
            return;
        foreach (var (mesh, entry) in _entries)
        {
            // Removing the current entry while enumerating is allowed.
            if (_lifetime.IsStale(entry.LastUsed))
            {
                Unload(entry);
                _entries.Remove(mesh);
            }
        }
    }

    /// <summary>The chunks of one sub-mesh, uploaded if needed.</summary>
    public IReadOnlyList<RlMesh> Get(Mesh mesh, int subMesh)
    {
        if (!_entries.TryGetValue(mesh, out var entry) || entry.Version != mesh.Version)
        {
            if (entry is not null)
                Unload(entry);
            entry = Upload(mesh);
            _entries[mesh] = entry;
        }

        entry.LastUsed = _lifetime.Frame;
        return (uint)subMesh < (uint)entry.SubMeshes.Length ? entry.SubMeshes[subMesh] : Array.Empty<RlMesh>();
    }

    private Entry Upload(Mesh mesh)
    {
        var subMeshes = new RlMesh[mesh.SubMeshCount][];
        var dropped = 0;
        for (var s = 0; s < subMeshes.Length; s++)
        {
            var chunks = MeshChunker.Cut(mesh.Vertices, mesh.Normals, mesh.Uv, mesh.HasColors ? mesh.Colors : null, mesh.GetIndices(s), out var d);
            dropped += d;
            subMeshes[s] = chunks.Select(ToGpu).ToArray();
        }

        if (dropped > 0)
            log.Warning($"mesh '{mesh.Name}': {dropped} triangles refer to missing vertices and are not drawn.");
        return new Entry(mesh.Version, subMeshes);
    }

    /// <summary>Uploads a chunk; the GPU keeps the only copy.</summary>
    internal static unsafe RlMesh ToGpu(MeshChunk chunk)
    {
        var m = new RlMesh(chunk.VertexCount, chunk.TriangleCount);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocTexCoords();
        m.AllocIndices();
        chunk.Positions.CopyTo(m.VerticesAs<float>());
        chunk.Normals.CopyTo(m.NormalsAs<float>());
        chunk.TexCoords.CopyTo(m.TexCoordsAs<float>());
        chunk.Indices.CopyTo(m.IndicesAs<ushort>());
        // Every copy carries vertex colours (white when the mesh has none), so drawing never
        // depends on a default attribute value.
        m.AllocColors();
        if (chunk.Colors is not null)
            chunk.Colors.CopyTo(m.ColorsAs<byte>());
        else
            m.ColorsAs<byte>().Fill(255);
        if (chunk.Tags is not null)
        {
            // The tag goes in the second texture coordinate's first component.
            m.AllocTexCoords2();
            var tags = m.TexCoords2As<float>();
            for (var i = 0; i < chunk.Tags.Length; i++)
            {
                tags[2 * i] = chunk.Tags[i];
                tags[2 * i + 1] = 0f;
            }
        }

        Raylib_cs.Raylib.UploadMesh(ref m, false);
        // The GPU holds the copy now; the CPU arrays are never read again.
        FreeCpuArrays(ref m);
        return m;
    }

    private static unsafe void FreeCpuArrays(ref RlMesh m)
    {
        Raylib_cs.Raylib.MemFree(m.Vertices);
        Raylib_cs.Raylib.MemFree(m.Normals);
        Raylib_cs.Raylib.MemFree(m.TexCoords);
        Raylib_cs.Raylib.MemFree(m.Colors);
        Raylib_cs.Raylib.MemFree(m.Indices);
        Raylib_cs.Raylib.MemFree(m.TexCoords2);
        m.Vertices = null;
        m.Normals = null;
        m.TexCoords = null;
        m.Colors = null;
        m.Indices = null;
        m.TexCoords2 = null;
    }

    private static void Unload(Entry entry) => Unload(entry.SubMeshes);

    /// <summary>Frees uploaded chunks, grouped by sub-mesh or by body group.</summary>
    public static void Unload(RlMesh[][] groups)
    {
        foreach (var chunks in groups)
        {
            foreach (var m in chunks)
                Raylib_cs.Raylib.UnloadMesh(m);
        }
    }

    public void Dispose()
    {
        foreach (var entry in _entries.Values)
            Unload(entry);
        _entries.Clear();
    }

    private sealed class Entry(long version, RlMesh[][] subMeshes)
    {
        public long Version { get; } = version;

        public RlMesh[][] SubMeshes { get; } = subMeshes;

        public long LastUsed { get; set; }
    }
}
