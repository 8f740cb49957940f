using Raylib_cs;

namespace Crowdscope.Tests;

/// <summary>The interface's font measured from its own tables gives the widths the window's font loader gives.</summary>
public sealed class FontMeasureTests
{
    [Theory]
    [InlineData("Invert vertical aim", 26, false)]
    [InlineData("Get the new scope!", 25, true)]
    [InlineData("Mission 12 \u2013 Caf\u00e9", 40, true)]
    public unsafe void Measured_widths_match_the_rasterised_font(string text, int pixels, bool bold)
    {
        using var atlas = new FontAtlas();
        var file = bold ? atlas.BoldFile : atlas.RegularFile;
        if (file is null)
        {
            Assert.False(Environment.GetEnvironmentVariable("CI") == "true", "CI needs a TrueType sans font (fonts-dejavu-core)");
            return;
        }

        var measured = Engine.TrueTypeMetrics.Load(file).Measure(text, pixels).X;

        var bytes = File.ReadAllBytes(file);
        var codepoints = text.EnumerateRunes().Select(r => r.Value).Distinct().ToArray();
        var raster = 0f;
        fixed (byte* data = bytes)
        fixed (int* points = codepoints)
        {
            var glyphs = Raylib.LoadFontData(data, bytes.Length, pixels, points, codepoints.Length, FontType.Default);
            try
            {
                foreach (var rune in text.EnumerateRunes())
                    raster += glyphs[Array.IndexOf(codepoints, rune.Value)].AdvanceX;
            }
            finally
            {
                Raylib.UnloadFontData(glyphs, codepoints.Length);
            }
        }

        // The loader rounds each advance down to whole pixels: at most one pixel a character.
        Assert.InRange(measured - raster, 0f, text.Length);
    }
}
