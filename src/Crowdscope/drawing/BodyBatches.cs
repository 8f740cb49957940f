using System.Numerics;
using Crowdscope.Engine;
using RlMesh = Raylib_cs.Mesh;

namespace Crowdscope;

/// <summary>
/// The GPU copies of the bodies' merged parts: per <see cref="SkinnedMeshRenderer"/>, its
/// <see cref="BodyBatchLayout"/> uploaded once and built again only when a part, its mesh, its slot,
/// the number of slots or a part's facing changes. Bodies nobody drew for a while, or that only
/// the scene before the last load drew, are freed (<see cref="CopyLifetime"/>).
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
        }
    }

    /// <summary>The renderer's body as uploaded, built or rebuilt first when its parts changed.</summary>
    public Body Get(SkinnedMeshRenderer renderer, ReadOnlySpan<Matrix4x4> partWorlds)
    {
        if (!_bodies.TryGetValue(renderer, out var body) || !body.Layout.Matches(renderer, partWorlds))
        {
            body?.Unload();
            body = Upload(BodyBatchLayout.Build(renderer, partWorlds));
            Builds++;
            if (body.Layout.DroppedTriangles > 0)
                log.Warning($"body '{renderer.GameObject.Name}': {body.Layout.DroppedTriangles} triangles refer to missing vertices and are not drawn.");
            _bodies[renderer] = body;
        }

        body.LastUsed = _lifetime.Frame;
        return body;
    }

    private static Body Upload(BodyBatchLayout layout)
    {
        var chunks = new RlMesh[layout.Groups.Count][];
        for (var g = 0; g < chunks.Length; g++)
            chunks[g] = layout.Groups[g].Chunks.Select(GpuMeshCache.ToGpu).ToArray();
        return new Body(layout, chunks);
    }

    public void Dispose()
    {
        foreach (var body in _bodies.Values)
            body.Unload();
        _bodies.Clear();
    }

    /// <summary>A body's layout and, per group, its uploaded chunks.</summary>
    public sealed class Body(BodyBatchLayout layout, RlMesh[][] chunks)
    {
        public BodyBatchLayout Layout { get; } = layout;

        /// <summary>Uploaded chunks of group g (in the order of the layout's groups).</summary>
        public IReadOnlyList<RlMesh> Chunks(int group) => chunks[group];

        public long LastUsed { get; set; }

        public void Unload() => GpuMeshCache.Unload(chunks);
    }
}
