/*
 * Checks which font files FontAtlas picks and how it rounds sizes before rasterising. Find asks
 * fontconfig first and then tries a list of usual paths, while Step maps nearby sizes to one.
 */
namespace Crowdscope.Tests;

public sealed class FontAtlasTests
{
    [Fact]
    public void The_interface_finds_a_true_type_sans_font_on_this_machine()
    {
        var atlas = new FontAtlas();
        Assert.NotNull(atlas.RegularFile);
        Assert.EndsWith(".ttf", atlas.RegularFile, StringComparison.OrdinalIgnoreCase);
        Assert.True(File.Exists(atlas.BoldFile));
    }

    [Theory]
    [InlineData(null, "present")] // no fontconfig
    [InlineData("bitmap.pcf", "present")] // a font raylib cannot rasterise
    [InlineData("gone.ttf", "present")] // a match that is not on the disk
    [InlineData("chosen.ttf", "chosen.ttf")]
    public void Fontconfig_choice_first_then_the_usual_files(string? matched, string expected)
    {
        using var temp = new TempDirectory();
        string At(string name) => Path.Combine(temp.Path, name);
        File.WriteAllBytes(At("present.ttf"), [0]);
        File.WriteAllBytes(At("chosen.ttf"), [0]);
        File.WriteAllBytes(At("bitmap.pcf"), [0]);

        // The callback takes the place of fontconfig, with null for no answer. The missing path
        // comes first, so the search must also pass over candidates that do not exist.
        var found = FontAtlas.Find("sans", [At("missing.ttf"), At("present.ttf")], _ => matched is null ? null : At(matched));

        Assert.Equal(At(expected.EndsWith(".ttf", StringComparison.Ordinal) ? expected : expected + ".ttf"), found);
    }

    [Theory]
    [InlineData(26f, 27.3f, 2)] // a label pulsing by 5 %
    [InlineData(40f, 42f, 2)]
    [InlineData(12f, 12.4f, 1)]
    public void Sizes_are_rasterised_at_a_few_steps_so_a_pulse_loads_few_fonts(float from, float to, int atMost)
    {
        // Dividing by 49 makes the fifty sizes include both ends of the range.
        var steps = Enumerable.Range(0, 50).Select(i => FontAtlas.Step(from + (to - from) * i / 49f)).Distinct().Count();
        Assert.InRange(steps, 1, atMost);
    }
}
