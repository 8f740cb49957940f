using System.Numerics;

namespace Crowdscope.Engine;

/// <summary>One mask an element is clipped by: the mask's screen rectangle and shape.</summary>
public readonly record struct MaskClip(RectF Rect, MaskShape Shape)
{
    public bool Contains(Vector2 p)
    {
        if (!Rect.Contains(p))
            return false;
        if (Shape == MaskShape.Rect)
            return true;
        var rx = Rect.Width / 2f;
        var ry = Rect.Height / 2f;
        var d = (p - Rect.Center) / new Vector2(rx, ry);
        return d.LengthSquared() <= 1f;
    }

    /// <summary>True when the point is inside every mask of the chain (an empty chain clips nothing).</summary>
    public static bool AllContain(IReadOnlyList<MaskClip> chain, Vector2 p)
    {
        for (var i = 0; i < chain.Count; i++)
        {
            if (!chain[i].Contains(p))
                return false;
        }

        return true;
    }

    /// <summary>The screen rectangle that bounds a chain, for a scissor test; null for an empty chain.</summary>
    public static RectF? Bounds(IReadOnlyList<MaskClip> chain)
    {
        if (chain.Count == 0)
            return null;
        var bounds = chain[0].Rect;
        for (var i = 1; i < chain.Count; i++)
            bounds = bounds.Intersect(chain[i].Rect);
        return bounds;
    }
}
