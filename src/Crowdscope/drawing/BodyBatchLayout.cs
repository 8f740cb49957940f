using System.Numerics;
using Crowdscope.Engine;

namespace Crowdscope;

/// <summary>
/// How a body of rigid parts (a <see cref="SkinnedMeshRenderer"/>) is drawn in few calls: its
/// pieces (a part's sub-mesh) are grouped by how their material paints (kind, texture, glow: the
/// colour may differ from piece to piece) and by facing (mirrored parts turn their faces inside
/// out, so they cull the other side), at most <see cref="MaxPieces"/> pieces a group. Each group's
/// pieces are merged, in their parts' own spaces, into chunks whose vertices carry their piece's
/// place in the group; the surface program places every vertex by its part's matrix and tints it
/// with its slot's colour, both given per draw. The layout depends only on which meshes the parts
/// have, their slots, how the slots' materials paint and the parts' facing: poses, offsets and
/// colours change every frame without touching it.
/// </summary>
public sealed class BodyBatchLayout
{
    /// <summary>Pieces one draw can place: their rows travel as uniforms, and this keeps them well within what any GL 3.3 offers.</summary>
    public const int MaxPieces = 32;

    /// <summary>Uniform rows a piece takes: three of its part's model matrix (the program derives the normal's from them), its colour.</summary>
    public const int RowsPerPiece = 4;

    private readonly PartKey[] _key;
    private readonly BodyPaint[] _paints;
    private readonly int _slotCount;
    private readonly List<BodyBatchGroup> _groups;

    private BodyBatchLayout(PartKey[] key, BodyPaint[] paints, int slotCount, List<BodyBatchGroup> groups, int dropped)
    {
        _key = key;
        _paints = paints;
        _slotCount = slotCount;
        _groups = groups;
        DroppedTriangles = dropped;
    }

    /// <summary>The groups, in the order their first pieces come in the renderer's parts.</summary>
    public List<BodyBatchGroup> Groups => _groups;

    /// <summary>Triangles left out because they point outside their part's vertices.</summary>
    public int DroppedTriangles { get; }

    /// <summary>Groups the renderer's pieces, given where each part is this frame (row-vector matrices, in part order).</summary>
    public static BodyBatchLayout Build(SkinnedMeshRenderer renderer, ReadOnlySpan<Matrix4x4> partWorlds)
    {
        var parts = renderer.Parts;
        var key = new PartKey[parts.Count];
        var slotCount = renderer.MaterialCount;
        var paints = Paints(renderer);
        var open = new Dictionary<(BodyPaint Paint, bool Mirrored), GroupBuilder>();
        var finished = new List<GroupBuilder>();
        for (var i = 0; i < parts.Count; i++)
        {
            var mesh = renderer.PartMesh(i);
            var mirrored = IsMirrored(partWorlds[i]);
            var firstSlot = parts[i]?.MaterialSlot ?? 0;
            key[i] = new PartKey(mesh, mesh?.Version ?? 0, firstSlot, mirrored);
            if (mesh is null || mesh.VertexCount == 0)
                continue;
            for (var s = 0; s < mesh.SubMeshCount; s++)
            {
                if (mesh.GetIndices(s).Length == 0)
                    continue;
                var slot = ShownSlot(firstSlot + s, slotCount);
                var groupKey = (paints[slot], mirrored);
                if (!open.TryGetValue(groupKey, out var group) || group.IsFull)
                {
                    group = new GroupBuilder(paints[slot], mirrored);
                    finished.Add(group);
                    open[groupKey] = group;
                }

                group.Add(i, mesh, s, slot);
            }
        }

        var dropped = 0;
        var groups = new List<BodyBatchGroup>(finished.Count);
        foreach (var builder in finished)
        {
            var group = builder.Finish(out var d);
            dropped += d;
            if (group.Triangles > 0)
                groups.Add(group);
        }

        return new BodyBatchLayout(key, paints, slotCount, groups, dropped);
    }

    /// <summary>True while the renderer still has the parts, meshes, slots, paints and facing this layout was built for.</summary>
    public bool Matches(SkinnedMeshRenderer renderer, ReadOnlySpan<Matrix4x4> partWorlds)
    {
        var parts = renderer.Parts;
        if (parts.Count != _key.Length || renderer.MaterialCount != _slotCount)
            return false;
        for (var s = 0; s < _paints.Length; s++)
        {
            if (BodyPaint.Of(renderer.MaterialForSubMesh(s)) != _paints[s])
                return false;
        }

        for (var i = 0; i < parts.Count; i++)
        {
            var mesh = renderer.PartMesh(i);
            var k = _key[i];
            if (!ReferenceEquals(mesh, k.Mesh) || (mesh?.Version ?? 0) != k.Version
                || (parts[i]?.MaterialSlot ?? 0) != k.Slot || IsMirrored(partWorlds[i]) != k.Mirrored)
                return false;
        }

        return true;
    }

