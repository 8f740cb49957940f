/*
 * Checks the geometry of partly filled images, the fitting of a sprite into its rectangle, and the
 * icons painted in code. The fill tests share one rectangle of 80 by 40 at (100, 200), so expected
 * values can be worked out by hand. Icons are probed at single pixels chosen to lie clearly inside
 * or outside a shape.
 */
using System.Numerics;
using Crowdscope.Engine;

namespace Crowdscope.Engine.Tests;

public class FillAndIconTests
{
    private static readonly RectF Box = new(100, 200, 80, 40);

    /// <summary>
    /// Origin 0 keeps the left or bottom part and origin 1 the right or top part. With origin 1 and
    /// 0.25, the width is 80 * 0.25 = 20 and the start 100 + 60 = 160. An amount of 2 gives the
    /// full rectangle and no more.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0.25f, 100, 200, 20, 40)]
    [InlineData(FillMethod.Horizontal, 1, 0.25f, 160, 200, 20, 40)]
    [InlineData(FillMethod.Vertical, 0, 0.5f, 100, 200, 80, 20)]
    [InlineData(FillMethod.Vertical, 1, 0.5f, 100, 220, 80, 20)]
    [InlineData(FillMethod.Horizontal, 0, 2f, 100, 200, 80, 40)]
    public void Linear_fill_shows_the_filled_part_from_its_origin(FillMethod method, int origin, float amount, float x, float y, float w, float h)
    {
        var (screen, uv) = UiFill.Linear(Box, method, origin, amount);

        Assert.Equal(new RectF(x, y, w, h), screen);
        // The texture part has to match the screen part, or the picture would be squeezed as it
        // fills. For the start at 160 this is 60 / 80 = 0.75.
        Assert.Equal((screen.X - Box.X) / Box.Width, uv.X, 4);
        Assert.Equal(screen.Width / Box.Width, uv.Width, 4);
    }

    [Theory]
    [InlineData(0.25f)]
    [InlineData(0.5f)]
    [InlineData(0.75f)]
    [InlineData(1f)]
    public void Radial_fill_covers_its_share_of_the_rectangle(float amount)
    {
        var fan = UiFill.RadialFan(Box, origin: 0, clockwise: true, amount);

        // Adds up the triangles between the centre, point i and point i + 1, stopping one point
        // early because each triangle needs a successor. For 0.25 the sum should be 0.25 * 80 * 40
        // = 800.
        var area = 0f;
        for (var i = 1; i < fan.Count - 1; i++)
            area += MathF.Abs(Cross(fan[i].Position - fan[0].Position, fan[i + 1].Position - fan[0].Position)) / 2f;
        Assert.Equal(amount * Box.Width * Box.Height, area, 1);
        Assert.Equal(Box.Center, fan[0].Position);
    }

    [Fact]
    public void Clockwise_radial_fill_from_the_bottom_turns_towards_the_left()
    {
        var fan = UiFill.RadialFan(Box, origin: 0, clockwise: true, amount: 0.25f);

        Assert.Equal(new Vector2(Box.Center.X, Box.YMin), fan[1].Position);
        // The quarter turn starts at the bottom middle (140, 200) and ends at the left middle
        // (100, 220). The end is compared with a tolerance because it may carry rounding errors.
        Assert.Equal(new Vector2(Box.XMin, Box.Center.Y), fan[^1].Position, new Vector2Comparer());
        Assert.Empty(UiFill.RadialFan(Box, 0, true, 0f));
    }

    [Fact]
    public void Fill_amount_is_clamped_and_nan_counts_as_empty()
    {
        var image = new UiImage { FillAmount = 3f };
        Assert.Equal(1f, image.FillAmount);
        // NaN fails every ordered comparison, so a plain clamp could let it through into the fill
        // geometry.
        image.FillAmount = float.NaN;
        Assert.Equal(0f, image.FillAmount);
    }

    [Fact]
    public void Preserve_aspect_centres_the_sprite_in_its_rectangle()
    {
        var image = new UiImage { Sprite = new Sprite(new Texture2D(20, 10)), PreserveAspect = true };

        // The sprite is twice as wide as high, so at width 100 it gets height 50, and the
        // remaining 50 is split into 25 below and 25 above.
        Assert.Equal(new RectF(0, 25, 100, 50), image.ContentRect(new RectF(0, 0, 100, 100)));
    }

    [Fact]
    public void Icons_are_opaque_where_drawn_and_clear_elsewhere()
    {
        var white = new Color32(255, 255, 255);
        var circle = IconPainter.CircleIcon(32, white);
        var ring = IconPainter.RingIcon(32, 4, white);
        var reticle = IconPainter.Reticle(128, white);
        var check = IconPainter.CheckMark(32, white);
        var coin = IconPainter.Coin(32, new Color32(250, 200, 40), new Color32(180, 120, 20));

        Assert.Equal(255, circle.GetPixel(16, 16).A);
        Assert.Equal(0, circle.GetPixel(0, 0).A);
        Assert.Equal(0, ring.GetPixel(16, 16).A);
        // This pixel is 14 away from the centre and falls in the band of the ring, while the
        // centre pixel above falls in its hole.
        Assert.Equal(255, ring.GetPixel(16, 2).A);
        Assert.Equal(255, reticle.GetPixel(64, 64).A); // centre dot
        Assert.Equal(0, reticle.GetPixel(64 + 4, 64).A); // the gap around it
        Assert.True(reticle.GetPixel(64 + 40, 64).A > 128); // a hairline
        Assert.Equal(0, reticle.GetPixel(64 + 40, 64 + 8).A);
        Assert.Equal(0, check.GetPixel(26, 26).A);
        Assert.Equal(new Color32(250, 200, 40), coin.GetPixel(16, 8));
        Assert.True(circle.Version > 0);
    }

    /// <summary>
    /// The sign depends on the turning direction of the two vectors, which is why the area sum
    /// takes the absolute value.
    /// </summary>
    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    private sealed class Vector2Comparer : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) < 1e-3f;

        /// <summary>
        /// Vectors that count as equal here can differ slightly, so a hash of their coordinates
        /// could differ too. A constant keeps equal values on equal hashes.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
}
