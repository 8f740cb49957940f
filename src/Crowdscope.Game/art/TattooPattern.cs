/*
 * Paints the skin colour over the whole texture, then lays the chosen motif on it in ink. Paint
 * sizes strokes and shapes from the shorter side and spreads them over Width and Height. Grid
 * supplies the centres for stars and dots, while Star and Wave build their figures from straight
 * IconPainter lines. A motif without a case leaves plain skin.
 */
using System.Numerics;
using Crowdscope.Engine;

namespace Crowdscope.Game;

/// <summary>
/// A tattoo as a texture: an ink motif over the skin colour (transparent skin gives the motif
/// alone, for the checklist icon). Painted on first use; files keep the motif and the two colours.
/// </summary>
public sealed class TattooPattern : DrawnTexture
{
    public TattooPattern(string name, TattooMotif motif, Color32 ink, Color32 skin, int width = ItemIcon.DefaultSize, int height = ItemIcon.DefaultSize)
        : base(width, height, name)
    {
        Motif = motif;
        Ink = ink;
        Skin = skin;
    }

    public TattooMotif Motif { get; }

    public Color32 Ink { get; }

    public Color32 Skin { get; }

    protected override void Paint()
    {
        Fill(Skin);
        var s = Math.Min(Width, Height);
        var stroke = Math.Max(1.5f, s / 14f);
        switch (Motif)
        {
            case TattooMotif.Stripes:
                // Each stripe moves right by Height on its way across, so the loop starts at
                // negative k to fill the left side: at 64 by 64, the stripe from k = -48 enters
                // the left edge at y = 48.
                for (var k = -Width; k < Width + Height; k += (int)(s / 4f))
                    IconPainter.Line(this, new Vector2(k, 0), new Vector2(k + Height, Height), stroke * 1.4f, Ink);
                break;
            case TattooMotif.Stars:
                foreach (var c in Grid(2))
                    Star(c, s / 5.5f);
                break;
            case TattooMotif.Waves:
                for (var row = 1; row <= 3; row++)
                    Wave(Height * row / 4f, s / 10f, stroke);
                break;
            case TattooMotif.Dots:
                foreach (var c in Grid(3))
                    IconPainter.Circle(this, c, s / 11f, Ink);
                break;
            case TattooMotif.Chevrons:
                for (var row = 0; row < 3; row++)
                {
                    // At 64 by 64 the arms start at y = 13.2, 32 and 50.8 and meet 11.5 further
                    // on, so the last tip, at 62.3, still falls inside.
                    var y = Height * (row + 0.7f) / 3.4f;
                    IconPainter.Line(this, new Vector2(Width * 0.12f, y), new Vector2(Width * 0.5f, y + s * 0.18f), stroke, Ink);
                    IconPainter.Line(this, new Vector2(Width * 0.5f, y + s * 0.18f), new Vector2(Width * 0.88f, y), stroke, Ink);
                }

                break;
            case TattooMotif.Rings:
                var centre = new Vector2(Width / 2f, Height / 2f);
                for (var r = s * 0.12f; r < s * 0.48f; r += s * 0.12f)
                    IconPainter.Ring(this, centre, r, stroke, Ink);
                break;
        }

        MarkChanged();
    }

    private IEnumerable<Vector2> Grid(int n)
    {
        // The half step centres each point in its cell: n = 2 on a width of 64 gives 16 and 48,
        // row by row.
        for (var j = 0; j < n; j++)
        {
            for (var i = 0; i < n; i++)
                yield return new Vector2(Width * (i + 0.5f) / n, Height * (j + 0.5f) / n);
        }
    }

    private void Star(Vector2 centre, float radius)
    {
        // Five strokes from the centre to the points, and one between every other point.
        var points = new Vector2[5];
        for (var i = 0; i < 5; i++)
        {
            var (sin, cos) = MathF.SinCos(-MathF.PI / 2f + i * MathF.Tau / 5f);
            points[i] = centre + new Vector2(cos, sin) * radius;
        }

        var stroke = Math.Max(1.2f, radius / 4f);
        // Joining each point to the one two places on gives the chords 0-2, 1-3, 2-4, 3-0 and 4-1;
        // the remainder wraps the last two round.
        for (var i = 0; i < 5; i++)
            IconPainter.Line(this, points[i], points[(i + 2) % 5], stroke, Ink);
    }

    private void Wave(float baseline, float amplitude, float stroke)
    {
        const int Steps = 24;
        var previous = new Vector2(0, baseline);
        for (var i = 1; i <= Steps; i++)
        {
            var x = Width * i / (float)Steps;
            // Two full periods span the width, 12 segments each, so the curve starts and ends on
            // the baseline and first peaks at i = 3.
            var next = new Vector2(x, baseline + amplitude * MathF.Sin(x / Width * MathF.Tau * 2f));
            IconPainter.Line(this, previous, next, stroke, Ink);
            previous = next;
        }
    }
}
