using System.Text.Json.Nodes;
using Crowdscope.Engine;

namespace Crowdscope.Game;

/// <summary>
/// Runs "Combine them" (or, with per-source materials, "Combine Them2") of the CombineMeshes on
/// one object of a scene file: the baked mesh goes to a mesh file beside the scene, and the
/// scene's target mesh holder is pointed at it with the materials the command chose (the
/// target gets a renderer when it has none). Only those values change in the scene; its layout
/// and every other value stay as they were. Everything is checked and the new scene text made
/// before any file is written, and a scene that cannot be saved takes the mesh file back, so a
/// failure leaves every file as it was.
/// </summary>
public static class CombineMeshesCommand
{
    /// <summary>Bakes, writes the mesh file and the scene; what was done.</summary>
    /// <exception cref="SceneDataException">The scene cannot be read or written, or the command cannot run on its object.</exception>
    public static CombineMeshesResult Run(string scenePath, string objectPath, bool perSourceMaterials, ContentLibrary content)
    {
        var edit = SceneFileEdit.Open(scenePath);
        var roots = SceneFile.Load(scenePath, content.Context).Build();
        var combine = FindCombine(scenePath, roots, objectPath);
        var sceneDir = Path.GetDirectoryName(Path.GetFullPath(scenePath))!;
        MeshBake.ResolveSources(combine, MeshesFor(content, sceneDir));
        try
        {
            MeshBake.Run(combine, perSourceMaterials);
        }
        catch (CombineMeshesException e)
        {
            throw new SceneDataException(scenePath, objectPath, nameof(CombineMeshes), e.Message);
        }

        var target = combine.targetMeshFilter!;
        var targetPath = PathIn(scenePath, target.GameObject, roots);
        var meshFile = MeshBake.FileName(scenePath, targetPath);
        var materials = MaterialsOf(edit, scenePath, roots, combine.Pieces, perSourceMaterials);
        PointTarget(edit, target, targetPath, meshFile, materials);
        Write(edit, Path.Combine(sceneDir, meshFile), target.Mesh!);
        var mesh = target.Mesh!;
        return new CombineMeshesResult(targetPath, Path.Combine(sceneDir, meshFile), combine.Pieces.Count, mesh.VertexCount, mesh.SubMeshCount,
            target.Transform.LocalToWorld.IsIdentity);
    }

    /// <summary>A mesh library that finds files as the game does: under the content folder, its scenes, and beside this scene.</summary>
    private static MeshLibrary MeshesFor(ContentLibrary content, string sceneDir)
    {
        var meshes = new MeshLibrary();
        meshes.AddRoot(content.Root);
        meshes.AddRoot(Path.Combine(content.Root, "scenes"));
        meshes.AddRoot(sceneDir);
        return meshes;
    }

    private static CombineMeshes FindCombine(string scenePath, IReadOnlyList<GameObject> roots, string objectPath)
    {
        var obj = ObjectPaths.Find(roots, objectPath)
            ?? throw new SceneDataException(scenePath, objectPath, null, "no such object in the scene");
        return obj.GetComponent<CombineMeshes>()
            ?? throw new SceneDataException(scenePath, objectPath, null, "the object has no CombineMeshes component");
    }

    /// <summary>Each material slot of the target as the scene file writes it, copied from the sources' renderers.</summary>
    private static JsonArray MaterialsOf(SceneFileEdit edit, string scenePath, IReadOnlyList<GameObject> roots, IReadOnlyList<CombinePiece> sources, bool perSource)
    {
        var slots = new JsonArray();
        foreach (var source in perSource ? sources : sources.Take(1))
        {
            var renderer = CombineMeshes.RendererOf(source);
            var path = PathIn(scenePath, source.Object, roots);
            var written = edit.GetField(path, ComponentName(renderer), "_sharedMaterials") as JsonArray;
            var slot = Math.Min(source.Slot, (written?.Count ?? 1) - 1);
            slots.Add(written is { Count: > 0 } ? written[slot]?.DeepClone() : null);
        }

        return slots;
    }

    private static void PointTarget(SceneFileEdit edit, MeshFilter target, string targetPath, string meshFile, JsonArray materials)
    {
        edit.SetField(targetPath, ComponentName(target), "_source", new JsonObject { ["File"] = meshFile });
        if (edit.Components().Any(c => c.ObjectPath == targetPath && c.Component == nameof(MeshRenderer)))
            edit.SetField(targetPath, nameof(MeshRenderer), "_sharedMaterials", materials);
        else
            edit.AddComponent(targetPath, new JsonObject { ["type"] = nameof(MeshRenderer), ["_sharedMaterials"] = materials });
    }

    /// <summary>The mesh first, then the scene; when the scene cannot be saved the mesh file is put back as it was.</summary>
    private static void Write(SceneFileEdit edit, string meshPath, Mesh mesh)
    {
        // Only a regular file has bytes to put back; a device or a pipe in its place is read by no one and never deleted.
        var existed = File.Exists(meshPath);
        var before = existed && DataFile.IsRegularFile(meshPath) ? DataFile.ReadAllBytes(meshPath) : null;
        MeshBake.Write(meshPath, mesh);
        try
        {
            edit.Save();
        }
        catch
        {
            if (before is not null)
                AtomicFile.Write(meshPath, before);
            else if (!existed)
                File.Delete(meshPath);
            throw;
        }
    }

    /// <summary>"Type" or "Type[i]" among the components of that type on the object.</summary>
    private static string ComponentName(Component component)
    {
        var type = component.GetType();
        var index = component.GameObject.Components.Where(c => c.GetType() == type).ToList().IndexOf(component);
        return index == 0 ? type.Name : $"{type.Name}[{index}]";
    }

    private static string PathIn(string scenePath, GameObject obj, IReadOnlyList<GameObject> roots) =>
        ObjectPaths.PathOf(obj, roots) ?? throw new SceneDataException(scenePath, obj.Path, null, "the object's name holds a '/' and cannot be named by a path");
}
