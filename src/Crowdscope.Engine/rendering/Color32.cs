/*
 * Stores a colour in four bytes and converts it to float channels or hex text. Parsing rests on
 * TryParseHex, which answers bad or null text with false; FromHex turns that into a
 * FormatException. ToHex leaves out an alpha of 255 and parsing puts it back, so the text
 * round-trips.
 */
using System.Globalization;

namespace Crowdscope.Engine;

/// <summary>A colour with four 8-bit channels in the order red, green, blue, alpha.</summary>
public readonly record struct Color32(byte R, byte G, byte B, byte A = 255)
{
    public static readonly Color32 Transparent = new(0, 0, 0, 0);

    public bool IsAllZero => R == 0 && G == 0 && B == 0 && A == 0;

    public Color ToColor() => new(R / 255f, G / 255f, B / 255f, A / 255f);

    public string ToHex() => A == 255 ? $"#{R:X2}{G:X2}{B:X2}" : $"#{R:X2}{G:X2}{B:X2}{A:X2}";

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA" (the '#' is optional).</summary>
    public static Color32 FromHex(string hex)
    {
        if (!TryParseHex(hex, out var c))
            throw new FormatException($"'{hex}' is not a colour (#RRGGBB or #RRGGBBAA).");
        return c;
    }

    public static bool TryParseHex(string? hex, out Color32 color)
    {
        color = default;
        if (hex is null)
            return false;
        var s = hex.StartsWith('#') ? hex[1..] : hex;
        if ((s.Length != 6 && s.Length != 8) || !uint.TryParse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v))
            return false;
        // Six digits carry no alpha, so an opaque one is appended: FF8000 becomes FF8000FF, read
        // as 255, 128, 0, 255.
        if (s.Length == 6)
            v = (v << 8) | 0xFF;
        color = new Color32((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }
}
