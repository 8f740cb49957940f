using System.Numerics;

namespace Crowdscope.Engine;

/// <summary>
/// Draws simple anti-aliased icons into textures for the interface (the game makes its own art).
/// Coordinates are texture pixels with row 0 at the top, as the texture stores them. Each shape
/// is blended over what the texture already holds, so icons are built up in layers.
/// </summary>
public static class IconPainter
{
    /// <summary>A transparent square texture.</summary>
    public static Texture2D Blank(int size, string name = "icon") => Blank(size, size, name);

    public static Texture2D Blank(int width, int height, string name)
    {
        var texture = new Texture2D(Math.Max(1, width), Math.Max(1, height), name);
        texture.Fill(Color32.Transparent);
        return texture;
    }

    public static void Circle(Texture2D t, Vector2 center, float radius, Color32 color) =>
        Paint(t, Bounds(center, radius), p => Vector2.Distance(p, center) - radius, color);

    public static void Ring(Texture2D t, Vector2 center, float radius, float thickness, Color32 color) =>
        Paint(t, Bounds(center, radius + thickness), p => MathF.Abs(Vector2.Distance(p, center) - radius) - thickness / 2f, color);

    /// <summary>A rectangle with rounded corners; the rectangle is in texture pixels (X, Y its top-left corner here).</summary>
    public static void RoundedRect(Texture2D t, RectF rect, float radius, Color32 color)
    {
        var center = rect.Center;
        var half = rect.Size / 2f;
        radius = Math.Clamp(radius, 0f, Math.Min(half.X, half.Y));
        Paint(t, rect, p =>
        {
            var q = Vector2.Abs(p - center) - half + new Vector2(radius);
            return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
        }, color);
    }

    /// <summary>A stroke with round ends.</summary>
    public static void Line(Texture2D t, Vector2 a, Vector2 b, float thickness, Color32 color)
    {
        var pad = thickness;
        var box = RectF.FromMinMax(Vector2.Min(a, b) - new Vector2(pad), Vector2.Max(a, b) + new Vector2(pad));
        Paint(t, box, p => DistanceToSegment(p, a, b) - thickness / 2f, color);
    }

    public static Texture2D CircleIcon(int size, Color32 color)
    {
        var t = Blank(size, "circle");
        Circle(t, Centre(t), size / 2f - 1f, color);
        return t;
    }

    public static Texture2D RingIcon(int size, float thickness, Color32 color)
    {
        var t = Blank(size, "ring");
        Ring(t, Centre(t), size / 2f - thickness / 2f - 1f, thickness, color);
        return t;
    }

    /// <summary>A scope reticle: an outer ring, four hairlines that stop short of the centre, and a centre dot.</summary>
    public static Texture2D Reticle(int size, Color32 color)
    {
        var t = Blank(size, "reticle");
        var c = Centre(t);
        var r = size / 2f;
        var stroke = Math.Max(1.5f, size / 96f);
        Ring(t, c, r - stroke - 1f, stroke, color);
        var gap = r * 0.12f;
        var outer = r - stroke * 2f;
        Line(t, c + new Vector2(gap, 0), c + new Vector2(outer, 0), stroke, color);
        Line(t, c - new Vector2(gap, 0), c - new Vector2(outer, 0), stroke, color);
        Line(t, c + new Vector2(0, gap), c + new Vector2(0, outer), stroke, color);
        Line(t, c - new Vector2(0, gap), c - new Vector2(0, outer), stroke, color);
        Circle(t, c, stroke * 1.2f, color);
        return t;
    }

    public static Texture2D CheckMark(int size, Color32 color)
    {
        var t = Blank(size, "check");
        var s = (float)size;
        var stroke = s * 0.12f;
        var corner = new Vector2(s * 0.4f, s * 0.75f);
        Line(t, new Vector2(s * 0.18f, s * 0.52f), corner, stroke, color);
        Line(t, corner, new Vector2(s * 0.82f, s * 0.25f), stroke, color);
        return t;
    }

    /// <summary>A coin: a face with a rim and an inner ring.</summary>
    public static Texture2D Coin(int size, Color32 face, Color32 rim)
    {
        var t = Blank(size, "coin");
        var c = Centre(t);
        var r = size / 2f - 1f;
        Circle(t, c, r, rim);
        Circle(t, c, r * 0.84f, face);
        Ring(t, c, r * 0.6f, Math.Max(1f, r * 0.08f), rim);
        return t;
    }

    private static Vector2 Centre(Texture2D t) => new(t.Width / 2f, t.Height / 2f);

    private static RectF Bounds(Vector2 center, float radius) =>
        new(center.X - radius - 1, center.Y - radius - 1, radius * 2 + 2, radius * 2 + 2);

    private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var len = ab.LengthSquared();
        var k = len < 1e-12f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / len, 0f, 1f);
        return Vector2.Distance(p, a + ab * k);
    }

    /// <summary>Blends the colour over every pixel in the box by its coverage of the shape (signed distance at the pixel centre).</summary>
    private static void Paint(Texture2D t, RectF box, Func<Vector2, float> distance, Color32 color)
    {
        var x0 = Math.Max(0, (int)MathF.Floor(box.XMin) - 1);
        var y0 = Math.Max(0, (int)MathF.Floor(box.YMin) - 1);
        var x1 = Math.Min(t.Width - 1, (int)MathF.Ceiling(box.XMax) + 1);
        var y1 = Math.Min(t.Height - 1, (int)MathF.Ceiling(box.YMax) + 1);
        for (var y = y0; y <= y1; y++)
        {
            for (var x = x0; x <= x1; x++)
            {
                var coverage = Math.Clamp(0.5f - distance(new Vector2(x + 0.5f, y + 0.5f)), 0f, 1f);
                if (coverage > 0f)
                    t.SetPixel(x, y, Over(t.GetPixel(x, y), color, coverage));
            }
        }

        t.MarkChanged();
    }

    /// <summary>Blends the colour over one pixel by a coverage in 0..1 (outside the texture: nothing).</summary>
    public static void Blend(Texture2D t, int x, int y, Color32 color, float coverage)
    {
        if ((uint)x < (uint)t.Width && (uint)y < (uint)t.Height)
            t.SetPixel(x, y, Over(t.GetPixel(x, y), color, coverage));
    }

    private static Color32 Over(Color32 dst, Color32 src, float coverage)
    {
        var a = src.A / 255f * coverage;
        var da = dst.A / 255f;
        var outA = a + da * (1f - a);
        if (outA <= 0f)
            return Color32.Transparent;
        byte Mix(byte s, byte d) => (byte)Math.Clamp((int)MathF.Round((s * a + d * da * (1f - a)) / outA), 0, 255);
        return new Color32(Mix(src.R, dst.R), Mix(src.G, dst.G), Mix(src.B, dst.B), (byte)Math.Clamp((int)MathF.Round(outA * 255f), 0, 255));
    }
}
