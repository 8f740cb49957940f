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
/// The sources are the mesh holders on the active objects of the hierarchy, and the rigid bodies
/// there: renderers of pieces that all follow the renderer's own object (a facade, a bench), each
/// piece a source of its own with its slot's material. Bodies whose parts follow other bones are
/// animated, and are left out. <see cref="sourceLayer"/> and <see cref="sourceMaterial"/>, when
/// set, narrow the sources to one layer and one material, so that scenery of many looks can be
/// baked one look at a time.
/// </para>
/// <para>
/// Every check (a source at all, a renderer with a material where one is read) runs before the
/// target changes, so a failed command leaves the target as it was. The target's own mesh is
/// never one of the sources, even when the target stands in the source hierarchy: running a
/// command again gives the same mesh, not one holding the last result twice. A source whose
/// renderer is switched off still counts, so that a bake can stand in for its sources and be
/// made again from them.
/// </para>
/// </summary>
public sealed class CombineMeshes : Component
{
    /// <summary>The mesh holders found under <see cref="sourceObject"/> by the last command run.</summary>
    [NonSerialized]
    public MeshFilter[] sourceMeshes = [];

    /// <summary>The rigid bodies whose pieces the last command run took.</summary>
    [NonSerialized]
    public SkinnedMeshRenderer[] sourceBodies = [];

    public GameObject? sourceObject;

    public MeshFilter? targetMeshFilter;

    /// <summary>When 0 or more, only sources on objects of this layer are taken.</summary>
    public int sourceLayer = -1;

    /// <summary>When set, only sources drawn with this material are taken.</summary>
    public Material? sourceMaterial;

    /// <summary>Every piece the last command run took, in source order.</summary>
    [NonSerialized]
    private List<CombinePiece> _pieces = new();

    public IReadOnlyList<CombinePiece> Pieces => _pieces;

    /// <summary>"Combine them": one combined mesh in one part, with the first source's material.</summary>
    public void CombineThem()
    {
        var (target, pieces) = FindSources();
        var material = MaterialOf(pieces[0]);
        var mesh = MeshCombiner.Combine(pieces.Select(p => p.Entry).ToList(), mergeSubMeshes: true, CombinedName(target));
        var renderer = TargetRenderer(target);
        renderer.SharedMaterials = [material ?? Material.Fallback];
        target.Mesh = mesh;
    }

    /// <summary>"Combine Them2": one combined mesh with part i holding source i, drawn with source i's material.</summary>
    public void CombineThem2()
    {
        var (target, pieces) = FindSources();
        var materials = pieces.Select(p => MaterialOf(p) ?? Material.Fallback).ToList();
        var mesh = MeshCombiner.Combine(pieces.Select(p => p.Entry).ToList(), mergeSubMeshes: false, CombinedName(target));
        var renderer = TargetRenderer(target);
        renderer.SharedMaterials = materials;
        target.Mesh = mesh;
    }

    /// <summary>
    /// The sources the commands would take now, in order, without changing anything (the last
    /// run's lists are set); what a tool needs to show the sources in place of their bake.
    /// </summary>
    public IReadOnlyList<CombinePiece> FindPieces()
    {
        FindSources();
        return _pieces;
    }

    /// <summary>The renderer a source's material is read from; a source without one fails the command.</summary>
    public static Renderer RendererOf(CombinePiece source) =>
        source.Renderer ?? throw new CombineMeshesException($"the source '{source.Object.Path}' has no renderer to take its material from");

    /// <summary>True when the body's parts all follow one transform, so that it stands still as a whole.</summary>
    public static bool IsRigid(SkinnedMeshRenderer body)
    {
        var follow = body.RootBone ?? body.Transform;
        return body.Parts.All(p => (p.Bone ?? follow) == follow);
    }

    private static Material? MaterialOf(CombinePiece piece) => RendererOf(piece).MaterialCount > 0 ? piece.Material : null;

