namespace Crowdscope.Tests;

public sealed class LiveHeapFiguresTests
{
    public static TheoryData<long[], LiveHeapFigures?> Cases => new()
    {
        { [], null },
        { [30], new LiveHeapFigures(30, 30, 30, 30, 0) },
        // A heap that grows by 10 a level, in any noise around it, has the slope 10.
        { [100, 110, 120, 130], new LiveHeapFigures(100, 110, 130, 130, 10) },
        { [105, 105, 125, 125], new LiveHeapFigures(105, 105, 125, 125, 8) },
        // A flat heap with one high level: the median and the slope do not follow it, the max does.
        { [50, 50, 90, 50, 50], new LiveHeapFigures(50, 50, 50, 90, 0) },
        { [200, 150, 100], new LiveHeapFigures(200, 150, 100, 200, -50) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void First_median_last_max_and_the_least_squares_slope(long[] samples, LiveHeapFigures? expected) =>
        Assert.Equal(expected, LiveHeapFigures.Of(samples));
}