    /// <summary>A matrix that turns faces inside out (negative scale on an odd number of axes).</summary>
    public static bool IsMirrored(in Matrix4x4 world) => world.GetDeterminant() < 0f;

    /// <summary>The slot a sub-mesh shows: its own, else the last one (see <see cref="Renderer.MaterialForSubMesh"/>).</summary>
    private static int ShownSlot(int slot, int slotCount) => slotCount == 0 ? 0 : Math.Min(slot, slotCount - 1);

    /// <summary>How each slot paints (a renderer without slots shows the fallback in its one).</summary>
    private static BodyPaint[] Paints(Renderer renderer)
    {
        var paints = new BodyPaint[Math.Max(1, renderer.MaterialCount)];
        for (var s = 0; s < paints.Length; s++)
            paints[s] = BodyPaint.Of(renderer.MaterialForSubMesh(s));
        return paints;
    }

    /// <summary>
    /// Writes the uniform rows of a piece placed by a row-vector world matrix: the rows of its
    /// column-vector model matrix (x, y, z of the world position as dot products with (p, 1)),
    /// then its colour (multiplied with the vertex colours, as a material's colour is).
    /// </summary>
    public static void WriteRows(in Matrix4x4 world, Vector4 color, Span<Vector4> rows)
    {
        rows[0] = new Vector4(world.M11, world.M21, world.M31, world.M41);
        rows[1] = new Vector4(world.M12, world.M22, world.M32, world.M42);
        rows[2] = new Vector4(world.M13, world.M23, world.M33, world.M43);
        rows[3] = color;
    }

    /// <summary>
    /// The groups' chunks again, each part's mesh swapped for its lighter one (see
    /// <see cref="SkinnedMeshRenderer.PartLighterMesh"/>): the same groups and pieces, so the same
    /// uniform rows place them. A piece whose lighter mesh lacks its sub-mesh keeps the full one.
    /// </summary>
    public List<MeshChunk>[] LighterChunks(SkinnedMeshRenderer renderer)
    {
        var result = new List<MeshChunk>[_groups.Count];
        for (var g = 0; g < _groups.Count; g++)
        {
            var pieces = new List<(Mesh, int)>();
            foreach (var piece in _groups[g].Pieces)
            {
                var full = renderer.PartMesh(piece.Part)!;
                var lighter = renderer.PartLighterMesh(piece.Part);
                var usable = lighter is not null && piece.SubMesh < lighter.SubMeshCount && lighter.GetIndices(piece.SubMesh).Length > 0;
                pieces.Add((usable ? lighter! : full, piece.SubMesh));
            }

            result[g] = Merge(pieces, out _);
        }

        return result;
    }

    /// <summary>True when some part of the renderer has a lighter mesh than its own.</summary>
    public static bool HasLighter(SkinnedMeshRenderer renderer)
    {
        for (var i = 0; i < renderer.Parts.Count; i++)
        {
            if (!ReferenceEquals(renderer.PartMesh(i), renderer.PartLighterMesh(i)))
                return true;
        }

        return false;
    }

    /// <summary>Merges pieces (a mesh and one of its sub-meshes each) into chunks whose vertices are tagged with their piece's place.</summary>
    private static List<MeshChunk> Merge(List<(Mesh Mesh, int SubMesh)> pieces, out int dropped)
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var uv = new List<Vector2>();
        var tags = new List<float>();
        var indices = new List<int>();
        var anyColors = pieces.Exists(p => p.Mesh.HasColors);
        var colors = anyColors ? new List<Color32>() : null;
        dropped = 0;
        for (var piece = 0; piece < pieces.Count; piece++)
        {
            var (mesh, subMesh) = pieces[piece];
            var first = positions.Count;
            var n = mesh.VertexCount;
            var source = mesh.GetIndices(subMesh);
            positions.AddRange(mesh.Vertices);
            // A mesh without normals gets them from this sub-mesh's triangles, as when it is drawn on its own.
            normals.AddRange(mesh.Normals.Length == n ? mesh.Normals : MeshChunker.ComputeNormals(mesh.Vertices, source));
            if (mesh.Uv.Length == n)
                uv.AddRange(mesh.Uv);
            else
                uv.AddRange(Enumerable.Repeat(Vector2.Zero, n));
            colors?.AddRange(mesh.HasColors ? mesh.Colors! : Enumerable.Repeat(new Color32(255, 255, 255, 255), n));
            tags.AddRange(Enumerable.Repeat((float)piece, n));
            for (var t = 0; t + 2 < source.Length; t += 3)
            {
                int a = source[t], b = source[t + 1], c = source[t + 2];
                // Checked against this part's own vertices: offset, a stray index would reach into another part.
                if ((uint)a >= (uint)n || (uint)b >= (uint)n || (uint)c >= (uint)n)
                {
                    dropped++;
                    continue;
                }

                indices.Add(first + a);
                indices.Add(first + b);
                indices.Add(first + c);
            }
        }

