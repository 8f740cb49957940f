using System.Numerics;

namespace Crowdscope.Engine;

/// <summary>
/// The interface of a scene as laid out for the current window: every widget to draw, in drawing
/// order (canvases by sort order; in each, parents before children and children in order, so
/// later siblings lie on top). Only widgets that are enabled on active objects are listed. The
/// same list answers which widget a pointer is on (the topmost raycast target).
/// </summary>
public sealed class UiWorld
{
    private static readonly MaskClip[] NoClip = Array.Empty<MaskClip>();
    private readonly List<UiDrawItem> _items = new();

    private UiWorld(int width, int height)
    {
        Width = width;
        Height = height;
    }

    public int Width { get; }

    public int Height { get; }

    public IReadOnlyList<UiDrawItem> Items => _items;

    /// <summary>A fresh snapshot of the scene's interface for its loop's window size.</summary>
    public static UiWorld Of(Scene scene) => Of(scene, scene.Loop.Screen);

    public static UiWorld Of(Scene scene, ScreenInfo screen)
    {
        var world = new UiWorld(screen.Width, screen.Height);
        var builder = new Builder(world._items);
        foreach (var canvas in RootCanvasesInOrder(scene))
            builder.Visit(canvas.GameObject, UiLayout.CanvasFrame(canvas, screen), NoClip, 1f);
        builder.ApplyButtonTints();
        return world;
    }

    /// <summary>The topmost widget at the point that takes presses, or null when the point is on no such widget.</summary>
    public UiDrawItem? Raycast(Vector2 point)
    {
        for (var i = _items.Count - 1; i >= 0; i--)
        {
            var item = _items[i];
            if (item.Widget.RaycastTarget && item.Covers(point))
                return item;
        }

        return null;
    }

    /// <summary>The entry of a widget, or null when it is not drawn.</summary>
    public UiDrawItem? Find(UiGraphic widget)
    {
        foreach (var item in _items)
        {
            if (item.Widget == widget)
                return item;
        }

        return null;
    }

    private static IEnumerable<Canvas> RootCanvasesInOrder(Scene scene)
    {
        var registry = scene.Services.TryGet<UiCanvasRegistry>();
        if (registry is null)
            return Array.Empty<Canvas>();
        return registry.Canvases
            .Where(c => c.IsActiveAndEnabled && UiLayout.RootCanvasOn(c.GameObject) == c)
            .Select(c => (Canvas: c, Path: HierarchyPath(c.GameObject)))
            .OrderBy(x => x.Canvas.SortOrder)
            .ThenBy(x => x.Path, HierarchyOrder.Instance)
            .Select(x => x.Canvas)
            .ToList();
    }

    private static int[] HierarchyPath(GameObject obj)
    {
        var path = new List<int>();
        for (var t = obj.Transform; t is not null; t = t.Parent)
            path.Add(t.GetSiblingIndex());
        path.Reverse();
        return path.ToArray();
    }

    private sealed class HierarchyOrder : IComparer<int[]>
    {
        public static readonly HierarchyOrder Instance = new();

        public int Compare(int[]? a, int[]? b)
        {
            a ??= Array.Empty<int>();
            b ??= Array.Empty<int>();
            for (var i = 0; i < Math.Min(a.Length, b.Length); i++)
            {
                if (a[i] != b[i])
                    return a[i].CompareTo(b[i]);
            }

            return a.Length.CompareTo(b.Length);
        }
    }

    private sealed class Builder(List<UiDrawItem> items)
    {
        private readonly List<UiButton> _buttons = new();

        public void Visit(GameObject obj, UiFrame frame, IReadOnlyList<MaskClip> clip, float alpha)
        {
            var mask = obj.GetComponent<UiMask>();
            var maskOn = mask is { IsActiveAndEnabled: true };
            if (obj.GetComponent<UiGroup>() is { IsActiveAndEnabled: true } fade)
                alpha *= fade.Alpha;
            foreach (var c in obj.Components)
            {
                if (!c.IsActiveAndEnabled)
                    continue;
                if (c is UiGraphic graphic)
                    items.Add(new UiDrawItem(graphic, frame.Rect, clip, Faded(graphic.Color, alpha), frame.UnitScale, !maskOn || mask!.ShowMaskGraphic));
                else if (c is UiButton button)
                    _buttons.Add(button);
            }

            var childClip = maskOn ? Append(clip, new MaskClip(frame.Rect, mask!.Shape)) : clip;
            var children = obj.Transform.Children;
            var group = UiLayout.ArrangingGroup(obj);
            var slots = group?.Arrange(frame, children);
            for (var i = 0; i < children.Count; i++)
            {
                var child = children[i].GameObject;
                if (!child.ActiveSelf)
                    continue;
                Visit(child, UiLayout.ChildFrame(frame, child, slots?[i]), childClip, alpha);
            }
        }

        private static Color Faded(Color color, float alpha) => alpha >= 1f ? color : color with { A = color.A * alpha };

        /// <summary>Multiplies each button's state tint into its target graphic's colour.</summary>
        public void ApplyButtonTints()
        {
            if (_buttons.Count == 0)
                return;
            var index = new Dictionary<UiGraphic, int>();
            for (var i = 0; i < items.Count; i++)
                index[items[i].Widget] = i;
            foreach (var button in _buttons)
            {
                if (button.ResolvedTargetGraphic is { } target && index.TryGetValue(target, out var i))
                    items[i] = items[i] with { Tint = items[i].Tint * button.CurrentTint };
            }
        }

        private static MaskClip[] Append(IReadOnlyList<MaskClip> chain, MaskClip clip)
        {
            var result = new MaskClip[chain.Count + 1];
            for (var i = 0; i < chain.Count; i++)
                result[i] = chain[i];
            result[^1] = clip;
            return result;
        }
    }
}
