using System.Numerics;

namespace Crowdscope.Engine;

/// <summary>
/// Lines up the active children of its object in a row (left to right) or a column (top to
/// bottom), each at its own size (<see cref="UiRect.SizeDelta"/>), centred across the row. Used
/// for lists that grow at run time, such as a checklist of entries.
/// </summary>
public sealed class UiLayoutGroup : Component
{
    public UiLayoutDirection Direction { get; set; } = UiLayoutDirection.Horizontal;

    public UiLayoutAlignment Alignment { get; set; } = UiLayoutAlignment.Center;

    /// <summary>Interface units between two children.</summary>
    public float Spacing { get; set; }

    public float PaddingLeft { get; set; }

    public float PaddingRight { get; set; }

    public float PaddingTop { get; set; }

    public float PaddingBottom { get; set; }

    /// <summary>The unscaled slot of every child within the parent frame (null for inactive children).</summary>
    internal RectF?[] Arrange(UiFrame frame, IReadOnlyList<Transform> children)
    {
        var unit = frame.UnitScale;
        var area = new RectF(
            frame.Rect.X + PaddingLeft * unit.X,
            frame.Rect.Y + PaddingBottom * unit.Y,
            frame.Rect.Width - (PaddingLeft + PaddingRight) * unit.X,
            frame.Rect.Height - (PaddingBottom + PaddingTop) * unit.Y);
        var sizes = new Vector2?[children.Count];
        var total = 0f;
        var count = 0;
        for (var i = 0; i < children.Count; i++)
        {
            if (!children[i].GameObject.ActiveSelf)
                continue;
            var size = (children[i].GameObject.GetComponent<UiRect>()?.SizeDelta ?? Vector2.Zero) * unit;
            sizes[i] = size;
            total += Direction == UiLayoutDirection.Horizontal ? size.X : size.Y;
            count++;
        }

        var gap = Spacing * (Direction == UiLayoutDirection.Horizontal ? unit.X : unit.Y);
        total += gap * Math.Max(0, count - 1);
        return Direction == UiLayoutDirection.Horizontal ? LayRow(area, sizes, total, gap) : LayColumn(area, sizes, total, gap);
    }

    private RectF?[] LayRow(RectF area, Vector2?[] sizes, float total, float gap)
    {
        var slots = new RectF?[sizes.Length];
        var x = area.X + AlignmentFraction * (area.Width - total);
        for (var i = 0; i < sizes.Length; i++)
        {
            if (sizes[i] is not { } size)
                continue;
            slots[i] = new RectF(x, area.Y + (area.Height - size.Y) / 2f, size.X, size.Y);
            x += size.X + gap;
        }

        return slots;
    }

    private RectF?[] LayColumn(RectF area, Vector2?[] sizes, float total, float gap)
    {
        var slots = new RectF?[sizes.Length];
        var top = area.YMax - AlignmentFraction * (area.Height - total);
        for (var i = 0; i < sizes.Length; i++)
        {
            if (sizes[i] is not { } size)
                continue;
            slots[i] = new RectF(area.X + (area.Width - size.X) / 2f, top - size.Y, size.X, size.Y);
            top -= size.Y + gap;
        }

        return slots;
    }

    private float AlignmentFraction => Alignment switch
    {
        UiLayoutAlignment.Start => 0f,
        UiLayoutAlignment.End => 1f,
        _ => 0.5f,
    };
}
