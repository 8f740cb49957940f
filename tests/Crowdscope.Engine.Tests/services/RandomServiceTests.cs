/*
 * Checks the ranges, repeatability and spread of the numbers drawn from RandomService. Each test
 * builds its own service from a fixed seed, so the statistical checks give the same result on
 * every run and cannot fail by chance. Integer ranges leave out their upper end, while real ranges
 * may include both.
 */
using System.Numerics;

namespace Crowdscope.Engine.Tests;

public class RandomServiceTests
{
    [Theory]
    [InlineData(0, 1)]
    [InlineData(0, 2)]
    [InlineData(-5, 5)]
    [InlineData(100, 1000)]
    [InlineData(int.MinValue, int.MaxValue)]
    public void Integer_ranges_include_lo_and_exclude_hi(int lo, int hi)
    {
        var r = new RandomService(7);
        var draws = Enumerable.Range(0, 20_000).Select(_ => r.Range(lo, hi)).ToList();
        Assert.All(draws, d => Assert.InRange(d, lo, hi - 1));
        // The cast matters: int.MaxValue - int.MinValue wraps to -1 in int arithmetic, which would
        // wrongly demand both ends of the full range. In narrow ranges, 20,000 draws are plenty to
        // meet each end.
        if ((long)hi - lo <= 1000)
        {
            Assert.Contains(lo, draws);
            Assert.Contains(hi - 1, draws);
        }
    }

    [Theory]
    [InlineData(5, 5)]
    [InlineData(5, 3)]
    public void An_empty_integer_range_gives_lo(int lo, int hi) => Assert.Equal(lo, new RandomService(1).Range(lo, hi));

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0.1f, 0.7f)]
    [InlineData(-3.3f, 12.9f)]
    [InlineData(2f, -2f)]
    public void Real_draws_stay_within_their_closed_range(float lo, float hi)
    {
        var r = new RandomService(11);
        // The bounds may come reversed, as in (2, -2), so they are sorted before checking.
        var min = Math.Min(lo, hi);
        var max = Math.Max(lo, hi);
        var draws = Enumerable.Range(0, 20_000).Select(_ => r.Range(lo, hi)).ToList();
        Assert.All(draws, d => Assert.InRange(d, min, max));
        // The mean must lie within 5% of the width around the middle: for -3.3 to 12.9, between
        // 3.99 and 5.61.
        Assert.InRange(draws.Average(), min + (max - min) * 0.45, min + (max - min) * 0.55);
        Assert.All(Enumerable.Range(0, 1000).Select(_ => r.Value()), v => Assert.InRange(v, 0f, 1f));
    }

    [Fact]
    public void A_seed_gives_the_same_draws_every_time_and_other_seeds_give_others()
    {
        static List<uint> Draws(int seed)
        {
            var r = new RandomService(seed);
            return Enumerable.Range(0, 200).Select(_ => r.NextUInt()).ToList();
        }

        // Neighbouring seeds, 0 included, must not share a sequence.
        Assert.Equal(Draws(42), Draws(42));
        Assert.NotEqual(Draws(42), Draws(43));
        Assert.NotEqual(Draws(0), Draws(1));
        // Pinned: a run recorded with a seed must replay the same on every build.
        Assert.Equal(new[] { 1927626933u, 2777857285u, 1362201715u, 1134824276u }, Draws(1234).Take(4));
    }

    [Fact]
    public void Points_inside_the_unit_sphere_are_no_longer_than_one_and_fill_it()
    {
        var r = new RandomService(3);
        var points = Enumerable.Range(0, 5000).Select(_ => r.InsideUnitSphere()).ToList();
        Assert.All(points, p => Assert.True(p.Length() <= 1f));
        Assert.Contains(points, p => p.Length() > 0.95f);
        // Points spread evenly by volume put about 2.7% (0.3 cubed) within this radius, roughly
        // 135 of 5000.
        Assert.Contains(points, p => p.Length() < 0.3f);
        // A mean near the origin shows that no direction is favoured, which the length checks
        // alone would miss.
        var mean = points.Aggregate(Vector3.Zero, (a, p) => a + p) / points.Count;
        Assert.True(mean.Length() < 0.05f);
    }
}
