using System.Numerics;
using Crowdscope.Engine;

namespace Crowdscope.Game;

/// <summary>
/// Draws meshes into a texture the way a checklist icon shows them: an orthographic view fitted
/// to the pieces, flat light from the upper left, a depth test, three-by-three supersampling and
/// a dark outline around the silhouette, on a transparent ground.
/// </summary>
public static class IconRasterizer
{
    private const int Supersample = 3;
    private const float Margin = 0.1f;
    private static readonly Vector3 Light = Vector3.Normalize(new Vector3(-0.45f, 0.7f, -0.55f));
    private static readonly Color32 OutlineColor = new(24, 26, 34, 235);

    public static void Draw(Texture2D target, IReadOnlyList<IconShape> shapes, Vector3 view)
    {
        var triangles = Triangles(shapes, Quaternion.Inverse(EulerMath.FromEuler(view)));
        var w = target.Width * Supersample;
        var h = target.Height * Supersample;
        var color = new Vector4[w * h];
        var depth = new float[w * h];
        Array.Fill(depth, float.PositiveInfinity);
        if (triangles.Count > 0)
        {
            var fit = Fit(triangles, w, h);
            foreach (var t in triangles)
                Fill(t, fit, color, depth, w, h);
        }

        Resolve(target, color);
        Outline(target);
        target.MarkChanged();
    }

    private static List<Triangle> Triangles(IReadOnlyList<IconShape> shapes, Quaternion toView)
    {
        var result = new List<Triangle>();
        var view = Matrix4x4.CreateFromQuaternion(toView);
        foreach (var shape in shapes)
        {
            var mesh = MeshOf(shape.Source);
            if (mesh is null)
                continue;
            var m = shape.LocalMatrix() * view;
            var positions = mesh.Vertices.Select(v => Vector3.Transform(v, m)).ToArray();
            var tint = shape.Color.ToColor().ToVector4();
            for (var s = 0; s < mesh.SubMeshCount; s++)
            {
                var indices = mesh.GetIndices(s);
                for (var i = 0; i + 2 < indices.Length; i += 3)
                    result.Add(new Triangle(positions[indices[i]], positions[indices[i + 1]], positions[indices[i + 2]], tint));
            }
        }

        return result;
    }

    /// <summary>
    /// Icons are drawn while a template is read, outside any loop, so only primitives can be
    /// drawn: a piece made from a mesh file has no library to find it and is left out.
    /// </summary>
    private static Mesh? MeshOf(MeshSource source)
    {
        if (source.File is not null)
            return null;
        try
        {
            return MeshPrimitives.Build(source);
        }
        catch (ArgumentException)
        {
            return null;
        }
    }

    /// <summary>Scale and offset that put the pieces' outline in the middle of the buffer, keeping its proportions.</summary>
    private static (float Scale, Vector2 Offset) Fit(List<Triangle> triangles, int w, int h)
    {
        var min = new Vector2(float.PositiveInfinity);
        var max = new Vector2(float.NegativeInfinity);
        foreach (var t in triangles)
        {
            foreach (var p in new[] { t.A, t.B, t.C })
            {
                min = Vector2.Min(min, new Vector2(p.X, p.Y));
                max = Vector2.Max(max, new Vector2(p.X, p.Y));
            }
        }

        var size = Vector2.Max(max - min, new Vector2(1e-4f));
        var scale = MathF.Min(w * (1 - 2 * Margin) / size.X, h * (1 - 2 * Margin) / size.Y);
        var centre = (min + max) / 2f;
        return (scale, new Vector2(w / 2f - centre.X * scale, h / 2f + centre.Y * scale));
    }

