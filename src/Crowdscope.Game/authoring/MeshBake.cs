using System.Numerics;
using Crowdscope.Engine;

namespace Crowdscope.Game;

/// <summary>
/// The steps of a bake that <c>author combine</c> and the content generator share: giving the
/// sources their meshes, running the chosen command, naming the mesh file beside its scene and
/// writing it.
/// </summary>
public static class MeshBake
{
    private const int Decimals = 4;

    /// <summary>Objects read from a file or built in code are in no scene yet: their sources get their meshes from the library.</summary>
    public static void ResolveSources(CombineMeshes combine, MeshLibrary meshes)
    {
        if (combine.sourceObject is null)
            return;
        foreach (var filter in combine.sourceObject.GetComponentsInChildren<MeshFilter>())
        {
            if (filter.Source is { } source)
                filter.Mesh = meshes.Resolve(source);
        }

        foreach (var body in combine.sourceObject.GetComponentsInChildren<SkinnedMeshRenderer>())
        {
            foreach (var part in body.Parts)
            {
                if (part.Source is { } source)
                    part.Mesh = meshes.Resolve(source);
            }
        }
    }

    /// <summary>"Combine them", or "Combine Them2" with per-source materials; the target holds the new mesh.</summary>
    /// <exception cref="CombineMeshesException">The command cannot run on the component's settings; nothing changed.</exception>
    public static Mesh Run(CombineMeshes combine, bool perSourceMaterials)
    {
        if (perSourceMaterials)
            combine.CombineThem2();
        else
            combine.CombineThem();
        return combine.targetMeshFilter!.Mesh!;
    }

    /// <summary>The mesh file's name beside the scene: the scene's stem and the target's path.</summary>
    public static string FileName(string scenePath, string targetPath)
    {
        var safe = new string(targetPath.Select(c => char.IsLetterOrDigit(c) || c is '-' or '_' ? c : '.').ToArray());
        return $"{DataFileNames.Stem(scenePath)}.{safe}{MeshFile.Extension}";
    }

    /// <summary>
    /// Writes the baked mesh (atomically), its numbers to 4 decimals: a tenth of a millimetre for
    /// world positions. Placing pieces leaves float noise (43.019997 for 43.02) that only makes
    /// the file bigger and differ between machines whose arithmetic rounds otherwise.
    /// </summary>
    public static void Write(string path, Mesh mesh) => MeshFile.Write(path, Rounded(mesh));

    /// <summary>A copy of the mesh with positions, normals and texture coordinates to 4 decimals.</summary>
    public static Mesh Rounded(Mesh mesh)
    {
        var copy = mesh.Clone(mesh.Name);
        copy.SetVertices(
            mesh.Vertices.Select(Round).ToArray(),
            mesh.Normals.Select(Round).ToArray(),
            mesh.Uv.Select(v => new Vector2(Round(v.X), Round(v.Y))).ToArray());
        return copy;
    }

    private static Vector3 Round(Vector3 v) => new(Round(v.X), Round(v.Y), Round(v.Z));

    // Adding 0 turns a negative zero into zero, so that a file never holds "-0".
    private static float Round(float f) => (float)Math.Round(f, Decimals, MidpointRounding.AwayFromZero) + 0f;
}
