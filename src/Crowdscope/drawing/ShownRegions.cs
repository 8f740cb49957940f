using Crowdscope.Engine;

namespace Crowdscope;

/// <summary>
/// Which pixels of each render texture the interface shows: the part of each raw image that its
/// masks let through, mapped into the texture, joined over the images that show it, with a small
/// margin for filtering. A camera drawing into a texture need draw only there (the scope view
/// shows a circle of a screen-sized texture). A texture no image shows has no entry.
/// </summary>
public sealed class ShownRegions
{
    /// <summary>Pixels kept around a shown region, for the filtering of its edge.</summary>
    public const int Margin = 2;

    private readonly Dictionary<RenderTexture, PixelRect> _regions = new(ReferenceEqualityComparer.Instance);

    public void Update(UiWorld ui)
    {
        _regions.Clear();
        var screen = new RectF(0f, 0f, ui.Width, ui.Height);
        foreach (var item in ui.Items)
        {
            if (item.Widget is not UiRawImage { RenderTexture: { } texture } raw)
                continue;
            var region = PixelRect.Empty;
            if (item.Visible && item.Tint.A > 0f)
                region = Shown(item, raw.UvRect, texture, screen);
            _regions[texture] = _regions.TryGetValue(texture, out var had) ? had.Union(region) : region;
        }
    }

    /// <summary>The pixels of the texture the interface shows; false when no image shows it (then all of it may be needed).</summary>
    public bool TryGet(RenderTexture texture, out PixelRect region) => _regions.TryGetValue(texture, out region);

    /// <summary>The pixels of the texture one image shows: its rectangle within its masks and the screen, through its uv rectangle.</summary>
    public static PixelRect Shown(UiDrawItem item, RectF uv, RenderTexture texture, RectF screen)
    {
        var rect = item.Rect;
        if (rect.Width <= 0f || rect.Height <= 0f)
            return PixelRect.Empty;
        var visible = rect.Intersect(screen);
        if (item.ClipBounds is { } clip)
            visible = visible.Intersect(clip);
        if (visible.Width <= 0f || visible.Height <= 0f)
            return PixelRect.Empty;
        float u0 = uv.X + (visible.XMin - rect.X) / rect.Width * uv.Width;
        float u1 = uv.X + (visible.XMax - rect.X) / rect.Width * uv.Width;
        float v0 = uv.Y + (visible.YMin - rect.Y) / rect.Height * uv.Height;
        float v1 = uv.Y + (visible.YMax - rect.Y) / rect.Height * uv.Height;
        return PixelRect.Around(MathF.Min(u0, u1) * texture.Width, MathF.Min(v0, v1) * texture.Height,
            MathF.Max(u0, u1) * texture.Width, MathF.Max(v0, v1) * texture.Height, Margin, texture.Width, texture.Height);
    }
}

/// <summary>A rectangle of whole pixels from the bottom-left of a target.</summary>
public readonly record struct PixelRect(int X, int Y, int Width, int Height)
{
    public static readonly PixelRect Empty = new(0, 0, 0, 0);

    public bool IsEmpty => Width <= 0 || Height <= 0;

    /// <summary>The whole pixels covering x0..x1, y0..y1 grown by a margin, within a target of this size.</summary>
    public static PixelRect Around(float x0, float y0, float x1, float y1, int margin, int width, int height)
    {
        var left = Math.Clamp((int)MathF.Floor(x0) - margin, 0, width);
        var bottom = Math.Clamp((int)MathF.Floor(y0) - margin, 0, height);
        var right = Math.Clamp((int)MathF.Ceiling(x1) + margin, 0, width);
        var top = Math.Clamp((int)MathF.Ceiling(y1) + margin, 0, height);
        return new PixelRect(left, bottom, Math.Max(0, right - left), Math.Max(0, top - bottom));
    }

    public PixelRect Union(PixelRect other)
    {
        if (IsEmpty)
            return other;
        if (other.IsEmpty)
            return this;
        var left = Math.Min(X, other.X);
        var bottom = Math.Min(Y, other.Y);
        var right = Math.Max(X + Width, other.X + other.Width);
        var top = Math.Max(Y + Height, other.Y + other.Height);
        return new PixelRect(left, bottom, right - left, top - bottom);
    }

    /// <summary>True when it covers the whole target.</summary>
    public bool Covers(int width, int height) => X <= 0 && Y <= 0 && X + Width >= width && Y + Height >= height;
}
