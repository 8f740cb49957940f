using System.Numerics;
using Crowdscope.Engine;

namespace Crowdscope;

/// <summary>
/// Merges scenery that stands still into few meshes, on the drawing side only: the scene keeps
/// its objects and renderers as they are. A rigid renderer (a mesh renderer, or a body whose parts
/// all follow one transform) that has not changed for <see cref="FramesAtRest"/> frames is baked,
/// with the others that came to rest with it, into one mesh per look (material kind, colour,
/// texture) per layer and patch of ground, so that a camera draws a patch's look with one call
/// and still skips the patches outside its view. Every frame each merged renderer is checked
/// (visible, layer, pose, parts, meshes, materials); a change dissolves its patch, whose renderers
/// are then drawn one by one again until they are at rest anew.
/// </summary>
public sealed class StaticScenery
{
    /// <summary>How long a renderer must stay unchanged before it is merged.</summary>
    public const int FramesAtRest = 20;

    /// <summary>Edge of the patches of ground merged together, in world units.</summary>
    public const float PatchSize = 40f;

    private readonly Dictionary<Renderer, Tracked> _tracked = new(ReferenceEqualityComparer.Instance);
    private readonly List<SceneryBatch> _batches = new();
    private readonly List<Renderer> _resting = new();
    private readonly List<Renderer> _gone = new();
    private RenderWorld? _world;
    private long _frame;

    /// <summary>The merged meshes, each drawn with its look.</summary>
    public IReadOnlyList<SceneryBatch> Batches => _batches;

    /// <summary>True when the renderer is drawn through a merged mesh this frame (not on its own).</summary>
    public bool IsMerged(Renderer renderer) => _tracked.TryGetValue(renderer, out var t) && t.Batch is not null;

    /// <summary>Call once a frame before drawing: checks the merged renderers and merges those come to rest.</summary>
    public void Update(RenderWorld world)
    {
        if (!ReferenceEquals(world, _world))
        {
            Reset();
            _world = world;
        }

        _frame++;
        CheckBatches();
        TrackRenderers(world);
        if (_resting.Count > 0)
            Merge();
    }

    public void Reset()
    {
        _tracked.Clear();
        _batches.Clear();
        _world = null;
    }

    /// <summary>The pieces of a renderer that can be merged: (mesh, sub-mesh, material slot, world matrix); none when it is not rigid.</summary>
    public static bool TryGetPieces(Renderer renderer, List<(Mesh Mesh, int SubMesh, Material Material, Matrix4x4 World)> into)
    {
        into.Clear();
        switch (renderer)
        {
            case MeshRenderer mr:
                if (mr.Filter?.Mesh is not { VertexCount: > 0 } mesh)
                    return false;
                AddPieces(renderer, mesh, 0, mr.Transform.LocalToWorld, into);
                return into.Count > 0;
            case SkinnedMeshRenderer smr:
                var follow = smr.RootBone ?? smr.Transform;
                var root = follow.LocalToWorld;
                foreach (var part in smr.Parts)
                {
                    if ((part.Bone ?? follow) != follow)
                        return false;
                    if (part.Mesh is { VertexCount: > 0 } partMesh)
                        AddPieces(renderer, partMesh, part.MaterialSlot, part.LocalMatrix * root, into);
                }

                return into.Count > 0;
            default:
                return false;
        }
    }

    private static void AddPieces(Renderer renderer, Mesh mesh, int firstSlot, Matrix4x4 world, List<(Mesh, int, Material, Matrix4x4)> into)
    {
        for (var s = 0; s < mesh.SubMeshCount; s++)
        {
            if (mesh.GetIndices(s).Length > 0)
                into.Add((mesh, s, renderer.MaterialForSubMesh(firstSlot + s), world));
        }
    }

    /// <summary>
    /// What drawing a renderer depends on, folded into one number: visibility, layer, the pose of
    /// what its parts follow, each part's mesh, version and offset, each slot's material and look.
    /// Zero for a renderer that cannot be merged.
    /// </summary>
    public static long Signature(Renderer renderer)
    {
        if (!renderer.IsVisible || renderer.SharedMaterials.Count == 0)
            return 0;
        var hash = new HashCode();
        hash.Add(renderer.GameObject.Layer);
        switch (renderer)
        {
            case MeshRenderer mr:
                hash.Add(mr.Transform.Version);
                hash.Add(mr.Transform.Parent);
                var mesh = mr.Filter?.Mesh;
                hash.Add(mesh);
                hash.Add(mesh?.Version ?? 0);
                break;
            case SkinnedMeshRenderer smr:
                var follow = smr.RootBone ?? smr.Transform;
                hash.Add(follow);
                hash.Add(follow.Version);
                hash.Add(follow.Parent);
                hash.Add(smr.Parts.Count);
                foreach (var part in smr.Parts)
                {
                    if ((part.Bone ?? follow) != follow)
                        return 0;
                    var partMesh = part.Mesh;
                    hash.Add(partMesh);
                    hash.Add(partMesh?.Version ?? 0);
                    hash.Add(part.Offset);
                    hash.Add(part.Rotation);
                    hash.Add(part.Scale);
                    hash.Add(part.MaterialSlot);
                }

                break;
            default:
                return 0;
        }

        foreach (var material in renderer.SharedMaterials)
        {
            // Blended surfaces are drawn far to near, each by its own place: they stay apart.
            if (material?.Kind is MaterialKind.Transparent or MaterialKind.XRay)
                return 0;
            hash.Add(material);
            if (material is not null)
                hash.Add(SceneryLook.Of(material));
        }

        var value = (long)hash.ToHashCode();
        return value == 0 ? 1 : value;
    }