    private (MeshFilter Target, List<CombinePiece> Pieces) FindSources()
    {
        var target = targetMeshFilter ?? throw new CombineMeshesException("no target mesh holder is set (targetMeshFilter)");
        var root = sourceObject ?? throw new CombineMeshesException("no source object is set (sourceObject)");
        var holders = new List<MeshFilter>();
        var bodies = new List<SkinnedMeshRenderer>();
        var pieces = new List<CombinePiece>();
        foreach (var obj in ActiveObjects(root))
        {
            if (sourceLayer >= 0 && obj.Layer != sourceLayer)
                continue;
            foreach (var component in obj.Components)
            {
                if (component is MeshFilter filter && filter != target)
                    AddHolder(filter, holders, pieces);
                else if (component is SkinnedMeshRenderer body && IsRigid(body))
                    AddBody(body, bodies, pieces);
            }
        }

        if (pieces.Count == 0)
        {
            var what = sourceMaterial is null && sourceLayer < 0 ? "no mesh" : "no mesh of the chosen layer and material";
            throw new CombineMeshesException($"the source object '{root.Path}' holds {what} on any active object");
        }

        sourceMeshes = holders.ToArray();
        sourceBodies = bodies.ToArray();
        _pieces = pieces;
        return (target, pieces);
    }

    private void AddHolder(MeshFilter filter, List<MeshFilter> holders, List<CombinePiece> pieces)
    {
        var renderer = filter.GameObject.GetComponent<Renderer>();
        var mesh = filter.SharedMesh;
        var piece = new CombinePiece(filter.GameObject, renderer, mesh ?? new Mesh(), -1, 0, filter.Transform.LocalToWorld);
        if (!Chosen(piece))
            return;
        if (mesh is null)
            throw new CombineMeshesException($"the source '{filter.GameObject.Path}' has a mesh holder without a mesh");
        holders.Add(filter);
        pieces.Add(piece);
    }

    private void AddBody(SkinnedMeshRenderer body, List<SkinnedMeshRenderer> bodies, List<CombinePiece> pieces)
    {
        var root = (body.RootBone ?? body.Transform).LocalToWorld;
        var taken = false;
        for (var i = 0; i < body.Parts.Count; i++)
        {
            var part = body.Parts[i];
            var mesh = body.PartMesh(i);
            var world = part.LocalMatrix * root;
            var subMeshes = mesh?.SubMeshCount ?? 1;
            for (var s = 0; s < subMeshes; s++)
            {
                // A one-part mesh is taken whole; the parts of a larger one each with its own slot.
                var piece = new CombinePiece(body.GameObject, body, mesh ?? new Mesh(), subMeshes == 1 ? -1 : s, part.MaterialSlot + s, world);
                if (!Chosen(piece))
                    continue;
                if (mesh is null)
                    throw new CombineMeshesException($"the source '{body.GameObject.Path}' has a part ({i}) without a mesh");
                pieces.Add(piece);
                taken = true;
            }
        }

        if (taken)
            bodies.Add(body);
    }

    private bool Chosen(CombinePiece piece)
    {
        if (sourceMaterial is null)
            return true;
        var material = piece.Material;
        return material is not null && (material == sourceMaterial || material.Original == sourceMaterial);
    }

    /// <summary>The object and its descendants that are active, depth first in hierarchy order.</summary>
    private static IEnumerable<GameObject> ActiveObjects(GameObject root)
    {
        if (!root.ActiveInHierarchy)
            yield break;
        var stack = new Stack<GameObject>();
        stack.Push(root);
        while (stack.Count > 0)
        {
            var obj = stack.Pop();
            yield return obj;
            for (var i = obj.Transform.ChildCount - 1; i >= 0; i--)
            {
                if (obj.Transform.GetChild(i).GameObject is { ActiveSelf: true } child)
                    stack.Push(child);
            }
        }
    }

    private static MeshRenderer TargetRenderer(MeshFilter target) =>
        target.GameObject.GetComponent<MeshRenderer>() ?? target.GameObject.AddComponent<MeshRenderer>();

    private static string CombinedName(MeshFilter target) => $"combined {target.GameObject.Name}";
}
