/*
 * Checks generated textures by sampling a few pixels where the expected colour is certain, and
 * noise by comparing whole pixel arrays.
 */
using Crowdscope.Engine;

namespace Crowdscope.Engine.Tests;

public class ProceduralTextureTests
{
    [Fact]
    public void A_disc_is_filled_inside_its_circle_and_clear_outside()
    {
        var disc = ProceduralTextures.Disc(64, Color.White, Color.Clear);
        Assert.Equal(new Color32(255, 255, 255), disc.GetPixel(32, 32));
        // Two pixels from the left edge is still inside a circle that nearly fills the 64-pixel
        // square, while the corners lie outside it.
        Assert.Equal(new Color32(255, 255, 255), disc.GetPixel(2, 32));
        Assert.Equal(Color32.Transparent, disc.GetPixel(0, 0));
        Assert.Equal(Color32.Transparent, disc.GetPixel(63, 63));
    }

    [Fact]
    public void A_ring_is_hollow()
    {
        var ring = ProceduralTextures.Ring(64, 4, Color.Black, Color.Clear);
        Assert.Equal(Color32.Transparent, ring.GetPixel(32, 32));
        Assert.Equal(new Color32(0, 0, 0), ring.GetPixel(1, 32));
    }

    [Fact]
    public void Noise_is_the_same_for_the_same_seed_and_differs_for_another()
    {
        // Each call gets a new RandomService, since one that had already been drawn from would
        // continue its sequence and give other pixels.
        var a = ProceduralTextures.Noise(32, 32, new RandomService(7), Color.Black, Color.White);
        var b = ProceduralTextures.Noise(32, 32, new RandomService(7), Color.Black, Color.White);
        var c = ProceduralTextures.Noise(32, 32, new RandomService(8), Color.Black, Color.White);
        Assert.Equal(a.Pixels, b.Pixels);
        Assert.NotEqual(a.Pixels, c.Pixels);
        // Guards against a flat texture, which would pass the equality check above.
        Assert.True(a.Pixels.Distinct().Count() > 10);
    }

    [Fact]
    public void A_gradient_runs_from_the_first_colour_at_the_top_to_the_second_at_the_bottom()
    {
        var g = ProceduralTextures.Gradient(4, 11, Color.White, Color.Black);
        Assert.Equal(new Color32(255, 255, 255), g.GetPixel(0, 0));
        // With 11 rows the last is row 10, which must reach the second colour exactly.
        Assert.Equal(new Color32(0, 0, 0), g.GetPixel(3, 10));
        var checker = ProceduralTextures.Checker(8, 8, 2, Color.White, Color.Black);
        Assert.NotEqual(checker.GetPixel(0, 0), checker.GetPixel(2, 0));
        // Cells are two pixels wide: one cell across changes the colour, one across and one down
        // changes it back.
        Assert.Equal(checker.GetPixel(0, 0), checker.GetPixel(2, 2));
    }
}
