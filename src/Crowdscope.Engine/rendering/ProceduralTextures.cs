namespace Crowdscope.Engine;

/// <summary>Small textures drawn in code: gradients, checkers, discs and rings (scope masks), noise.</summary>
public static class ProceduralTextures
{
    /// <summary>From one colour to the other: top to bottom when vertical, else left to right.</summary>
    public static Texture2D Gradient(int width, int height, Color from, Color to, bool vertical = true, string name = "gradient")
    {
        var t = new Texture2D(width, height, name);
        var steps = Math.Max(1, (vertical ? height : width) - 1);
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
                t.Pixels[y * width + x] = Color.Lerp(from, to, (vertical ? y : x) / (float)steps).ToColor32();
        }

        t.MarkChanged();
        return t;
    }

    public static Texture2D Checker(int width, int height, int cell, Color a, Color b, string name = "checker")
    {
        cell = Math.Max(1, cell);
        var t = new Texture2D(width, height, name);
        Color32 ca = a.ToColor32(), cb = b.ToColor32();
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
                t.Pixels[y * width + x] = ((x / cell) + (y / cell)) % 2 == 0 ? ca : cb;
        }

        t.MarkChanged();
        return t;
    }

    /// <summary>A filled circle touching the edges of a square texture, its edge smoothed over softness pixels.</summary>
    public static Texture2D Disc(int size, Color inside, Color outside, float softness = 1f, string name = "disc") =>
        Ring(size, size * 0.5f, inside, outside, softness, name);

    /// <summary>A ring of the given thickness (pixels) inside a square texture; thickness ≥ radius gives a disc.</summary>
    public static Texture2D Ring(int size, float thickness, Color ring, Color background, float softness = 1f, string name = "ring")
    {
        var t = new Texture2D(size, size, name);
        var radius = size * 0.5f;
        var inner = radius - Math.Max(0f, thickness);
        softness = Math.Max(1e-3f, softness);
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var d = MathF.Sqrt(Sq(x + 0.5f - radius) + Sq(y + 0.5f - radius));
                var outerCover = Math.Clamp((radius - d) / softness + 0.5f, 0f, 1f);
                var innerCover = inner <= 0f ? 1f : Math.Clamp((d - inner) / softness + 0.5f, 0f, 1f);
                t.Pixels[y * size + x] = Color.Lerp(background, ring, outerCover * innerCover).ToColor32();
            }
        }

        t.MarkChanged();
        return t;
    }

    /// <summary>Value noise between two colours: random values on a grid of cell pixels, smoothly blended.</summary>
    public static Texture2D Noise(int width, int height, RandomService random, Color a, Color b, int cell = 8, string name = "noise")
    {
        cell = Math.Max(1, cell);
        var gw = width / cell + 2;
        var gh = height / cell + 2;
        var grid = new float[gw * gh];
        for (var i = 0; i < grid.Length; i++)
            grid[i] = random.Value();
        var t = new Texture2D(width, height, name);
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                float fx = x / (float)cell, fy = y / (float)cell;
                int gx = (int)fx, gy = (int)fy;
                float tx = Smooth(fx - gx), ty = Smooth(fy - gy);
                var top = Lerp(grid[gy * gw + gx], grid[gy * gw + gx + 1], tx);
                var bottom = Lerp(grid[(gy + 1) * gw + gx], grid[(gy + 1) * gw + gx + 1], tx);
                t.Pixels[y * width + x] = Color.Lerp(a, b, Lerp(top, bottom, ty)).ToColor32();
            }
        }

        t.MarkChanged();
        return t;
    }

    private static float Sq(float v) => v * v;

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    private static float Smooth(float t) => t * t * (3f - 2f * t);
}
