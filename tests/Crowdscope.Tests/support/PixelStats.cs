/*
 * Measures screenshots for tests: pixels that pass a colour test, distinct colours, spread of
 * brightness and mean colour. Inside and Outside hand Count a region built from the circle, and
 * Count applies the colour test within it. Methods that take positions count y from the bottom, as
 * the engine does; the two that only need totals walk the RGB bytes directly.
 */
using System.Numerics;

namespace Crowdscope.Tests;

/// <summary>Counts over a screenshot, split by a circle (the scope): how many pixels pass a test inside and outside it.</summary>
public static class PixelStats
{
    public static bool IsMagenta(byte r, byte g, byte b) => r > 200 && b > 200 && g < 80;

    /// <summary>Colourful: channels differ clearly (grey pixels have equal channels).</summary>
    public static bool IsColoured(byte r, byte g, byte b) => Math.Max(r, Math.Max(g, b)) - Math.Min(r, Math.Min(g, b)) > 12;

    /// <summary>
    /// Distance is taken from the pixel's centre, hence the added 0.5. Both this and Outside
    /// compare strictly, so a pixel exactly on the circle belongs to neither.
    /// </summary>
    public static (int Count, int Total) Inside(PngImage image, Vector2 center, float radius, Func<byte, byte, byte, bool> test) =>
        Count(image, (x, y) => Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), center) < radius, test);

    public static (int Count, int Total) Outside(PngImage image, Vector2 center, float radius, Func<byte, byte, byte, bool> test) =>
        Count(image, (x, y) => Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), center) > radius, test);

    /// <summary>Pixels (x, y from the bottom) that pass the test.</summary>
    public static IEnumerable<(int X, int Y)> Where(PngImage image, Func<byte, byte, byte, bool> test)
    {
        for (var y = 0; y < image.Height; y++)
        {
            for (var x = 0; x < image.Width; x++)
            {
                var (r, g, b) = image.AtFromBottom(x, y);
                if (test(r, g, b))
                    yield return (x, y);
            }
        }
    }

    public static int DistinctColours(PngImage image)
    {
        var seen = new HashSet<int>();
        // Dropping the two low bits of each channel merges near shades, then the three 6-bit
        // values are packed into one 18-bit key. Red 200 and 203 both become 50, while 204 becomes
        // 51.
        for (var i = 0; i < image.Rgb.Length; i += 3)
            seen.Add((image.Rgb[i] >> 2 << 12) | (image.Rgb[i + 1] >> 2 << 6) | (image.Rgb[i + 2] >> 2));
        return seen.Count;
    }

    public static double LuminanceDeviation(PngImage image)
    {
        var n = image.Width * image.Height;
        double sum = 0, sumSq = 0;
        for (var i = 0; i < image.Rgb.Length; i += 3)
        {
            var l = 0.299 * image.Rgb[i] + 0.587 * image.Rgb[i + 1] + 0.114 * image.Rgb[i + 2];
            sum += l;
            sumSq += l * l;
        }

        var mean = sum / n;
        // Variance is the mean of the squares less the square of the mean. On an even picture
        // rounding can leave it slightly below zero, which would make the root NaN, so it is held
        // at 0.
        return Math.Sqrt(Math.Max(0, sumSq / n - mean * mean));
    }

    /// <summary>The average colour of a band of rows (fractions of the height from the bottom).</summary>
    public static Vector3 MeanColour(PngImage image, float fromY, float toY)
    {
        var sum = Vector3.Zero;
        var n = 0;
        // Both bounds are truncated and the upper row is left out, so bands that share a fraction
        // share no row: 0 to 0.5 of 720 rows covers 0 to 359.
        for (var y = (int)(fromY * image.Height); y < (int)(toY * image.Height); y++)
        {
            for (var x = 0; x < image.Width; x++)
            {
                var (r, g, b) = image.AtFromBottom(x, y);
                sum += new Vector3(r, g, b);
                n++;
            }
        }

        // A band too thin to hold a row gives zero, the same result as a black one.
        return n == 0 ? Vector3.Zero : sum / n;
    }

    /// <summary>
    /// Total is the number of pixels in the region, not in the image, so callers can turn the count
    /// into a share of it.
    /// </summary>
    private static (int, int) Count(PngImage image, Func<int, int, bool> region, Func<byte, byte, byte, bool> test)
    {
        int count = 0, total = 0;
        for (var y = 0; y < image.Height; y++)
        {
            for (var x = 0; x < image.Width; x++)
            {
                if (!region(x, y))
                    continue;
                total++;
                var (r, g, b) = image.AtFromBottom(x, y);
                if (test(r, g, b))
                    count++;
            }
        }

        return (count, total);
    }
}
