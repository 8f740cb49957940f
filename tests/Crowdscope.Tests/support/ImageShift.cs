namespace Crowdscope.Tests;

/// <summary>
/// How far the picture moved sideways between two screenshots: a strip of the first is slid
/// along the same rows of the second, and the offset where the two differ least wins.
/// </summary>
public static class ImageShift
{
    /// <summary>
    /// The horizontal offset in pixels (positive: moved right) of the strip of columns
    /// [<paramref name="left"/>, <paramref name="right"/>) and rows [<paramref name="top"/>,
    /// <paramref name="bottom"/>) (from the top) of <paramref name="before"/> in <paramref name="after"/>,
    /// searched within [<paramref name="minShift"/>, <paramref name="maxShift"/>], with the mean
    /// difference of grey levels at that offset.
    /// </summary>
    public static (int Shift, double Difference) Horizontal(PngImage before, PngImage after, int left, int right, int top, int bottom, int minShift, int maxShift)
    {
        var best = (Shift: 0, Difference: double.MaxValue);
        for (var s = minShift; s <= maxShift; s++)
        {
            if (left + s < 0 || right + s > after.Width)
                continue;
            double sum = 0;
            var count = 0;
            for (var y = top; y < bottom; y += 2)
            {
                for (var x = left; x < right; x++)
                {
                    sum += Math.Abs(Grey(before, x, y) - Grey(after, x + s, y));
                    count++;
                }
            }

            var difference = sum / Math.Max(1, count);
            if (difference < best.Difference)
                best = (s, difference);
        }

        return best;
    }

    private static int Grey(PngImage image, int x, int y)
    {
        var i = ((y * image.Width) + x) * 3;
        return (image.Rgb[i] * 3) + (image.Rgb[i + 1] * 6) + image.Rgb[i + 2];
    }
}
