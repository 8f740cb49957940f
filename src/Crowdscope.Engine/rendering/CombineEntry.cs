using System.Numerics;

namespace Crowdscope.Engine;

/// <summary>
/// One mesh to bake into a combined mesh, with the matrix (row-vector form) that places it,
/// usually its object's local-to-world matrix. SubMesh -1 takes every sub-mesh of the mesh.
/// </summary>
public readonly record struct CombineEntry(Mesh Mesh, Matrix4x4 Transform, int SubMesh = -1);
