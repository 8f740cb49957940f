using System.Numerics;

namespace Crowdscope.Engine;

/// <summary>
/// One thing to draw: a sub-mesh of a mesh, placed by a world matrix (row-vector form, v * M),
/// with its material. The renderer it came from is given for sorting and debugging.
/// </summary>
public readonly record struct MeshDraw(Renderer Renderer, Mesh Mesh, int SubMesh, Matrix4x4 World, Material Material);
