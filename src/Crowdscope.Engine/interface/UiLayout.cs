using System.Numerics;

namespace Crowdscope.Engine;

/// <summary>Lays interface rectangles out against their parents, from the canvas (or the screen) down.</summary>
internal static class UiLayout
{
    private static readonly ScreenInfo DefaultScreen = new();

    public static ScreenInfo ScreenOf(GameObject obj) => obj.Scene?.Loop.Screen ?? DefaultScreen;

    public static UiFrame ScreenFrame(ScreenInfo screen)
    {
        var rect = new RectF(0, 0, Math.Max(0, screen.Width), Math.Max(0, screen.Height));
        return new UiFrame(rect, Vector2.One, rect, 1f);
    }

    public static UiFrame CanvasFrame(Canvas canvas, ScreenInfo screen)
    {
        var scale = canvas.ScaleFor(screen);
        var rect = new RectF(0, 0, Math.Max(0, screen.Width), Math.Max(0, screen.Height));
        return new UiFrame(rect, new Vector2(scale), rect, scale);
    }

    /// <summary>The frame of an object, computed up its chain of parents (objects outside a canvas lie on the bare screen).</summary>
    public static UiFrame FrameOf(GameObject obj, ScreenInfo screen)
    {
        if (RootCanvasOn(obj) is { } canvas)
            return CanvasFrame(canvas, screen);
        var parent = obj.Transform.Parent;
        if (parent is null)
            return ChildFrame(ScreenFrame(screen), obj, null);
        var parentFrame = FrameOf(parent.GameObject, screen);
        return ChildFrame(parentFrame, obj, SlotOf(parent.GameObject, parentFrame, obj));
    }

    /// <summary>
    /// The frame of a child laid in its parent's frame; a slot (the unscaled rectangle a layout
    /// group gave it) replaces its anchors.
    /// </summary>
    public static UiFrame ChildFrame(UiFrame parent, GameObject child, RectF? slot)
    {
        var rect = child.GetComponent<UiRect>();
        var scale = new Vector2(child.Transform.LocalScale.X, child.Transform.LocalScale.Y);
        var inCanvas = rect?.LayoutSpace == UiLayoutSpace.Canvas;
        var baseRect = inCanvas ? parent.CanvasRect : parent.Rect;
        var unit = inCanvas ? new Vector2(parent.CanvasScale) : parent.UnitScale;
        var pivot = rect?.Pivot ?? new Vector2(0.5f);

        RectF unscaled;
        if (slot is { } given && !inCanvas)
        {
            unscaled = new RectF(given.X + Nudge(child).X * unit.X, given.Y + Nudge(child).Y * unit.Y, given.Width, given.Height);
        }
        else
        {
            var anchorLow = baseRect.PointAt(rect?.AnchorMin ?? Vector2.Zero);
            var anchorHigh = baseRect.PointAt(rect?.AnchorMax ?? Vector2.One);
            var span = anchorHigh - anchorLow;
            var size = span + (rect?.SizeDelta ?? Vector2.Zero) * unit;
            var pivotPoint = anchorLow + span * pivot + ((rect?.AnchoredPosition ?? Vector2.Zero) + Nudge(child)) * unit;
            unscaled = new RectF(pivotPoint.X - size.X * pivot.X, pivotPoint.Y - size.Y * pivot.Y, size.X, size.Y);
        }

        return new UiFrame(ScaleAboutPivot(unscaled, pivot, scale), unit * scale, parent.CanvasRect, parent.CanvasScale);
    }

    /// <summary>The slot a layout group on the parent gives this child, or null when the parent arranges nothing.</summary>
    public static RectF? SlotOf(GameObject parent, UiFrame parentFrame, GameObject child)
    {
        var group = ArrangingGroup(parent);
        if (group is null || !child.ActiveSelf)
            return null;
        var children = parent.Transform.Children;
        var slots = group.Arrange(parentFrame, children);
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i].GameObject == child)
                return slots[i];
        }

        return null;
    }

    public static UiLayoutGroup? ArrangingGroup(GameObject obj)
    {
        var group = obj.GetComponent<UiLayoutGroup>();
        return group is { Enabled: true } ? group : null;
    }

    /// <summary>The canvas on this object when no ancestor has one (nested canvases lay out like plain elements).</summary>
    public static Canvas? RootCanvasOn(GameObject obj)
    {
        var canvas = obj.GetComponent<Canvas>();
        if (canvas is null)
            return null;
        for (var t = obj.Transform.Parent; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<Canvas>() is not null)
                return null;
        }

        return canvas;
    }

    public static bool IsDirectlyUnderRootCanvas(GameObject obj) =>
        obj.Transform.Parent is { } parent && RootCanvasOn(parent.GameObject) is not null;

    /// <summary>The object's local position in the plane of the screen: what slide motions move, added to its placement.</summary>
    private static Vector2 Nudge(GameObject obj) => new(obj.Transform.LocalPosition.X, obj.Transform.LocalPosition.Y);

    private static RectF ScaleAboutPivot(RectF rect, Vector2 pivot, Vector2 scale)
    {
        if (scale == Vector2.One)
            return rect;
        var pivotPoint = rect.PointAt(pivot);
        var size = new Vector2(MathF.Abs(rect.Width * scale.X), MathF.Abs(rect.Height * scale.Y));
        return new RectF(pivotPoint.X - size.X * pivot.X, pivotPoint.Y - size.Y * pivot.Y, size.X, size.Y);
    }
}
