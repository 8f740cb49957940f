/*
 * Checks that TextMetrics sizes a block by its longest line and line count, with null text
 * measuring zero, and places a block inside a rectangle by its alignment.
 */
using System.Numerics;
using Crowdscope.Engine;

namespace Crowdscope.Engine.Tests;

public class TextMetricsTests
{
    [Fact]
    public void Measure_grows_with_the_longest_line_and_the_number_of_lines()
    {
        var one = TextMetrics.Measure("Mission 12", 20);
        var two = TextMetrics.Measure("Mission 12\nCoins", 20);

        // "Mission 12" has 10 characters; "Coins" is shorter, so adding it changes only the
        // height.
        Assert.Equal(10 * 20 * TextMetrics.CharWidth, one.X, 3);
        Assert.Equal(one.X, two.X, 3);
        Assert.Equal(2 * one.Y, two.Y, 3);
        Assert.True(TextMetrics.Measure("Mission 12", 20, bold: true).X > one.X);
        Assert.Equal(Vector2.Zero, TextMetrics.Measure(null, 20));
    }

    [Theory]
    [InlineData(TextAlignment.UpperLeft, 0, 80)]
    [InlineData(TextAlignment.MiddleCenter, 40, 40)]
    [InlineData(TextAlignment.LowerRight, 80, 0)]
    public void Place_puts_the_block_where_the_alignment_says(TextAlignment alignment, float x, float y)
    {
        // The free space is 100 - 20 = 80 on each axis, and Y grows upwards, so upper alignment
        // gives 80.
        Assert.Equal(new Vector2(x, y), TextMetrics.Place(new RectF(0, 0, 100, 100), new Vector2(20, 20), alignment));
    }
}
