using System.Numerics;
using Crowdscope.Engine;

namespace Crowdscope.Game;

/// <summary>
/// One source a combine command bakes: a mesh (or one sub-mesh of it) where it stands in the
/// world, and the renderer slot it is drawn with. A mesh holder is one piece drawn with its
/// renderer's first slot; a rigid body gives one piece per part and sub-mesh, each with its slot.
/// </summary>
public sealed record CombinePiece(GameObject Object, Renderer? Renderer, Mesh Mesh, int SubMesh, int Slot, Matrix4x4 World)
{
    /// <summary>The material the piece is drawn with; null when its object has no renderer.</summary>
    public Material? Material => Renderer is { MaterialCount: > 0 } r ? r.MaterialForSubMesh(Slot) : null;

    public CombineEntry Entry => new(Mesh, World, SubMesh);
}
