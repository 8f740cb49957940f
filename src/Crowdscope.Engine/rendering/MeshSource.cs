using System.Numerics;

namespace Crowdscope.Engine;

/// <summary>
/// What a mesh is made of, as scene data carries it: a procedural primitive with its dimensions,
/// or a mesh file that an authoring command wrote. All shapes are centred on the origin; round
/// shapes stand along +y. In a scene file it reads like
/// <code>
/// { "Primitive": "Capsule", "Radius": 0.25, "Height": 1.8, "Segments": 12 }
/// { "Primitive": "Box", "Size": [2, 0.2, 1] }
/// { "File": "meshes/street.mesh.json" }
/// </code>
/// Fields that a shape does not use are ignored; missing ones take the defaults below.
/// <list type="table">
/// <item><term>Box</term><description>Size = edge lengths (x, y, z).</description></item>
/// <item><term>Sphere</term><description>Radius; Segments around (rings = half of them).</description></item>
/// <item><term>Capsule</term><description>Radius, Height (total, at least 2 × Radius), Segments.</description></item>
/// <item><term>Cylinder, Cone</term><description>Radius (of the base), Height, Segments; a cone's tip points up.</description></item>
/// <item><term>Plane</term><description>Size.X by Size.Z on the ground (facing +y); Segments cells a side.</description></item>
/// <item><term>Quad</term><description>Size.X by Size.Y upright, facing −z (towards a camera looking along +z).</description></item>
/// <item><term>Torus</term><description>Radius of the ring, Thickness = radius of the tube, Segments around the ring.</description></item>
/// </list>
/// A File, when given, wins over Primitive: it is a path relative to one of the
/// <see cref="MeshLibrary"/> roots (the content directory).
/// </summary>
public sealed record MeshSource
{
    public MeshPrimitive Primitive { get; init; }

    public Vector3 Size { get; init; } = Vector3.One;

    public float Radius { get; init; } = 0.5f;

    public float Height { get; init; } = 2f;

    public float Thickness { get; init; } = 0.15f;

    public int Segments { get; init; } = 16;

    public string? File { get; init; }

    public static MeshSource Box(Vector3 size) => new() { Primitive = MeshPrimitive.Box, Size = size };

    public static MeshSource Sphere(float radius, int segments = 16) => new() { Primitive = MeshPrimitive.Sphere, Radius = radius, Segments = segments };

    public static MeshSource Capsule(float radius, float height, int segments = 16) =>
        new() { Primitive = MeshPrimitive.Capsule, Radius = radius, Height = height, Segments = segments };

    public static MeshSource Cylinder(float radius, float height, int segments = 16) =>
        new() { Primitive = MeshPrimitive.Cylinder, Radius = radius, Height = height, Segments = segments };

    public static MeshSource Cone(float radius, float height, int segments = 16) =>
        new() { Primitive = MeshPrimitive.Cone, Radius = radius, Height = height, Segments = segments };

    public static MeshSource Plane(float width, float depth, int segments = 1) =>
        new() { Primitive = MeshPrimitive.Plane, Size = new Vector3(width, 0, depth), Segments = segments };

    public static MeshSource Quad(float width, float height) => new() { Primitive = MeshPrimitive.Quad, Size = new Vector3(width, height, 0) };

    public static MeshSource Torus(float radius, float thickness, int segments = 24) =>
        new() { Primitive = MeshPrimitive.Torus, Radius = radius, Thickness = thickness, Segments = segments };

    public static MeshSource FromFile(string path) => new() { File = path };

    /// <summary>Fewest segments around that <see cref="Lighter"/> leaves a round shape (a sphere keeps eight, see there).</summary>
    public const int LightestSegments = 6;

    /// <summary>
    /// The same shape with about half as many segments around, for drawing it where it covers a
    /// few pixels: smooth normals shade it alike, and its outline comes in from the full one's by at
    /// most a seventh of its radius. A sphere's segments stay a multiple of four,
    /// so that it keeps a ring on its equator and its width. Itself when it has none to spare: a box,
    /// a quad, a plane (whose segments are cells of a flat grid), a file, or a round shape already at
    /// the fewest.
    /// </summary>
    public MeshSource Lighter()
    {
        var round = File is null && Primitive is MeshPrimitive.Sphere or MeshPrimitive.Capsule or MeshPrimitive.Cylinder
            or MeshPrimitive.Cone or MeshPrimitive.Torus;
        if (!round)
            return this;
        var half = (Segments + 1) / 2;
        var fewer = Primitive == MeshPrimitive.Sphere ? Math.Max(8, (half + 3) / 4 * 4) : Math.Max(LightestSegments, half);
        return fewer < Segments ? this with { Segments = fewer } : this;
    }

    public override string ToString() => File is not null ? $"file {File}" : $"{Primitive} size {Size} r {Radius} h {Height} t {Thickness} s {Segments}";
}
