namespace Crowdscope;

/// <summary>
/// The live heap over a run, one figure per level result in order: the first, the median, the
/// last and the largest, and the least-squares slope in bytes per level. A heap that holds
/// nothing from one level to the next keeps the last near the first and the slope near zero.
/// </summary>
public sealed record LiveHeapFigures(long First, long Median, long Last, long Max, double SlopeBytesPerLevel)
{
    /// <summary>The figures of the samples; null when there are none.</summary>
    public static LiveHeapFigures? Of(IReadOnlyList<long> samples)
    {
        if (samples.Count == 0)
            return null;
        var sorted = samples.Order().ToArray();
        return new LiveHeapFigures(samples[0], sorted[(sorted.Length - 1) / 2], samples[^1], sorted[^1], Math.Round(Slope(samples), 1));
    }

    private static double Slope(IReadOnlyList<long> samples)
    {
        var n = samples.Count;
        if (n < 2)
            return 0;
        var meanX = (n - 1) / 2.0;
        var meanY = samples.Average(s => (double)s);
        double covariance = 0, variance = 0;
        for (var i = 0; i < n; i++)
        {
            covariance += (i - meanX) * (samples[i] - meanY);
            variance += (i - meanX) * (i - meanX);
        }

        return covariance / variance;
    }
}
