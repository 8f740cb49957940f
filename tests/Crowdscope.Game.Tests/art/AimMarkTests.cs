using Crowdscope.Engine;

namespace Crowdscope.Game.Tests;

/// <summary>The plain-view crosshair must read on whatever the aim passes over.</summary>
public class AimMarkTests
{
    /// <summary>What the mark meets in plain view: the sky's gradient, the facades, the ground's surfaces, and the extremes of light and shade.</summary>
    public static TheoryData<string, Color32> Backgrounds => new()
    {
        { "sky at the horizon", new Color32(153, 194, 235) },
        { "sky above", new Color32(199, 222, 244) },
        { "pale facade", new Color32(214, 206, 186) },
        { "brick facade", new Color32(150, 70, 60) },
        { "facade in shade", new Color32(52, 50, 56) },
        { "paving", new Color32(200, 190, 172) },
        { "asphalt", new Color32(72, 74, 80) },
        { "lawn", new Color32(92, 152, 72) },
        { "white", new Color32(255, 255, 255) },
        { "black", new Color32(0, 0, 0) },
        { "mid grey", new Color32(118, 118, 118) },
    };

    [Theory]
    [MemberData(nameof(Backgrounds))]
    public void The_aim_mark_stands_out_at_least_three_to_one_on_every_background(string background, Color32 under)
    {
        var mark = new SniperPicture("aim mark", SniperPictureKind.AimMark, new Color32(250, 250, 250, 230), 48, 48);
        var under0 = Luminance(under.R, under.G, under.B);
        // Pixels the mark covers well enough to be seen as its own; each is laid over the background as drawn.
        var strokes = mark.Pixels.Where(p => p.A >= 180).ToList();
        Assert.True(strokes.Count > 100, $"only {strokes.Count} pixels of the mark are drawn");
        var best = strokes.Max(p => Contrast(Luminance(Over(p.R, under.R, p.A), Over(p.G, under.G, p.A), Over(p.B, under.B, p.A)), under0));
        Assert.True(best >= 3.0, $"the mark reaches only {best:0.00}:1 on {background}");
    }

    private static float Over(byte ink, byte under, byte alpha) => (ink * alpha + under * (255 - alpha)) / 255f / 255f;

    private static double Luminance(float r, float g, float b) => 0.2126 * Linear(r) + 0.7152 * Linear(g) + 0.0722 * Linear(b);

    private static double Luminance(byte r, byte g, byte b) => Luminance(r / 255f, g / 255f, b / 255f);

    private static double Linear(double c) => c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);

    private static double Contrast(double a, double b) => (Math.Max(a, b) + 0.05) / (Math.Min(a, b) + 0.05);
}
