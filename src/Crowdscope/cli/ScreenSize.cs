/*
 * Holds a pixel size and converts it to and from "WxH" text; TryParse enforces the limits, while
 * the constructor takes any numbers.
 */
using System.Globalization;

namespace Crowdscope;

/// <summary>A window or screen size in pixels, written "WxH" on the command line.</summary>
public readonly record struct ScreenSize(int Width, int Height)
{
    public const int MaxSide = 16384;

    public static readonly ScreenSize Default = new(1280, 720);

    public override string ToString() => $"{Width}x{Height}";

    public static bool TryParse(string? text, out ScreenSize size, out string error)
    {
        size = default;
        error = "";
        // Spaces around the text and a capital X are accepted: " 1280X720 " splits into "1280" and
        // "720". "1x2x3" has three parts and is refused.
        var parts = (text ?? "").Trim().ToLowerInvariant().Split('x');
        if (parts.Length != 2
            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h))
        {
            error = $"'{Engine.Excerpt.Of(text ?? "")}' is not a size: write WIDTHxHEIGHT, for example 1280x720.";
            return false;
        }

        // Both limits are inclusive: 16384 passes, 0 and 16385 do not. On failure size stays 0x0.
        if (w < 1 || h < 1 || w > MaxSide || h > MaxSide)
        {
            error = $"'{Engine.Excerpt.Of(text ?? "")}': width and height must be between 1 and {MaxSide} pixels.";
            return false;
        }

        size = new ScreenSize(w, h);
        return true;
    }
}
