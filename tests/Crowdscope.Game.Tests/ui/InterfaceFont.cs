using System.Diagnostics;
using System.Numerics;
using Crowdscope.Engine;

namespace Crowdscope.Game.Tests;

/// <summary>
/// The sans font the window draws the interface in (fontconfig's choice, as the game asks for
/// it), measured from its own tables. Without one, on a machine that is not CI, text is measured
/// with the engine's estimate instead.
/// </summary>
internal static class InterfaceFont
{
    private static readonly Lazy<(TrueTypeMetrics Regular, TrueTypeMetrics Bold)?> Fonts = new(Load);

    public static bool IsReal => Fonts.Value is not null;

    /// <summary>The size of the text drawn at this pixel size.</summary>
    public static Vector2 Measure(UiText text, float pixelSize)
    {
        if (Fonts.Value is not { } fonts)
            return TextMetrics.Measure(text.Text, pixelSize, text.Bold);
        return (text.Bold ? fonts.Bold : fonts.Regular).Measure(text.Text, pixelSize);
    }

    private static (TrueTypeMetrics, TrueTypeMetrics)? Load()
    {
        var regular = Match("sans") ?? First("/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf");
        var bold = Match("sans:bold") ?? First("/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf") ?? regular;
        if (regular is null || bold is null)
        {
            Assert.False(Environment.GetEnvironmentVariable("CI") == "true", "CI measures the interface with its real font: install a sans font (fonts-dejavu-core)");
            return null;
        }

        return (TrueTypeMetrics.Load(regular), TrueTypeMetrics.Load(bold));
    }

    private static string? First(string path) => File.Exists(path) ? path : null;

    private static string? Match(string pattern)
    {
        try
        {
            var start = new ProcessStartInfo("fc-match", ["-f", "%{file}", pattern]) { RedirectStandardOutput = true, UseShellExecute = false };
            using var process = Process.Start(start);
            var file = process?.StandardOutput.ReadToEnd().Trim();
            process?.WaitForExit();
            return file is not null && file.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) && File.Exists(file) ? file : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null;
        }
    }
}
