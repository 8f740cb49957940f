using System.Numerics;

namespace Crowdscope.Engine;

/// <summary>
/// Procedural meshes, centred on the origin; round shapes stand along +y. Every mesh has unit
/// normals and uv, one sub-mesh, and faces wound clockwise seen from outside.
/// </summary>
public static class MeshPrimitives
{
    private const int MinSegments = 3;
    private const int MaxSegments = 256;

    /// <summary>The mesh a description asks for (files are read by <see cref="MeshLibrary"/>).</summary>
    public static Mesh Build(MeshSource source) => source.Primitive switch
    {
        MeshPrimitive.Box => Box(source.Size),
        MeshPrimitive.Sphere => Sphere(source.Radius, source.Segments),
        MeshPrimitive.Capsule => Capsule(source.Radius, source.Height, source.Segments),
        MeshPrimitive.Cylinder => Cylinder(source.Radius, source.Height, source.Segments),
        MeshPrimitive.Cone => Cone(source.Radius, source.Height, source.Segments),
        MeshPrimitive.Plane => Plane(source.Size.X, source.Size.Z, source.Segments),
        MeshPrimitive.Quad => Quad(source.Size.X, source.Size.Y),
        MeshPrimitive.Torus => Torus(source.Radius, source.Thickness, source.Segments),
        _ => throw new ArgumentException($"A mesh description needs a primitive or a file ({source})."),
    };

    public static Mesh Box(Vector3 size)
    {
        var h = Vector3.Abs(size) * 0.5f;
        var b = new MeshBuilder();
        b.Face(new Vector3(0, 0, -h.Z), new Vector3(h.X, 0, 0), new Vector3(0, h.Y, 0));
        b.Face(new Vector3(0, 0, h.Z), new Vector3(-h.X, 0, 0), new Vector3(0, h.Y, 0));
        b.Face(new Vector3(h.X, 0, 0), new Vector3(0, 0, h.Z), new Vector3(0, h.Y, 0));
        b.Face(new Vector3(-h.X, 0, 0), new Vector3(0, 0, -h.Z), new Vector3(0, h.Y, 0));
        b.Face(new Vector3(0, h.Y, 0), new Vector3(h.X, 0, 0), new Vector3(0, 0, h.Z));
        b.Face(new Vector3(0, -h.Y, 0), new Vector3(h.X, 0, 0), new Vector3(0, 0, -h.Z));
        return b.ToMesh("Box");
    }

    public static Mesh Box(float size = 1f) => Box(new Vector3(size));

    public static Mesh Sphere(float radius = 0.5f, int segments = 16)
    {
        segments = ClampSegments(segments);
        var rings = Math.Max(2, segments / 2);
        var profile = new List<(float, float, Vector2)>();
        AddArc(profile, Math.Abs(radius), 0f, -MathF.PI / 2, MathF.PI / 2, rings);
        var b = new MeshBuilder();
        b.Revolve(profile, segments);
        return b.ToMesh("Sphere");
    }

    /// <summary>A cylinder with round ends; height is the whole length, at least two radii.</summary>
    public static Mesh Capsule(float radius = 0.5f, float height = 2f, int segments = 16)
    {
        segments = ClampSegments(segments);
        radius = Math.Abs(radius);
        var half = Math.Max(0f, Math.Abs(height) * 0.5f - radius);
        var rings = Math.Max(1, segments / 4);
        var profile = new List<(float, float, Vector2)>();
        AddArc(profile, radius, -half, -MathF.PI / 2, 0f, rings);
        AddArc(profile, radius, half, 0f, MathF.PI / 2, rings);
        if (half <= 0f)
            profile.RemoveAt(rings + 1); // a sphere: the two equators are one row
        var b = new MeshBuilder();
        b.Revolve(profile, segments);
        return b.ToMesh("Capsule");
    }

