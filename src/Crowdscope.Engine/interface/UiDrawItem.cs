using System.Numerics;

namespace Crowdscope.Engine;

/// <summary>
/// One widget to draw: its screen rectangle (pixels, origin bottom-left), the masks it is clipped
/// by (outermost first), the colour to draw it with (its own colour times its button's state
/// tint), the pixels per interface unit at its place (for font sizes and borders), and whether it
/// is drawn at all (a mask may hide its own graphic yet still take presses).
/// </summary>
public readonly record struct UiDrawItem(
    UiGraphic Widget,
    RectF Rect,
    IReadOnlyList<MaskClip> Clip,
    Color Tint,
    Vector2 UnitScale,
    bool Visible)
{
    public GameObject GameObject => Widget.GameObject;

    /// <summary>The bounds of the clip chain for a scissor test; null when nothing clips.</summary>
    public RectF? ClipBounds => MaskClip.Bounds(Clip);

    /// <summary>True when the point is on this widget: inside its rectangle and every mask over it.</summary>
    public bool Covers(Vector2 point) => Rect.Contains(point) && MaskClip.AllContain(Clip, point);
}
