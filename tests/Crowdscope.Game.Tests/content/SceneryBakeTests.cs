/*
 * Checks that baking the level's static scenery into combined meshes leaves everything but its
 * drawing unchanged. Two builds of the content, one baked and one plain, are made once and
 * compared object by object and by vertex count. The last test starts from the committed files
 * instead: it copies the scene to a temporary folder, runs the combine command there and compares
 * the mesh bytes.
 */
using Crowdscope.Engine;

namespace Crowdscope.Game.Tests;

/// <summary>The level scene's static scenery, baked by the generator into one mesh per layer and material.</summary>
public class SceneryBakeTests
{
    /// <summary>
    /// Built on first use and shared by the tests, since the value takes two full content builds.
    /// </summary>
    private static readonly Lazy<(IReadOnlyList<GameObject> Baked, IReadOnlyList<GameObject> Plain, IReadOnlyList<ContentFile> Meshes)> Plazas = new(() =>
    {
        var baked = new ContentBuilder().Build();
        var plain = new ContentBuilder { BakeScenery = false }.Build();
        return (Plaza(baked).Roots, Plaza(plain).Roots, baked.Where(f => f.Mesh is not null).ToList());
    });

    [Fact]
    public void Baking_keeps_every_object_collider_obstacle_and_slot_and_only_switches_the_scenery_renderers_off()
    {
        var (baked, plain, _) = Plazas.Value;
        // The bake's own root and descendants exist only in the baked build, so they are dropped
        // before comparing. The slash in the prefix keeps objects whose names merely start like
        // the root's.
        var kept = Objects(baked).Where(o => !o.Path.StartsWith(SceneryBake.RootName + "/", StringComparison.Ordinal) && o.Path != SceneryBake.RootName).ToList();
        var before = Objects(plain).ToList();

        // Equality in traversal order also proves that before[i] and kept[i] are the same object,
        // which the loop below relies on.
        Assert.Equal(before.Select(o => (o.Path, o.Layer, o.ActiveSelf)), kept.Select(o => (o.Path, o.Layer, o.ActiveSelf)));
        for (var i = 0; i < before.Count; i++)
        {
            var was = before[i].Components;
            var now = kept[i].Components;
            Assert.Equal(was.Select(c => c.GetType()), now.Select(c => c.GetType()));
            for (var c = 0; c < was.Count; c++)
            {
                // Only renderers below the scenery root may differ: they must be off here, because
                // the baked mesh draws them instead. Every other component keeps its enabled
                // state.
                var sceneryRenderer = now[c] is Renderer && kept[i].Path.StartsWith(PlazaBuilder.SceneryName + "/", StringComparison.Ordinal);
                Assert.True(now[c].Enabled == (was[c].Enabled && !sceneryRenderer), $"{kept[i].Path}: {now[c].GetType().Name} enabled {now[c].Enabled}");
            }
        }
    }

