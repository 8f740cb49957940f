using System.Numerics;

namespace Crowdscope.Engine;

/// <summary>
/// A monospace estimate of text size for layout without a font: every character is a fixed
/// fraction of the font size wide. The backend measures with its real font when it draws.
/// </summary>
public static class TextMetrics
{
    public const float CharWidth = 0.55f;
    public const float BoldCharWidth = 0.6f;
    public const float LineHeight = 1.2f;

    public static Vector2 Measure(string? text, float fontSize, bool bold = false)
    {
        if (string.IsNullOrEmpty(text) || fontSize <= 0 || !float.IsFinite(fontSize))
            return Vector2.Zero;
        var lines = text.Split('\n');
        var longest = lines.Max(l => l.TrimEnd('\r').Length);
        var width = longest * fontSize * (bold ? BoldCharWidth : CharWidth);
        return new Vector2(width, lines.Length * fontSize * LineHeight);
    }

    /// <summary>The lower-left corner of a text block of this size placed in the rectangle by the alignment.</summary>
    public static Vector2 Place(RectF rect, Vector2 size, TextAlignment alignment)
    {
        var column = (int)alignment % 3;
        var row = (int)alignment / 3;
        var x = rect.X + (rect.Width - size.X) * column / 2f;
        var y = rect.YMax - size.Y - (rect.Height - size.Y) * row / 2f;
        return new Vector2(x, y);
    }
}
