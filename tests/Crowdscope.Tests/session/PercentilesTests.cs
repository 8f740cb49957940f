/*
 * Checks Percentiles.Of against nearest ranks for empty, single and unsorted input.
 */
namespace Crowdscope.Tests;

public sealed class PercentilesTests
{
    /// <summary>
    /// For four times the ranks round up: 0.95 of 4 is 3.8, so the fourth smallest is taken; no
    /// times give zeros.
    /// </summary>
    [Theory]
    [InlineData(new double[0], 0, 0, 0)]
    [InlineData(new double[] { 7 }, 7, 7, 7)]
    [InlineData(new double[] { 4, 1, 3, 2 }, 2, 4, 4)]
    public void Percentiles_are_the_nearest_rank_of_the_sorted_times(double[] times, double p50, double p95, double p99) =>
        Assert.Equal(new Percentiles(p50, p95, p99), Percentiles.Of(times));

    [Fact]
    public void Of_a_hundred_times_the_ninety_fifth_is_the_ninety_fifth_smallest()
    {
        var times = Enumerable.Range(1, 100).Select(i => (double)(101 - i)).ToList();
        Assert.Equal(new Percentiles(50, 95, 99), Percentiles.Of(times));
    }
}
