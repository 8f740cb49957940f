using System.Numerics;
using Crowdscope.Engine;
using RlMesh = Raylib_cs.Mesh;

namespace Crowdscope;

/// <summary>
/// The GPU copies of the bodies' merged parts: per <see cref="SkinnedMeshRenderer"/>, its
/// <see cref="BodyBatchLayout"/> uploaded once and built again only when a part, its mesh, its slot,
/// the number of slots or a part's facing changes. Each body has two forms, each uploaded when a
/// camera first draws it so: as made, and lighter (its round parts with fewer segments) for where
/// it covers few pixels. A form nobody drew for a while, or that only the scene before the last
/// load drew, is freed (<see cref="CopyLifetime"/>).
/// </summary>
public sealed class BodyBatches(GameLog log) : IDisposable
{
    private readonly Dictionary<SkinnedMeshRenderer, Body> _bodies = new(ReferenceEqualityComparer.Instance);
    private readonly CopyLifetime _lifetime = new();

    public int Count => _bodies.Count;

    /// <summary>Layouts built so far (a body's first, and each rebuild after a change).</summary>
    public long Builds { get; private set; }

    /// <summary>Call once a frame with the scene being drawn: frees the copies no longer needed.</summary>
    public void BeginFrame(object scene)
    {
        if (!_lifetime.BeginFrame(scene))
            return;
        foreach (var (renderer, body) in _bodies)
        {
            // Removing the current entry while enumerating is allowed.
            if (_lifetime.IsStale(body.LastUsed))
            {
                body.Unload();
                _bodies.Remove(renderer);
            }
            else
            {
                body.Sweep(_lifetime);
            }
        }
    }

    /// <summary>The renderer's body as uploaded, built or rebuilt first when its parts changed.</summary>
    public Body Get(SkinnedMeshRenderer renderer, ReadOnlySpan<Matrix4x4> partWorlds)
    {
        if (!_bodies.TryGetValue(renderer, out var body) || !body.Layout.Matches(renderer, partWorlds))
        {
            body?.Unload();
            body = new Body(renderer, BodyBatchLayout.Build(renderer, partWorlds), _lifetime);
            Builds++;
            if (body.Layout.DroppedTriangles > 0)
                log.Warning($"body '{renderer.GameObject.Name}': {body.Layout.DroppedTriangles} triangles refer to missing vertices and are not drawn.");
            _bodies[renderer] = body;
        }

        body.LastUsed = _lifetime.Frame;
        return body;
    }

    public void Dispose()
    {
        foreach (var body in _bodies.Values)
            body.Unload();
        _bodies.Clear();
    }

    /// <summary>A body's layout and, per form and group, its uploaded chunks.</summary>
    public sealed class Body
    {
        private readonly SkinnedMeshRenderer _renderer;
        private readonly CopyLifetime _lifetime;
        private readonly bool _hasLighter;
        private RlMesh[][]? _full;
        private RlMesh[][]? _lighter;
        private long _fullUsed;
        private long _lighterUsed;

        internal Body(SkinnedMeshRenderer renderer, BodyBatchLayout layout, CopyLifetime lifetime)
        {
            _renderer = renderer;
            _lifetime = lifetime;
            Layout = layout;
            _hasLighter = BodyBatchLayout.HasLighter(renderer);
        }

        public BodyBatchLayout Layout { get; }

        /// <summary>The frame the body was last gathered for drawing, by any camera or none.</summary>
        public long LastUsed { get; set; }

        /// <summary>Uploaded chunks of group g (in the order of the layout's groups), of the lighter form or as made; uploaded on first need.</summary>
        public IReadOnlyList<RlMesh> Chunks(int group, bool lighter)
        {
            if (lighter && _hasLighter)
            {
                _lighterUsed = _lifetime.Frame;
                _lighter ??= Upload(Layout.LighterChunks(_renderer));
                return _lighter[group];
            }

            _fullUsed = _lifetime.Frame;
            _full ??= Upload(Layout.Groups.Select(g => g.Chunks).ToArray());
            return _full[group];
        }

        /// <summary>Frees each form nobody drew for a while (see <see cref="CopyLifetime.IsStale"/>).</summary>
        internal void Sweep(CopyLifetime lifetime)
        {
            if (_full is not null && lifetime.IsStale(_fullUsed))
            {
                GpuMeshCache.Unload(_full);
                _full = null;
            }

            if (_lighter is not null && lifetime.IsStale(_lighterUsed))
            {
                GpuMeshCache.Unload(_lighter);
                _lighter = null;
            }
        }

        public void Unload()
        {
            if (_full is not null)
                GpuMeshCache.Unload(_full);
            if (_lighter is not null)
                GpuMeshCache.Unload(_lighter);
            _full = _lighter = null;
        }

        private static RlMesh[][] Upload(IReadOnlyList<MeshChunk>[] groups) =>
            groups.Select(chunks => chunks.Select(GpuMeshCache.ToGpu).ToArray()).ToArray();
    }
}
