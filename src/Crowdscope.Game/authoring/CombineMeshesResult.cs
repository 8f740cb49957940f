namespace Crowdscope.Game;

/// <summary>What one combine command did: the target, the mesh file, how many sources and what the mesh holds.</summary>
public sealed record CombineMeshesResult(string TargetPath, string MeshPath, int Sources, int Vertices, int SubMeshes, bool TargetIsIdentity)
{
    public override string ToString() =>
        $"{TargetPath}: {Sources} sources baked into {Path.GetFileName(MeshPath)} ({Vertices} vertices, {SubMeshes} parts)";
}
