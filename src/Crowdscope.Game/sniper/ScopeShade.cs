using System.Numerics;
using Crowdscope.Engine;

namespace Crowdscope.Game;

/// <summary>
/// The dark shade around the scope circle, kept on the mask's size: a square with a round hole
/// the mask's size and four bars from it to the screen's edges. The rifle sizes the mask per
/// scenario (the scan scope's is smaller), and the shade follows, so that nothing between the
/// circle and the shade shows unshaded.
/// </summary>
public sealed class ScopeShade : Component
{
    /// <summary>The scope's mask, whose size the hole takes.</summary>
    public UiRect? m_mask;

    /// <summary>The square picture with the round hole, centred on the screen.</summary>
    public UiRect? m_hole;

    /// <summary>The bars above, below, left and right of the hole.</summary>
    public UiRect[] m_bars = [];

    [NonSerialized]
    private Vector2? _laidFor;

    protected override void OnEnable() => Follow();

    protected override void Update() => Follow();

    /// <summary>Lays the shade out again when the mask's size changed.</summary>
    public void Follow()
    {
        if (m_mask is null || m_hole is null || m_bars.Length < 4)
            return;
        var size = m_mask.SizeDelta;
        if (_laidFor == size)
            return;
        _laidFor = size;
        Lay(size, m_hole, m_bars[0], m_bars[1], m_bars[2], m_bars[3]);
    }

    /// <summary>Places the hole on a circle of this size at the screen's centre and the bars around it, up to the edges.</summary>
    public static void Lay(Vector2 size, UiRect hole, UiRect top, UiRect bottom, UiRect left, UiRect right)
    {
        var half = size / 2f;
        hole.Place(new Vector2(0.5f, 0.5f), size);
        Bar(top, new(0f, 0.5f), new(1f, 1f), new(0f, half.Y / 2f), new(0f, -half.Y));
        Bar(bottom, new(0f, 0f), new(1f, 0.5f), new(0f, -half.Y / 2f), new(0f, -half.Y));
        Bar(left, new(0f, 0.5f), new(0.5f, 0.5f), new(-half.X / 2f, 0f), new(-half.X, size.Y));
        Bar(right, new(0.5f, 0.5f), new(1f, 0.5f), new(half.X / 2f, 0f), new(-half.X, size.Y));
    }

    private static void Bar(UiRect rect, Vector2 min, Vector2 max, Vector2 offset, Vector2 size)
    {
        rect.AnchorMin = min;
        rect.AnchorMax = max;
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = size;
        rect.AnchoredPosition = offset;
    }
}
