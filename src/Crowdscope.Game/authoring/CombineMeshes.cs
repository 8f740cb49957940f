using Crowdscope.Engine;

namespace Crowdscope.Game;

/// <summary>
/// Authoring component that bakes every mesh of a source hierarchy into one mesh on a target
/// mesh holder, to cut the number of meshes static scenery draws. "Combine them" merges all into
/// one part drawn with the first source's material; "Combine Them2" keeps one part per source,
/// each with that source's material. The combined vertices are in world coordinates, so the
/// target shows them in place only at the identity transformation. While the game runs the
/// component does nothing.
/// <para>
/// Every check (a source at all, a renderer with a material where one is read) runs before the
/// target changes, so a failed command leaves the target as it was. The target's own mesh is
/// never one of the sources, even when the target stands in the source hierarchy: running a
/// command again gives the same mesh, not one holding the last result twice.
/// </para>
/// </summary>
public sealed class CombineMeshes : Component
{
    /// <summary>The mesh holders found under <see cref="sourceObject"/> by the last command run.</summary>
    [NonSerialized]
    public MeshFilter[] sourceMeshes = [];

    public GameObject? sourceObject;

    public MeshFilter? targetMeshFilter;

    /// <summary>"Combine them": one combined mesh in one part, with the first source's material.</summary>
    public void CombineThem()
    {
        var (target, sources) = FindSources();
        var material = RendererOf(sources[0]).SharedMaterial;
        var mesh = MeshCombiner.Combine(Entries(sources), mergeSubMeshes: true, CombinedName(target));
        var renderer = TargetRenderer(target);
        renderer.SharedMaterials = [material ?? Material.Fallback];
        target.Mesh = mesh;
    }

    /// <summary>"Combine Them2": one combined mesh with part i holding source i, drawn with source i's material.</summary>
    public void CombineThem2()
    {
        var (target, sources) = FindSources();
        var materials = sources.Select(s => RendererOf(s).SharedMaterial ?? Material.Fallback).ToList();
        var mesh = MeshCombiner.Combine(Entries(sources), mergeSubMeshes: false, CombinedName(target));
        var renderer = TargetRenderer(target);
        renderer.SharedMaterials = materials;
        target.Mesh = mesh;
    }

    /// <summary>The renderer a source's material is read from; a source without one fails the command.</summary>
    public static Renderer RendererOf(MeshFilter source) =>
        source.GameObject.GetComponent<Renderer>()
        ?? throw new CombineMeshesException($"the source '{source.GameObject.Path}' has no renderer to take its material from");

    private (MeshFilter Target, MeshFilter[] Sources) FindSources()
    {
        var target = targetMeshFilter ?? throw new CombineMeshesException("no target mesh holder is set (targetMeshFilter)");
        var root = sourceObject ?? throw new CombineMeshesException("no source object is set (sourceObject)");
        sourceMeshes = root.GetComponentsInChildren<MeshFilter>().Where(f => f != target).ToArray();
        if (sourceMeshes.Length == 0)
            throw new CombineMeshesException($"the source object '{root.Path}' holds no mesh on any active object");
        if (sourceMeshes.FirstOrDefault(f => f.SharedMesh is null) is { } empty)
            throw new CombineMeshesException($"the source '{empty.GameObject.Path}' has a mesh holder without a mesh");
        return (target, sourceMeshes);
    }

    private static List<CombineEntry> Entries(MeshFilter[] sources) =>
        sources.Select(s => new CombineEntry(s.SharedMesh!, s.Transform.LocalToWorld)).ToList();

    private static MeshRenderer TargetRenderer(MeshFilter target) =>
        target.GameObject.GetComponent<MeshRenderer>() ?? target.GameObject.AddComponent<MeshRenderer>();

    private static string CombinedName(MeshFilter target) => $"combined {target.GameObject.Name}";
}
