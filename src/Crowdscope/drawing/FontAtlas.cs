using System.Diagnostics;
using Crowdscope.Engine;
using Raylib_cs;

namespace Crowdscope;

/// <summary>
/// The interface's TrueType font, rasterised at the pixel size each label is shown at so text is
/// sharp at every window size. Sizes are rounded to a few steps (a pulsing button does not load a
/// new size every frame) and only the most recent are kept. The font file is the system's sans
/// font, found through fontconfig or in the usual folders; raylib's built-in font is the last resort.
/// </summary>
public sealed class FontAtlas : IDisposable
{
    private const int MaxLoaded = 40;

    private static readonly string[] RegularCandidates =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf",
        "C:/Windows/Fonts/arial.ttf",
    ];

    private static readonly string[] BoldCandidates =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Bold.ttf",
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
        "C:/Windows/Fonts/arialbd.ttf",
    ];

    /// <summary>Printable ASCII, Latin-1 letters and the few signs the interface writes.</summary>
    private static readonly int[] Codepoints =
        Enumerable.Range(32, 95).Concat(Enumerable.Range(0xA0, 0x60)).Concat([0x2026, 0x2013, 0x2014, 0x2019, 0x2713, 0x2714]).ToArray();

    private readonly Dictionary<(int Size, bool Bold), Font> _loaded = new();
    private readonly LinkedList<(int Size, bool Bold)> _recent = new();
    private readonly GameLog? _log;

    public FontAtlas(GameLog? log = null, string? regularFile = null, string? boldFile = null)
    {
        _log = log;
        RegularFile = regularFile ?? Find("sans", RegularCandidates);
        BoldFile = boldFile ?? Find("sans:bold", BoldCandidates) ?? RegularFile;
        _log?.Info(RegularFile is null
            ? "interface font: no TrueType sans font found; using the built-in font"
            : $"interface font: {RegularFile}{(BoldFile != RegularFile ? $", bold {BoldFile}" : "")}");
    }

    /// <summary>The TrueType file of plain text, or null when only the built-in font is there.</summary>
    public string? RegularFile { get; }

    public string? BoldFile { get; }

    /// <summary>The pixel size a font of this size is rasterised at.</summary>
    public static int Step(float pixels)
    {
        var size = Math.Max(6, (int)MathF.Round(pixels));
        return size switch
        {
            <= 24 => size,
            <= 48 => size / 2 * 2,
            _ => size / 4 * 4,
        };
    }

    /// <summary>The font for text of this pixel size, loaded on first use.</summary>
    public Font For(float pixels, bool bold)
    {
        var file = bold ? BoldFile : RegularFile;
        if (file is null)
            return Raylib.GetFontDefault();
        var key = (Step(pixels), bold);
        if (_loaded.TryGetValue(key, out var font))
        {
            _recent.Remove(key);
            _recent.AddFirst(key);
            return font;
        }

        font = Raylib.LoadFontEx(file, key.Item1, Codepoints, Codepoints.Length);
        if (!Raylib.IsFontValid(font))
        {
            _log?.Warning($"interface font: could not load {file} at {key.Item1} px; using the built-in font");
            return Raylib.GetFontDefault();
        }

        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        _loaded[key] = font;
        _recent.AddFirst(key);
        if (_recent.Count > MaxLoaded)
        {
            var oldest = _recent.Last!.Value;
            _recent.RemoveLast();
            Raylib.UnloadFont(_loaded[oldest]);
            _loaded.Remove(oldest);
        }

        return font;
    }

    public void Dispose()
    {
        foreach (var font in _loaded.Values)
            Raylib.UnloadFont(font);
        _loaded.Clear();
        _recent.Clear();
    }

    /// <summary>The file fontconfig gives for the pattern, else the first of the usual files that exists.</summary>
    public static string? Find(string pattern, IEnumerable<string> candidates, Func<string, string?>? match = null)
    {
        var matched = (match ?? FontConfigMatch)(pattern);
        if (matched is not null && IsTrueType(matched) && File.Exists(matched))
            return matched;
        return candidates.FirstOrDefault(File.Exists);
    }

    private static bool IsTrueType(string path) =>
        path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase);

    private static string? FontConfigMatch(string pattern)
    {
        try
        {
            var start = new ProcessStartInfo("fc-match", ["-f", "%{file}", pattern])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            using var process = Process.Start(start);
            if (process is null)
                return null;
            var output = process.StandardOutput.ReadToEnd().Trim();
            return process.WaitForExit(3000) && process.ExitCode == 0 && output.Length > 0 ? output : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }
}