        return positions.Count <= MeshChunk.MaxVertices
            ? [OneChunk(positions, normals, uv, colors, tags, indices)]
            : MeshChunker.Cut(positions, normals, uv, colors, indices, out _, tags);
    }

    private readonly record struct PartKey(Mesh? Mesh, long Version, int Slot, bool Mirrored);

    /// <summary>
    /// A group small enough for 16-bit indices as one chunk, every vertex kept: a body's pieces use
    /// all their vertices, and this spares the chunker's search for the used ones (bodies are built
    /// while a level starts).
    /// </summary>
    private static MeshChunk OneChunk(List<Vector3> positions, List<Vector3> normals, List<Vector2> uv, List<Color32>? colors, List<float> tags, List<int> indices)
    {
        var n = positions.Count;
        var p = new float[3 * n];
        var nr = new float[3 * n];
        var t = new float[2 * n];
        var c = colors is null ? null : new byte[4 * n];
        for (var i = 0; i < n; i++)
        {
            (p[3 * i], p[3 * i + 1], p[3 * i + 2]) = (positions[i].X, positions[i].Y, positions[i].Z);
            (nr[3 * i], nr[3 * i + 1], nr[3 * i + 2]) = (normals[i].X, normals[i].Y, normals[i].Z);
            // As the chunker does: the GPU copy of a texture has row 0 at v = 0.
            (t[2 * i], t[2 * i + 1]) = (uv[i].X, 1f - uv[i].Y);
            if (c is not null)
                (c[4 * i], c[4 * i + 1], c[4 * i + 2], c[4 * i + 3]) = (colors![i].R, colors[i].G, colors[i].B, colors[i].A);
        }

        var idx = new ushort[indices.Count];
        for (var i = 0; i < idx.Length; i++)
            idx[i] = (ushort)indices[i];
        return new MeshChunk { Positions = p, Normals = nr, TexCoords = t, Colors = c, Tags = tags.ToArray(), Indices = idx };
    }

    /// <summary>The pieces of one group while they are gathered.</summary>
    private sealed class GroupBuilder(BodyPaint paint, bool mirrored)
    {
        private readonly List<(int Part, Mesh Mesh, int SubMesh, int Slot)> _pieces = new();

        public bool IsFull => _pieces.Count >= MaxPieces;

        public void Add(int part, Mesh mesh, int subMesh, int slot) => _pieces.Add((part, mesh, subMesh, slot));

        public BodyBatchGroup Finish(out int dropped)
        {
            var chunks = Merge(_pieces.ConvertAll(p => (p.Mesh, p.SubMesh)), out dropped);
            return new BodyBatchGroup(paint, mirrored, _pieces.Select(p => new BodyPiece(p.Part, p.SubMesh, p.Slot)).ToArray(), chunks);
        }
    }
}

/// <summary>
/// The pieces of a body drawn by one call per chunk: one paint, one facing, its pieces and the
/// merged chunks, whose vertex tags index <see cref="Pieces"/>.
/// </summary>
public sealed class BodyBatchGroup(BodyPaint paint, bool mirrored, BodyPiece[] pieces, List<MeshChunk> chunks)
{
    public BodyPaint Paint { get; } = paint;

    public bool Mirrored { get; } = mirrored;

    /// <summary>The pieces merged here; a vertex tagged k belongs to Pieces[k].</summary>
    public BodyPiece[] Pieces { get; } = pieces;

    public IReadOnlyList<MeshChunk> Chunks { get; } = chunks;

    public int Triangles => Chunks.Sum(c => c.TriangleCount);
}

/// <summary>One sub-mesh of a part of a body, and the material slot it shows.</summary>
public readonly record struct BodyPiece(int Part, int SubMesh, int Slot);

/// <summary>What pieces must share to be drawn together: the material's kind, its texture and (for x-ray) its glow; colours may differ.</summary>
public readonly record struct BodyPaint(MaterialKind Kind, Engine.Texture2D? Texture, Color32 Edge)
{
    public static BodyPaint Of(Material material) =>
        new(material.Kind, material.Texture, material.Kind == MaterialKind.XRay ? material.EdgeColor.ToColor32() : default);
}
