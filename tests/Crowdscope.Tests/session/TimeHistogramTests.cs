/*
 * Checks the histogram's percentiles against exact ones computed from the same list of times, then
 * what it does with times outside its range. The random times are seeded by their count, so a
 * failing case fails again with the same data.
 */
namespace Crowdscope.Tests;

public sealed class TimeHistogramTests
{
    /// <summary>Frame-like times from a microsecond to half a second, most of them short, with a long tail.</summary>
    private static List<double> Sample(int count, int seed)
    {
        var random = new Random(seed);
        // Cubing the uniform draw pulls the exponent towards 0: a draw of 0.5 gives 500,000^0.125,
        // about 5.2, hence 0.0052 ms, while draws near 1 approach 500 ms.
        return Enumerable.Range(0, count).Select(_ => 0.001 * Math.Pow(500_000, Math.Pow(random.NextDouble(), 3))).ToList();
    }

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(1_000)]
    [InlineData(200_000)]
    public void Percentiles_come_within_a_thousandth_of_the_exact_nearest_rank(int count)
    {
        var times = Sample(count, count);
        var histogram = new TimeHistogram();
        times.ForEach(histogram.Add);

        var exact = Percentiles.Of(times);
        var counted = histogram.Percentiles;
        Assert.Equal(count, histogram.Count);
        foreach (var (want, got) in new[] { (exact.P50, counted.P50), (exact.P95, counted.P95), (exact.P99, counted.P99) })
            Assert.InRange(got, want * 0.999, want * 1.001);
    }

    [Fact]
    public void Times_out_of_its_range_are_counted_at_its_ends_and_nothing_is_counted_gives_zeros()
    {
        var histogram = new TimeHistogram();
        Assert.Equal(default, histogram.Percentiles);
        foreach (var ms in new[] { 0, -3, 1e-9, double.PositiveInfinity, 1e12 })
            histogram.Add(ms);
        Assert.Equal(5, histogram.Count);
        // Three of the five times lie at the low end, so the third in rank, the median, falls
        // there; the 99th percentile is the fifth, at the top end.
        Assert.InRange(histogram.Percentiles.P50, 0, 1e-5);
        Assert.InRange(histogram.Percentiles.P99, 3_600_000 * 0.999, 3_600_000 * 1.001);
    }
}