    [Fact]
    public void Each_layer_and_material_of_the_scenery_is_one_bake_holding_every_piece_drawn_with_it()
    {
        var (baked, plain, meshes) = Plazas.Value;
        var library = new MeshLibrary();
        var bakes = baked.Single(r => r.Name == SceneryBake.RootName).GetComponentsInChildren<CombineMeshes>().ToList();
        var pieces = ScenerySources(plain, library);

        // No pair of layer and material may be baked twice, or its pieces would be drawn twice.
        Assert.Equal(bakes.Count, bakes.Select(b => (b.sourceLayer, b.sourceMaterial)).Distinct().Count());
        // The two builds have materials of their own: a look is known by its name.
        Assert.Equal(pieces.Select(p => (p.Object.Layer, p.Material!.Name)).Distinct().Count(), bakes.Count);
        Assert.Equal(bakes.Count, meshes.Count);
        foreach (var bake in bakes)
        {
            // The filter's source names its file relative to the scenes folder, hence the prefix
            // in the lookup below.
            var file = bake.targetMeshFilter!.Source!.File!;
            var mesh = meshes.Single(m => m.RelativePath == "scenes/" + file).Mesh!;
            var drawn = pieces.Where(p => p.Object.Layer == bake.sourceLayer && p.Material!.Name == bake.sourceMaterial!.Name).ToList();
            // Combining must neither drop nor duplicate a piece, so vertex counts add up: pieces
            // of 24 and 36 vertices need a mesh of 60.
            Assert.Equal(drawn.Sum(p => p.Mesh.VertexCount), mesh.VertexCount);
            Assert.Equal(bake.sourceLayer, bake.GameObject.Layer);
            Assert.Equal([bake.sourceMaterial!], bake.GameObject.GetComponent<MeshRenderer>()!.SharedMaterials);
            // With an identity transform the mesh's coordinates are world coordinates; any other
            // would shift the drawn scenery away from its colliders.
            Assert.True(bake.GameObject.Transform.LocalToWorld.IsIdentity, bake.GameObject.Path);
        }

        // What a camera draws of the scenery: a mesh per bake instead of a mesh per piece.
        Assert.True(pieces.Count > 10 * bakes.Count, $"{pieces.Count} pieces baked into {bakes.Count} meshes");
    }

    [Fact]
    public void Author_combine_on_a_shipped_bake_makes_the_committed_mesh_file_again_and_leaves_the_scene_as_it_is()
    {
        using var temp = new TempDirectory();
        var scene = Path.Combine(temp.Path, ContentBuilder.LevelScene + DataFileNames.SceneSuffix);
        File.Copy(Path.Combine(GameContent.Root, "scenes", ContentBuilder.LevelScene + DataFileNames.SceneSuffix), scene);
        var text = File.ReadAllText(scene);
        // The bake root's children group the bakes by layer; taking the first bake of each group
        // covers every layer without remaking every mesh.
        var firstOfEachLayer = SceneFile.Load(scene, GameContent.Library.Context).Build().Single(r => r.Name == SceneryBake.RootName)
            .Transform.Children.Select(layer => layer.GetChild(0).GameObject.Path).ToList();
        Assert.NotEmpty(firstOfEachLayer);

        foreach (var path in firstOfEachLayer)
        {
            var result = CombineMeshesCommand.Run(scene, path, perSourceMaterials: false, GameContent.Library);
            var shipped = Path.Combine(GameContent.Root, "scenes", Path.GetFileName(result.MeshPath));
            Assert.True(File.ReadAllBytes(shipped).SequenceEqual(File.ReadAllBytes(result.MeshPath)), $"{path}: the bake differs from {shipped}");
            // The second run starts from a scene that already has its new mesh file. An equal
            // vertex count shows that the earlier bake is not added to the pieces.
            var again = CombineMeshesCommand.Run(scene, path, perSourceMaterials: false, GameContent.Library);
            Assert.Equal(result.Vertices, again.Vertices);
        }

        Assert.Equal(text, File.ReadAllText(scene));
    }

    private static ContentFile Plaza(IReadOnlyList<ContentFile> files) => files.Single(f => f.SceneName == ContentBuilder.LevelScene);

    private static IEnumerable<GameObject> Objects(IReadOnlyList<GameObject> roots) => roots.SelectMany(r => r.SelfAndDescendants());

    /// <summary>Every piece the plain plaza's scenery draws, with its layer and material.</summary>
    private static IReadOnlyList<CombinePiece> ScenerySources(IReadOnlyList<GameObject> plain, MeshLibrary library)
    {
        // A combiner on a throwaway object applies the product's own piece search to the unbaked
        // scenery. The sources are resolved before FindPieces, so that the pieces have meshes to
        // count.
        var probe = new GameObject("probe").AddComponent<CombineMeshes>();
        probe.sourceObject = plain.Single(r => r.Name == PlazaBuilder.SceneryName);
        probe.targetMeshFilter = probe.GameObject.AddComponent<MeshFilter>();
        MeshBake.ResolveSources(probe, library);
        return probe.FindPieces();
    }
}