    public static Mesh Cylinder(float radius = 0.5f, float height = 2f, int segments = 16)
    {
        segments = ClampSegments(segments);
        radius = Math.Abs(radius);
        var h = Math.Abs(height) * 0.5f;
        var b = new MeshBuilder();
        b.Revolve(new List<(float, float, Vector2)> { (radius, -h, Vector2.UnitX), (radius, h, Vector2.UnitX) }, segments);
        b.Disc(radius, h, segments, facingUp: true);
        b.Disc(radius, -h, segments, facingUp: false);
        return b.ToMesh("Cylinder");
    }

    /// <summary>A cone on a disc base; the tip points up.</summary>
    public static Mesh Cone(float radius = 0.5f, float height = 1f, int segments = 16)
    {
        segments = ClampSegments(segments);
        radius = Math.Abs(radius);
        var h = Math.Abs(height) * 0.5f;
        var slope = Vector2.Normalize(new Vector2(Math.Max(2 * h, 1e-6f), radius));
        var b = new MeshBuilder();
        b.Revolve(new List<(float, float, Vector2)> { (radius, -h, slope), (0f, h, slope) }, segments);
        b.Disc(radius, -h, segments, facingUp: false);
        return b.ToMesh("Cone");
    }

    /// <summary>A flat ground rectangle facing up, cut into segments × segments cells.</summary>
    public static Mesh Plane(float width = 10f, float depth = 10f, int segments = 1)
    {
        segments = Math.Clamp(segments, 1, MaxSegments);
        var b = new MeshBuilder();
        for (var j = 0; j <= segments; j++)
        {
            for (var i = 0; i <= segments; i++)
            {
                float u = i / (float)segments, v = j / (float)segments;
                b.Add(new Vector3((u - 0.5f) * width, 0, (v - 0.5f) * depth), Vector3.UnitY, new Vector2(u, v));
            }
        }

        var columns = segments + 1;
        for (var j = 0; j < segments; j++)
        {
            for (var i = 0; i < segments; i++)
            {
                var a = j * columns + i;
                var up = a + columns;
                b.Triangle(a, up, a + 1);
                b.Triangle(a + 1, up, up + 1);
            }
        }

        return b.ToMesh("Plane");
    }

    /// <summary>An upright rectangle facing −z, towards a camera that looks along +z.</summary>
    public static Mesh Quad(float width = 1f, float height = 1f)
    {
        var b = new MeshBuilder();
        b.Face(Vector3.Zero, new Vector3(width * 0.5f, 0, 0), new Vector3(0, height * 0.5f, 0));
        return b.ToMesh("Quad");
    }

    /// <summary>A ring lying flat (around +y): radius to the tube's centre, thickness the tube's radius.</summary>
    public static Mesh Torus(float radius = 0.5f, float thickness = 0.15f, int segments = 24)
    {
        segments = ClampSegments(segments);
        var sides = Math.Max(MinSegments, segments / 2);
        var profile = new List<(float, float, Vector2)>();
        for (var s = 0; s <= sides; s++)
        {
            var (sin, cos) = MathF.SinCos(-MathF.PI + MathF.Tau * s / sides);
            profile.Add((Math.Abs(radius) + thickness * cos, thickness * sin, new Vector2(cos, sin)));
        }

        var b = new MeshBuilder();
        b.Revolve(profile, segments);
        return b.ToMesh("Torus");
    }

    private static void AddArc(List<(float, float, Vector2)> profile, float radius, float centerY, float from, float to, int steps)
    {
        for (var i = 0; i <= steps; i++)
        {
            var (sin, cos) = MathF.SinCos(from + (to - from) * i / steps);
            // The end points of a hemisphere sit on the axis exactly, so that the pole is a point.
            var r = Math.Abs(cos) < 1e-6f ? 0f : radius * cos;
            profile.Add((r, centerY + radius * sin, new Vector2(cos, sin)));
        }
    }

    private static int ClampSegments(int segments) => Math.Clamp(segments, MinSegments, MaxSegments);
}
