/*
 * Checks when a texture may give up its pixel memory. DropPixels succeeds only if the texture can
 * paint the same pixels again, and the next read of the pixels then repaints them without changing
 * the version. Gradient is a texture that paints itself and counts its paints, so the tests can
 * tell a repaint from pixels that were kept.
 */
using Crowdscope.Engine;

namespace Crowdscope.Engine.Tests;

public class DroppedPixelsTests
{
    /// <summary>Paints a gradient from its own field, counting its paints.</summary>
    private sealed class Gradient : Texture2D
    {
        public Gradient(byte shade)
            : base(8, 4, "gradient", paintsItself: true)
        {
            // Assigned after the base constructor has run, so painting has to wait for the first
            // read; during construction Shade would still be 0.
            Shade = shade;
        }

        public byte Shade { get; }

        public int Paints { get; private set; }

        protected override void Paint()
        {
            Paints++;
            Fill(new Color32(Shade, 0, 0));
            // Row 1 gets a green ramp of 30 per pixel, at most 7 * 30 = 210, so the cast to byte
            // does not overflow.
            for (var x = 0; x < Width; x++)
                SetPixel(x, 1, new Color32(Shade, (byte)(x * 30), 0));
            MarkChanged();
        }
    }

    [Fact]
    public void A_texture_that_paints_itself_lets_go_of_its_pixels_and_paints_the_same_ones_at_the_same_version_when_read()
    {
        var texture = new Gradient(90);
        // The first read triggers the first paint, and the copy keeps the values for comparison
        // after the pixels are dropped.
        var pixels = texture.Pixels.ToArray();
        var version = texture.Version;

        Assert.True(texture.DropPixels());
        Assert.True(texture.PixelsDropped);
        // Telling the version needs no paint: a copy made at it is still current.
        Assert.Equal(version, texture.Version);
        Assert.Equal(1, texture.Paints);

        // This read causes the repaint: x = 2 gives green 60. The reads after it use the same
        // pixels, so the count stops at 2.
        Assert.Equal(new Color32(90, 60, 0), texture.GetPixel(2, 1));
        Assert.Equal(pixels, texture.Pixels);
        Assert.Equal(version, texture.Version);
        Assert.Equal(2, texture.Paints);
        Assert.False(texture.PixelsDropped);

        // Dropped and painted again as often as a copy is freed and uploaded again.
        Assert.True(texture.DropPixels());
        Assert.Equal(pixels, texture.Pixels);
        // Paint calls MarkChanged each time, yet the version must stay the same, or a copy made
        // earlier would look out of date.
        Assert.Equal(version, texture.Version);
    }

    [Fact]
    public void Pixels_that_cannot_be_painted_again_are_kept()
    {
        var plain = new Texture2D(4, 4);
        plain.Fill(new Color32(1, 2, 3));
        // Never read, so it has no pixels to let go of, and asking it to drop them must not make
        // it paint.
        var unpainted = new Gradient(10);
        var edited = new Gradient(20);
        // Reads the pixels only to force the paint, so the edit below lands on painted content.
        _ = edited.Pixels;
        edited.SetPixel(0, 0, new Color32(255, 255, 255));
        edited.MarkChanged();

        Assert.False(plain.DropPixels());
        Assert.False(unpainted.DropPixels());
        Assert.False(edited.DropPixels());
        Assert.Equal(new Color32(1, 2, 3), plain.GetPixel(3, 3));
        Assert.Equal(0, unpainted.Paints);
        // The edited pixel survives and the paint count stays at 1, which shows that the refusal
        // kept the pixels.
        Assert.Equal(new Color32(255, 255, 255), edited.GetPixel(0, 0));
        Assert.Equal(1, edited.Paints);
    }
}