    private static void Fill(Triangle t, (float Scale, Vector2 Offset) fit, Vector4[] color, float[] depth, int w, int h)
    {
        var normal = Vector3.Cross(t.B - t.A, t.C - t.A);
        if (normal.LengthSquared() < 1e-14f)
            return;
        normal = Vector3.Normalize(normal);
        if (normal.Z > 0)
            normal = -normal; // light the side that faces the viewer
        var shade = 0.38f + 0.62f * MathF.Max(0f, Vector3.Dot(normal, Light));
        var lit = new Vector4(t.Color.X * shade, t.Color.Y * shade, t.Color.Z * shade, 1f);
        Vector2 Screen(Vector3 p) => new(fit.Offset.X + p.X * fit.Scale, fit.Offset.Y - p.Y * fit.Scale);
        Vector2 a = Screen(t.A), b = Screen(t.B), c = Screen(t.C);
        var area = Edge(a, b, c);
        if (MathF.Abs(area) < 1e-8f)
            return;
        var x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, c.X))));
        var x1 = Math.Min(w - 1, (int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(b.X, c.X))));
        var y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, c.Y))));
        var y1 = Math.Min(h - 1, (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, c.Y))));
        for (var y = y0; y <= y1; y++)
        {
            for (var x = x0; x <= x1; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                var wa = Edge(b, c, p) / area;
                var wb = Edge(c, a, p) / area;
                var wc = 1f - wa - wb;
                if (wa < 0 || wb < 0 || wc < 0)
                    continue;
                var z = wa * t.A.Z + wb * t.B.Z + wc * t.C.Z;
                var i = y * w + x;
                if (z >= depth[i])
                    continue;
                depth[i] = z;
                color[i] = lit;
            }
        }
    }

    private static float Edge(Vector2 a, Vector2 b, Vector2 p) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);

    /// <summary>Averages each block of samples into one pixel; the share of covered samples is its alpha.</summary>
    private static void Resolve(Texture2D target, Vector4[] color)
    {
        var w = target.Width * Supersample;
        for (var y = 0; y < target.Height; y++)
        {
            for (var x = 0; x < target.Width; x++)
            {
                var sum = Vector4.Zero;
                for (var sy = 0; sy < Supersample; sy++)
                {
                    for (var sx = 0; sx < Supersample; sx++)
                        sum += color[(y * Supersample + sy) * w + x * Supersample + sx];
                }

                var covered = sum.W;
                var rgb = covered > 0 ? new Vector3(sum.X, sum.Y, sum.Z) / covered : Vector3.Zero;
                var alpha = covered / (Supersample * Supersample);
                target.Pixels[y * target.Width + x] = new Color(rgb.X, rgb.Y, rgb.Z, alpha).ToColor32();
            }
        }
    }

    /// <summary>Lays a dark rim under the silhouette: every pixel next to a covered one gets at least the outline.</summary>
    private static void Outline(Texture2D target)
    {
        var alpha = target.Pixels.Select(p => p.A / 255f).ToArray();
        for (var y = 0; y < target.Height; y++)
        {
            for (var x = 0; x < target.Width; x++)
            {
                var near = 0f;
                for (var dy = -1; dy <= 1; dy++)
                {
                    for (var dx = -1; dx <= 1; dx++)
                    {
                        int nx = x + dx, ny = y + dy;
                        if ((uint)nx < (uint)target.Width && (uint)ny < (uint)target.Height)
                            near = MathF.Max(near, alpha[ny * target.Width + nx]);
                    }
                }

                var i = y * target.Width + x;
                target.Pixels[i] = Over(target.Pixels[i], OutlineColor, near);
            }
        }
    }

    /// <summary>The pixel drawn over the outline colour, whose cover is <paramref name="cover"/>.</summary>
    private static Color32 Over(Color32 top, Color32 under, float cover)
    {
        var ta = top.A / 255f;
        var ua = under.A / 255f * cover;
        var a = ta + ua * (1 - ta);
        if (a <= 0f)
            return Color32.Transparent;
        byte Mix(byte t, byte u) => (byte)Math.Clamp((int)MathF.Round((t * ta + u * ua * (1 - ta)) / a), 0, 255);
        return new Color32(Mix(top.R, under.R), Mix(top.G, under.G), Mix(top.B, under.B), (byte)Math.Clamp((int)MathF.Round(a * 255f), 0, 255));
    }

    private readonly record struct Triangle(Vector3 A, Vector3 B, Vector3 C, Vector4 Color);
}