    private void CheckBatches()
    {
        for (var b = _batches.Count - 1; b >= 0; b--)
        {
            var batch = _batches[b];
            var sound = true;
            foreach (var member in batch.Members)
            {
                if (!_tracked.TryGetValue(member, out var t) || Signature(member) != t.Signature)
                {
                    sound = false;
                    break;
                }
            }

            if (sound)
                continue;
            foreach (var member in batch.Members)
            {
                if (_tracked.TryGetValue(member, out var t))
                {
                    t.Batch = null;
                    t.RestingSince = _frame;
                }
            }

            _batches.RemoveAt(b);
        }
    }

    private void TrackRenderers(RenderWorld world)
    {
        _resting.Clear();
        foreach (var renderer in world.Renderers)
        {
            if (renderer is LineRenderer)
                continue;
            if (!_tracked.TryGetValue(renderer, out var t))
            {
                t = new Tracked { RestingSince = _frame };
                _tracked[renderer] = t;
                t.Signature = Signature(renderer);
            }

            t.SeenAt = _frame;
            if (t.Batch is not null)
                continue;
            var signature = Signature(renderer);
            if (signature != t.Signature || signature == 0)
            {
                t.Signature = signature;
                t.RestingSince = _frame;
                continue;
            }

            if (_frame - t.RestingSince >= FramesAtRest)
                _resting.Add(renderer);
        }

        // Forget renderers that left the world (disabled or destroyed), unless a batch still holds them.
        _gone.Clear();
        foreach (var (renderer, t) in _tracked)
        {
            if (t.SeenAt != _frame && t.Batch is null)
                _gone.Add(renderer);
        }

        foreach (var renderer in _gone)
            _tracked.Remove(renderer);
    }

    /// <summary>Bakes the renderers come to rest this frame, by layer and patch, one mesh per look.</summary>
    private void Merge()
    {
        var pieces = new List<(Mesh Mesh, int SubMesh, Material Material, Matrix4x4 World)>();
        var groups = new Dictionary<(int Layer, int X, int Z), (List<Renderer> Members, Dictionary<SceneryLook, (Material Material, List<CombineEntry> Entries)> Looks)>();
        foreach (var renderer in _resting)
        {
            if (!TryGetPieces(renderer, pieces))
            {
                // Not rigid after all (it changed kind): look again after another rest.
                _tracked[renderer].RestingSince = _frame;
                continue;
            }

            var centre = renderer.WorldBounds().Center;
            var key = (renderer.GameObject.Layer, (int)MathF.Floor(centre.X / PatchSize), (int)MathF.Floor(centre.Z / PatchSize));
            if (!groups.TryGetValue(key, out var group))
            {
                group = (new List<Renderer>(), new Dictionary<SceneryLook, (Material, List<CombineEntry>)>());
                groups[key] = group;
            }

            group.Members.Add(renderer);
            foreach (var (mesh, subMesh, material, world) in pieces)
            {
                var look = SceneryLook.Of(material);
                if (!group.Looks.TryGetValue(look, out var entries))
                {
                    entries = (material, new List<CombineEntry>());
                    group.Looks[look] = entries;
                }

                entries.Entries.Add(new CombineEntry(mesh, world, subMesh));
            }
        }

        foreach (var ((layer, _, _), (members, looks)) in groups)
        {
            var batch = new SceneryBatch(layer, members);
            foreach (var (material, entries) in looks.Values)
                batch.Add(MeshCombiner.Combine(entries, mergeSubMeshes: true, $"scenery {material.Name}"), material);
            _batches.Add(batch);
            foreach (var member in members)
                _tracked[member].Batch = batch;
        }
    }

    private sealed class Tracked
    {
        public long Signature;
        public long RestingSince;
        public long SeenAt;
        public SceneryBatch? Batch;
    }
}

/// <summary>Merged scenery of one layer and patch: a mesh per look, placed in world space, and the renderers it stands for.</summary>
public sealed class SceneryBatch(int layer, List<Renderer> members)
{
    private readonly List<(Mesh Mesh, Material Material)> _parts = new();

    public int Layer { get; } = layer;

    public IReadOnlyList<Renderer> Members { get; } = members;

    /// <summary>Meshes in world space, each drawn with the material of its look (one of the members').</summary>
    public IReadOnlyList<(Mesh Mesh, Material Material)> Parts => _parts;

    public MeshBounds Bounds { get; private set; }

    public void Add(Mesh mesh, Material material)
    {
        Bounds = _parts.Count == 0 ? mesh.Bounds : Bounds.Encapsulate(mesh.Bounds);
        _parts.Add((mesh, material));
    }
}

/// <summary>What a material looks like when drawn: surfaces of equal looks can share a draw.</summary>
public readonly record struct SceneryLook(MaterialKind Kind, Color32 Color, Color32 Edge, Engine.Texture2D? Texture)
{
    public static SceneryLook Of(Material material) =>
        new(material.Kind, material.Color.ToColor32(), material.EdgeColor.ToColor32(), material.Texture);
}
