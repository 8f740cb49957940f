/*
 * Layers a face-coloured rounded square over a full-size rim-coloured one, so the rim shows only
 * where the inner square leaves it uncovered.
 */
using Crowdscope.Engine;

namespace Crowdscope.Game;

/// <summary>The background plate of a checklist icon: a rounded square in one colour with a rim.</summary>
public sealed class IconBackdrop : DrawnTexture
{
    public IconBackdrop(string name, Color32 face, Color32 rim, int width = ItemIcon.DefaultSize, int height = ItemIcon.DefaultSize)
        : base(width, height, name)
    {
        Face = face;
        Rim = rim;
    }

    public Color32 Face { get; }

    public Color32 Rim { get; }

    protected override void Paint()
    {
        Fill(Color32.Transparent);
        var radius = Math.Min(Width, Height) * 0.22f;
        // A sixteenth of the shorter side but at least 2: a side of 128 gives 8, one of 16 still
        // gives 2.
        var rim = Math.Max(2f, Math.Min(Width, Height) / 16f);
        IconPainter.RoundedRect(this, new RectF(0.5f, 0.5f, Width - 1f, Height - 1f), radius, Rim);
        IconPainter.RoundedRect(this, new RectF(rim, rim, Width - 2f * rim, Height - 2f * rim), Math.Max(0f, radius - rim), Face);
        MarkChanged();
    }
}
