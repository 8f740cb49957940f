using System.Buffers.Binary;
using System.Numerics;

namespace Crowdscope.Engine;

/// <summary>
/// The advance widths of a TrueType font, read from its own tables (head, hhea, hmtx and a
/// Unicode cmap), so that text can be measured as the backend draws it without loading the font
/// into a window: a pixel size is the font's ascent-to-descent height, as the rasteriser takes it,
/// and a line is the sum of its characters' advances. Characters the font lacks take its
/// missing-glyph advance.
/// </summary>
public sealed class TrueTypeMetrics
{
    private readonly Dictionary<int, int> _glyphOfChar;
    private readonly ushort[] _advances;
    private readonly float _height;

    private TrueTypeMetrics(Dictionary<int, int> glyphOfChar, ushort[] advances, float height)
    {
        _glyphOfChar = glyphOfChar;
        _advances = advances;
        _height = height;
    }

    /// <summary>Reads the font file; throws <see cref="InvalidDataException"/> when it is not a TrueType font it can read.</summary>
    public static TrueTypeMetrics Load(string path) => Parse(File.ReadAllBytes(path));

    public static TrueTypeMetrics Parse(byte[] data)
    {
        try
        {
            var tables = Tables(data);
            var hhea = tables["hhea"];
            var ascent = I16(data, hhea + 4);
            var descent = I16(data, hhea + 6);
            var metrics = U16(data, hhea + 34);
            var hmtx = tables["hmtx"];
            var advances = new ushort[metrics];
            for (var i = 0; i < metrics; i++)
                advances[i] = U16(data, hmtx + i * 4);
            var height = ascent - descent;
            if (height <= 0 || metrics == 0)
                throw new InvalidDataException("the font has no height or no glyph metrics");
            return new TrueTypeMetrics(CharacterMap(data, tables["cmap"]), advances, height);
        }
        catch (Exception e) when (e is KeyNotFoundException or IndexOutOfRangeException or ArgumentOutOfRangeException)
        {
            throw new InvalidDataException($"not a TrueType font this reader knows: {e.Message}", e);
        }
    }

    /// <summary>Width of the longest line and height of the block (lines of 1.2 pixel sizes), as the interface draws it.</summary>
    public Vector2 Measure(string? text, float pixelSize)
    {
        if (string.IsNullOrEmpty(text) || pixelSize <= 0 || !float.IsFinite(pixelSize))
            return Vector2.Zero;
        var lines = text.Replace("\r", "").Split('\n');
        var widest = lines.Max(line => LineWidth(line, pixelSize));
        return new Vector2(widest, lines.Length * pixelSize * TextMetrics.LineHeight);
    }

    private float LineWidth(string line, float pixelSize)
    {
        var units = 0f;
        for (var i = 0; i < line.Length; i++)
        {
            var c = char.IsSurrogatePair(line, i) ? char.ConvertToUtf32(line[i], line[++i]) : line[i];
            var glyph = _glyphOfChar.GetValueOrDefault(c);
            units += _advances[Math.Min(glyph, _advances.Length - 1)];
        }

        return units * pixelSize / _height;
    }

    private static Dictionary<string, int> Tables(byte[] data)
    {
        var count = U16(data, 4);
        var tables = new Dictionary<string, int>();
        for (var i = 0; i < count; i++)
        {
            var entry = 12 + i * 16;
            var tag = System.Text.Encoding.ASCII.GetString(data, entry, 4);
            tables[tag] = checked((int)U32(data, entry + 8));
        }

        return tables;
    }

    /// <summary>The Unicode BMP map (platform 3 encoding 1 or platform 0), format 4.</summary>
    private static Dictionary<int, int> CharacterMap(byte[] data, int cmap)
    {
        var count = U16(data, cmap + 2);
        for (var i = 0; i < count; i++)
        {
            var record = cmap + 4 + i * 8;
            var platform = U16(data, record);
            var encoding = U16(data, record + 2);
            var at = cmap + checked((int)U32(data, record + 4));
            if ((platform == 3 && encoding == 1 || platform == 0) && U16(data, at) == 4)
                return Format4(data, at);
        }

        throw new InvalidDataException("the font has no Unicode character map of format 4");
    }

    private static Dictionary<int, int> Format4(byte[] data, int at)
    {
        var map = new Dictionary<int, int>();
        var segments = U16(data, at + 6) / 2;
        var ends = at + 14;
        var starts = ends + segments * 2 + 2;
        var deltas = starts + segments * 2;
        var offsets = deltas + segments * 2;
        for (var s = 0; s < segments; s++)
        {
            int end = U16(data, ends + s * 2), start = U16(data, starts + s * 2);
            var delta = I16(data, deltas + s * 2);
            int rangeOffset = U16(data, offsets + s * 2);
            for (var c = start; c <= end && c != 0xFFFF; c++)
            {
                var glyph = rangeOffset == 0
                    ? (c + delta) & 0xFFFF
                    : U16(data, offsets + s * 2 + rangeOffset + (c - start) * 2) is var g and not 0 ? (g + delta) & 0xFFFF : 0;
                if (glyph != 0)
                    map[c] = glyph;
            }
        }

        return map;
    }

    private static ushort U16(byte[] data, int at) => BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(at, 2));

    private static short I16(byte[] data, int at) => BinaryPrimitives.ReadInt16BigEndian(data.AsSpan(at, 2));

    private static uint U32(byte[] data, int at) => BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(at, 4));
}
