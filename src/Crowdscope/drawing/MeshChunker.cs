/*
 * Splits an indexed triangle list in one greedy pass. Cut checks each triangle, and a single
 * ChunkBuilder renumbers its vertices from 0 in order of first use; when the next triangle might
 * not fit, Cut finishes the chunk, resets the builder and carries on. A source vertex used in two
 * chunks is therefore copied into both. Missing normals are computed over the whole mesh before
 * cutting, so shading stays continuous across chunk borders.
 */
using System.Numerics;
using Crowdscope.Engine;

namespace Crowdscope;

/// <summary>
/// Cuts one sub-mesh (32-bit indices, any size) into chunks the GPU side can draw with 16-bit
/// indices. Each chunk keeps only the vertices its triangles use. Triangles that point outside
/// the vertex list are dropped rather than drawn from garbage. A vertex may carry a tag (the body
/// part it belongs to in a batched body), which goes with it into its chunk.
/// </summary>
public static class MeshChunker
{
    public static List<MeshChunk> Cut(
        IReadOnlyList<Vector3> positions,
        IReadOnlyList<Vector3> normals,
        IReadOnlyList<Vector2> uv,
        IReadOnlyList<Color32>? colors,
        IReadOnlyList<int> indices,
        out int droppedTriangles,
        IReadOnlyList<float>? tags = null)
    {
        droppedTriangles = 0;
        var chunks = new List<MeshChunk>();
        var vertexNormals = normals.Count == positions.Count ? normals : ComputeNormals(positions, indices);
        var hasUv = uv.Count == positions.Count;
        var hasColors = colors is not null && colors.Count == positions.Count;
        // A list without exactly one entry per position is passed as null, so the builder can
        // index by vertex unchecked; uv then reads as zero, while colours and tags come out null
        // in the chunk.
        var builder = new ChunkBuilder(positions, vertexNormals, hasUv ? uv : null, hasColors ? colors : null, tags?.Count == positions.Count ? tags : null);
        // One or two indices left over at the end are ignored and not counted as dropped.
        for (var t = 0; t + 2 < indices.Count; t += 3)
        {
            int a = indices[t], b = indices[t + 1], c = indices[t + 2];
            if (!IsVertex(a, positions.Count) || !IsVertex(b, positions.Count) || !IsVertex(c, positions.Count))
            {
                droppedTriangles++;
                continue;
            }

            // Room is checked for all three corners before any is added, so a triangle never
            // straddles two chunks.
            if (!builder.HasRoomFor(a, b, c))
            {
                chunks.Add(builder.Finish());
                builder.Reset();
            }

            builder.Add(a);
            builder.Add(b);
            builder.Add(c);
        }

        // Without this test, an empty index list, or one whose triangles were all dropped, would
        // give an empty chunk.
        if (builder.TriangleCount > 0)
            chunks.Add(builder.Finish());
        return chunks;
    }

    /// <summary>Area-weighted vertex normals for a mesh that carries none (front faces clockwise, left-handed).</summary>
    public static Vector3[] ComputeNormals(IReadOnlyList<Vector3> positions, IReadOnlyList<int> indices)
    {
        var result = new Vector3[positions.Count];
        for (var t = 0; t + 2 < indices.Count; t += 3)
        {
            int a = indices[t], b = indices[t + 1], c = indices[t + 2];
            if (!IsVertex(a, positions.Count) || !IsVertex(b, positions.Count) || !IsVertex(c, positions.Count))
                continue;
            // The cross product is as long as twice the triangle's area, so summing it
            // unnormalized does the weighting. Corners (0,0,0), (0,0,1), (1,0,0) give (0,1,0).
            var n = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
            result[a] += n;
            result[b] += n;
            result[c] += n;
        }

        // A vertex that no triangle uses, or whose normals cancel out, gets straight up, since
        // normalizing zero would give NaN.
        for (var i = 0; i < result.Length; i++)
            result[i] = result[i].LengthSquared() > 1e-20f ? Vector3.Normalize(result[i]) : Vector3.UnitY;
        return result;
    }

    /// <summary>
    /// A negative index wraps to a huge unsigned number (-1 becomes 4294967295), so one comparison
    /// rejects both ends.
    /// </summary>
    private static bool IsVertex(int index, int count) => (uint)index < (uint)count;

    private sealed class ChunkBuilder(
        IReadOnlyList<Vector3> positions,
        IReadOnlyList<Vector3> normals,
        IReadOnlyList<Vector2>? uv,
        IReadOnlyList<Color32>? colors,
        IReadOnlyList<float>? tags)
    {
        /// <summary>
        /// From source index to index within the chunk; its count is also the next free chunk
        /// index.
        /// </summary>
        private readonly Dictionary<int, ushort> _map = new();
        private readonly List<float> _positions = new();
        private readonly List<float> _normals = new();
        private readonly List<float> _texCoords = new();
        private readonly List<byte> _colors = new();
        private readonly List<float> _tags = new();
        private readonly List<ushort> _indices = new();

        public int TriangleCount => _indices.Count / 3;

        public bool HasRoomFor(int a, int b, int c)
        {
            // A new vertex named twice in one triangle counts twice, which can only close a chunk
            // early. With 65533 vertices held, three new ones make 65536, so the triangle goes to
            // the next chunk.
            var fresh = (_map.ContainsKey(a) ? 0 : 1) + (_map.ContainsKey(b) ? 0 : 1) + (_map.ContainsKey(c) ? 0 : 1);
            return _map.Count + fresh <= MeshChunk.MaxVertices;
        }

        public void Add(int source)
        {
            if (!_map.TryGetValue(source, out var local))
            {
                // The cast loses nothing as long as HasRoomFor was asked first: the highest index
                // is then 65534.
                local = (ushort)_map.Count;
                _map[source] = local;
                AppendVertex(source);
            }

            _indices.Add(local);
        }

        /// <summary>
        /// Copies the lists into new arrays, so the Reset that follows leaves the finished chunk
        /// untouched.
        /// </summary>
        public MeshChunk Finish() => new()
        {
            Positions = _positions.ToArray(),
            Normals = _normals.ToArray(),
            TexCoords = _texCoords.ToArray(),
            Colors = colors is null ? null : _colors.ToArray(),
            Tags = tags is null ? null : _tags.ToArray(),
            Indices = _indices.ToArray(),
        };

        public void Reset()
        {
            // The map must be emptied along with the lists, or later triangles would point at
            // vertices left in the previous chunk.
            _map.Clear();
            _positions.Clear();
            _normals.Clear();
            _texCoords.Clear();
            _colors.Clear();
            _tags.Clear();
            _indices.Clear();
        }

        private void AppendVertex(int i)
        {
            var p = positions[i];
            _positions.Add(p.X);
            _positions.Add(p.Y);
            _positions.Add(p.Z);
            var n = normals[i];
            _normals.Add(n.X);
            _normals.Add(n.Y);
            _normals.Add(n.Z);
            var t = uv?[i] ?? Vector2.Zero;
            // Meshes count v from the bottom of a texture; the GPU copy of a texture has row 0 at v = 0.
            _texCoords.Add(t.X);
            _texCoords.Add(1f - t.Y);
            if (colors is not null)
            {
                var c = colors[i];
                _colors.Add(c.R);
                _colors.Add(c.G);
                _colors.Add(c.B);
                _colors.Add(c.A);
            }

            if (tags is not null)
                _tags.Add(tags[i]);
        }
    }
}
