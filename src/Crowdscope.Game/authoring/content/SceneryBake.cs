using Crowdscope.Engine;

namespace Crowdscope.Game;

/// <summary>A mesh file the generator writes beside a scene: its name there, and the mesh.</summary>
public sealed record BakedMesh(string FileName, Mesh Mesh);

/// <summary>
/// Bakes a scene's static scenery into one mesh per layer and material, the way a level
/// designer would with CombineMeshes: a "Scenery" root holds, per layer, one target per material
/// with a CombineMeshes component whose sources are the scenery narrowed to that layer and
/// material, run through "Combine them". The scenery keeps its objects, colliders, obstacles and
/// layers; only its renderers are switched off, since the bakes draw them now (and stay the
/// sources, so a bake can be made again with <c>author combine</c>).
/// </summary>
public static class SceneryBake
{
    public const string RootName = "Scenery";

    /// <summary>
    /// Adds the bakes of <paramref name="scenery"/> to the scene's roots (right after it) and
    /// points them at their mesh files, named as <c>author combine</c> names them beside
    /// <paramref name="scenePath"/>; the meshes to write there.
    /// </summary>
    public static (IReadOnlyList<GameObject> Roots, IReadOnlyList<BakedMesh> Meshes) Bake(IReadOnlyList<GameObject> roots, GameObject scenery, string scenePath)
    {
        var root = Kit.Node(null, RootName);
        var meshes = new List<BakedMesh>();
        var library = new MeshLibrary();
        var baked = new List<Renderer>();
        foreach (var (layer, material) in Looks(scenery, library))
        {
            var group = root.Transform.Find(LayerName(layer))?.GameObject ?? Kit.Node(root, LayerName(layer), layer: layer);
            var target = Kit.Node(group, UniqueName(group, material.Name)).AddComponent<MeshFilter>();
            var combine = target.GameObject.AddComponent<CombineMeshes>();
            combine.sourceObject = scenery;
            combine.targetMeshFilter = target;
            combine.sourceLayer = layer;
            combine.sourceMaterial = material;
            var mesh = MeshBake.Run(combine, perSourceMaterials: false);
            var file = MeshBake.FileName(scenePath, target.GameObject.Path);
            target.Source = MeshSource.FromFile(file);
            meshes.Add(new BakedMesh(file, mesh));
            baked.AddRange(combine.Pieces.Select(p => p.Renderer!));
        }

        foreach (var renderer in baked.Distinct())
            renderer.Enabled = false;
        var result = roots.ToList();
        result.Insert(result.IndexOf(scenery) + 1, root);
        return (result, meshes);
    }

    /// <summary>Every layer and material the scenery is drawn with, in the order its pieces first use them.</summary>
    private static List<(int Layer, Material Material)> Looks(GameObject scenery, MeshLibrary library)
    {
        var probe = new GameObject("probe").AddComponent<CombineMeshes>();
        probe.sourceObject = scenery;
        probe.targetMeshFilter = probe.GameObject.AddComponent<MeshFilter>();
        MeshBake.ResolveSources(probe, library);
        var looks = new List<(int, Material)>();
        foreach (var piece in probe.FindPieces())
        {
            var material = piece.Material ?? throw new InvalidOperationException($"{piece.Object.Path} has no material to bake with");
            var look = (piece.Object.Layer, material);
            if (!looks.Contains(look))
                looks.Add(look);
        }

        return looks;
    }

    private static string LayerName(int layer) => layer switch
    {
        Layers.Default => "Default",
        Layers.ItemVision => "ItemVision",
        Layers.Foliage => "Foliage",
        Layers.Ground => "Ground",
        _ => $"Layer{layer}",
    };

    private static string UniqueName(GameObject parent, string name)
    {
        var unique = name;
        for (var i = 2; parent.Transform.Find(unique) is not null; i++)
            unique = $"{name} {i}";
        return unique;
    }
}
