using System.Numerics;

namespace Crowdscope.Engine;

/// <summary>
/// Placement of an interface element inside its parent's rectangle. The anchors are fractions of
/// the parent rectangle (0, 0 lower-left; 1, 1 upper-right); equal anchors pin the element to a
/// point, apart ones stretch it with the parent. <see cref="SizeDelta"/> is the size beyond the
/// anchored span and <see cref="AnchoredPosition"/> the pivot's offset from the anchor point, both
/// in interface units. The object's local scale (x, y) scales the element and its children about
/// the pivot, so scale tweens make it pulse; its local position (x, y, in interface units) moves
/// it from where its placement puts it, so slide motions move it. An object without a UiRect
/// fills its parent.
/// </summary>
public sealed class UiRect : Component
{
    /// <summary>Makes an interface object under a parent and returns its rect: the first step of every widget built in code.</summary>
    public static UiRect CreateElement(Scene scene, string name, Transform parent) =>
        scene.CreateObject(name, parent).AddComponent<UiRect>();

    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchoredPosition { get; set; }

    public Vector2 SizeDelta { get; set; } = new(100, 100);

    public UiLayoutSpace LayoutSpace { get; set; } = UiLayoutSpace.Parent;

    /// <summary>The local scale of the object in the plane of the screen.</summary>
    public Vector2 Scale => new(Transform.LocalScale.X, Transform.LocalScale.Y);

    /// <summary>The element's rectangle in screen pixels (origin bottom-left) for this window size.</summary>
    public RectF ComputeScreenRect(ScreenInfo screen) => UiLayout.FrameOf(GameObject, screen).Rect;

    /// <summary>The element's rectangle for the window of its scene's loop.</summary>
    public RectF ComputeScreenRect() => ComputeScreenRect(UiLayout.ScreenOf(GameObject));

    /// <summary>Pins the element to one point of its parent: anchors and pivot at that point, with a size and an offset.</summary>
    public void Place(Vector2 anchor, Vector2 size, Vector2 offset = default)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = anchor;
        SizeDelta = size;
        AnchoredPosition = offset;
    }

    /// <summary>Stretches the element over its parent, kept these many units in from each edge.</summary>
    public void Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        SizeDelta = new Vector2(-(left + right), -(bottom + top));
        AnchoredPosition = new Vector2((left - right) / 2f, (bottom - top) / 2f);
    }

    /// <summary>
    /// Moves the element under another parent and keeps where it is on screen. An element laid out
    /// against the whole canvas (directly under the canvas, or already in canvas space) stays in
    /// canvas space, so it still follows the window when it is resized later; any other element
    /// gets the offsets that put it back on its rectangle within the new parent.
    /// </summary>
    public void SetParentKeepingPlacement(Transform parent, ScreenInfo screen)
    {
        if (MoveUnder(parent, screen) is not { } before)
            return;

        var parentFrame = UiLayout.FrameOf(parent.GameObject, screen);
        FitTo(before, parentFrame.Rect, parentFrame.UnitScale);
    }

    /// <summary>
    /// Moves the element under another parent and lays it out against the whole canvas over the
    /// share of the screen it covers now, so that it keeps that share whatever the window's size
    /// does later: a view of a screen-sized picture stays over the same part of the picture.
    /// An element already laid out against the whole canvas keeps its layout as it is.
    /// </summary>
    public void SetParentKeepingScreenShare(Transform parent, ScreenInfo screen)
    {
        if (MoveUnder(parent, screen) is not { } before)
            return;

        LayoutSpace = UiLayoutSpace.Canvas;
        var frame = UiLayout.FrameOf(parent.GameObject, screen);
        var canvas = frame.CanvasRect;
        if (canvas.Width > 0f && canvas.Height > 0f)
        {
            AnchorMin = (before.Min - canvas.Min) / canvas.Size;
            AnchorMax = (before.Max - canvas.Min) / canvas.Size;
        }

        FitTo(before, canvas, new Vector2(frame.CanvasScale));
    }

    /// <summary>
    /// Puts the element under the parent. One laid out against the whole canvas goes on so (null
    /// back); for any other, its screen rectangle before the move, to be laid out again.
    /// </summary>
    private RectF? MoveUnder(Transform parent, ScreenInfo screen)
    {
        var before = ComputeScreenRect(screen);
        var inCanvasSpace = LayoutSpace == UiLayoutSpace.Canvas || UiLayout.IsDirectlyUnderRootCanvas(GameObject);
        Transform.SetParent(parent, worldPositionStays: false);
        if (!inCanvasSpace)
            return before;
        LayoutSpace = UiLayoutSpace.Canvas;
        return null;
    }

    /// <summary>Sets the offsets so the element covers the target rectangle, with its anchors kept.</summary>
    internal void FitTo(RectF target, RectF parentRect, Vector2 unitScale)
    {
        var scale = Scale;
        var safeScale = new Vector2(NonZero(scale.X), NonZero(scale.Y));
        var safeUnit = new Vector2(NonZero(unitScale.X), NonZero(unitScale.Y));
        var anchorLow = parentRect.PointAt(AnchorMin);
        var anchorHigh = parentRect.PointAt(AnchorMax);
        var span = anchorHigh - anchorLow;
        var unscaledSize = target.Size / safeScale;
        var pivotPoint = target.Min + target.Size * Pivot;
        SizeDelta = (unscaledSize - span) / safeUnit;
        AnchoredPosition = (pivotPoint - (anchorLow + span * Pivot)) / safeUnit;
    }

    private static float NonZero(float v) => MathF.Abs(v) < 1e-6f ? 1f : v;
}
