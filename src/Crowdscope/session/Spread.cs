namespace Crowdscope;

/// <summary>The median, the 95th percentile (nearest rank) and the largest of a set of figures.</summary>
public readonly record struct Spread(double P50, double P95, double Max)
{
    /// <summary>The spread of the figures, rounded to <paramref name="digits"/> decimals; null when there are none.</summary>
    public static Spread? Of(IEnumerable<double> values, int digits = 2)
    {
        var sorted = values.Order().ToArray();
        if (sorted.Length == 0)
            return null;
        return new Spread(
            Math.Round(Percentiles.Rank(sorted, 0.50), digits),
            Math.Round(Percentiles.Rank(sorted, 0.95), digits),
            Math.Round(sorted[^1], digits));
    }
}
