namespace Crowdscope.Engine;

/// <summary>The procedural shapes a mesh description can ask for.</summary>
public enum MeshPrimitive
{
    /// <summary>No primitive: the mesh comes from a file, or there is none.</summary>
    None,
    Box,
    Sphere,
    Capsule,
    Cylinder,
    Cone,
    Plane,
    Quad,
    Torus,
}
