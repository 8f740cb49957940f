/*
 * Checks four independent helpers, each made and driven directly without a game loop: the frame
 * clock, the screen shake, the line strip builder and the screenshot namer. The tests share no
 * state, and time is passed in as plain numbers, so no result depends on the speed of the machine.
 */
using System.Numerics;

namespace Crowdscope.Tests;

/// <summary>The window's small rules: game time per frame, the haptic shake, line strips, screenshot names.</summary>
public sealed class SmallPartsTests
{
    /// <summary>
    /// With a fixed step the measured time is ignored, so 0.010 and 0.5 give the same result.
    /// MaxStep and FixedStep have to stay compile-time constants to be usable in these attributes.
    /// </summary>
    [Theory]
    [InlineData(false, 0.010f, 0.010f)]
    [InlineData(false, 0.5f, FrameClock.MaxStep)] // a stall never jumps the game
    [InlineData(false, 0f, GameSession.FixedStep)] // the first frame has no measured time
    [InlineData(false, float.NaN, GameSession.FixedStep)]
    [InlineData(true, 0.010f, GameSession.FixedStep)]
    [InlineData(true, 0.5f, GameSession.FixedStep)]
    public void Game_time_per_frame_is_the_real_time_clamped_or_the_fixed_step(bool fixedStep, float real, float expected) =>
        Assert.Equal(expected, new FrameClock(fixedStep).Next(real));

    [Fact]
    public void A_pop_shakes_the_picture_briefly_within_a_few_pixels()
    {
        var shake = new ScreenShake();
        Assert.Equal(Vector2.Zero, shake.Advance(0.016f));
        shake.Pop();
        // ToList runs the thirty advances once, half a second in all; a lazy sequence would
        // advance the shake again for each assertion below.
        var offsets = Enumerable.Range(0, 30).Select(_ => shake.Advance(1f / 60f)).ToList();
        Assert.Contains(offsets, o => o.Length() > 1f);
        // A full Amplitude on both axes at once has a length of about 1.41 times Amplitude, which
        // the factor 1.5 lets through.
        Assert.All(offsets, o => Assert.True(o.Length() <= ScreenShake.Amplitude * 1.5f));
        Assert.Equal(Vector2.Zero, offsets[^1]);
        Assert.False(shake.IsShaking);
    }

    [Fact]
    public void A_line_strip_is_as_wide_as_the_line_and_turned_to_the_viewer()
    {
        var corners = new List<(Vector3 Left, Vector3 Right)>();
        Vector3[] points = [new(0, 0, 5), new(4, 0, 5)];
        // The line runs along x and is viewed along z, so the direction square to both is y; the
        // two corners of a pair differ by 0.2 in y only.
        Assert.True(LineStrip.Build(points, 0.2f, Vector3.Zero, corners));
        Assert.All(corners, c =>
        {
            Assert.Equal(0.2f, Vector3.Distance(c.Left, c.Right), 4);
            // Seen from the origin the strip spreads across y, not towards the viewer.
            Assert.Equal(0f, c.Left.Z - c.Right.Z, 3);
        });
        // A single point has no direction and a width of zero has no area, so both report false,
        // meaning there is nothing to draw.
        Assert.False(LineStrip.Build([Vector3.Zero], 0.2f, Vector3.Zero, corners));
        Assert.False(LineStrip.Build(points, 0f, Vector3.Zero, corners));
    }

    [Fact]
    public void F12_screenshots_take_the_first_free_number_and_never_overwrite()
    {
        using var dir = new TempDirectory();
        var shots = new Screenshots(dir.Path);
        // Empty files are enough, since a number counts as taken once a file of that name exists.
        File.WriteAllText(dir.File("screenshot-001.png"), "");
        File.WriteAllText(dir.File("screenshot-002.png"), "");
        Assert.Equal(dir.File("screenshot-003.png"), shots.NextFreePath());
    }
}
