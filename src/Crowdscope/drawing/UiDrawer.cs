using System.Numerics;
using Crowdscope.Engine;
using Raylib_cs;
using RlTexture = Raylib_cs.Texture2D;

namespace Crowdscope;

/// <summary>
/// Draws the interface over the frame, in the order the interface lists it: images (sprite or
/// plain colour, tint, linear and radial fill), raw images (a texture or a camera's render
/// texture), labels in the interface's TrueType font (<see cref="FontAtlas"/>). Masks clip in the interface program, which is given
/// each widget's chain of mask rectangles and circles.
/// </summary>
public sealed class UiDrawer(SurfaceShaders shaders, GpuTextureCache textures) : IDisposable
{
    private const int MaxClips = 4;

    private readonly Vector4[] _clipRects = new Vector4[MaxClips];
    private readonly int[] _clipShapes = new int[MaxClips];
    private readonly FontAtlas _fonts = new();
    private IReadOnlyList<MaskClip>? _currentClip;
    private int _targetHeight;
    private bool _smoothCameras;
    private ShaderProgram _program = shaders.Interface;

    /// <summary>
    /// Draws the laid-out interface into the target, or onto the screen when there is none; with
    /// smoothCameras, a camera's picture shown in it (the scope view) has its edges smoothed.
    /// </summary>
    public void Draw(UiWorld ui, RenderTexture2D? target, int width, int height, bool smoothCameras = false)
    {
        if (ui.Items.Count == 0)
            return;
        _targetHeight = height;
        _smoothCameras = smoothCameras;
        _currentClip = null;
        _program = shaders.Interface;
        if (target is { } frame)
            Raylib.BeginTextureMode(frame);
        Blending.Alpha();
        Rlgl.DisableBackfaceCulling();
        Raylib.BeginShaderMode(_program.Shader);
        SetClip(Array.Empty<MaskClip>());
        foreach (var item in ui.Items)
        {
            if (!item.Visible || item.Tint.A <= 0f)
                continue;
            SetClip(item.Clip);
            switch (item.Widget)
            {
                case UiImage image:
                    DrawImage(item, image);
                    break;
                case UiRawImage raw:
                    DrawRawImage(item, raw);
                    break;
                case UiText text:
                    DrawText(item, text);
                    break;
            }
        }

        Raylib.EndShaderMode();
        Rlgl.EnableBackfaceCulling();
        if (target is not null)
            Raylib.EndTextureMode();
    }

    /// <summary>A rectangle of the interface (origin bottom-left) in raylib's drawing coordinates (origin top-left).</summary>
    private Rectangle ToTarget(RectF r) => new(r.X, _targetHeight - r.YMax, r.Width, r.Height);

    private void SetClip(IReadOnlyList<MaskClip> clip)
    {
        if (_currentClip is not null && SameClip(_currentClip, clip))
            return;
        // Uniforms apply to the whole batch: draw what was queued with the old clip first.
        Rlgl.DrawRenderBatchActive();
        _currentClip = clip;
        // Innermost masks matter most when there are more than the program takes.
        var first = Math.Max(0, clip.Count - MaxClips);
        var count = clip.Count - first;
        for (var i = 0; i < count; i++)
        {
            var c = clip[first + i];
            _clipRects[i] = new Vector4(c.Rect.X, c.Rect.Y, c.Rect.Width, c.Rect.Height);
            _clipShapes[i] = c.Shape == MaskShape.Circle ? 1 : 0;
        }

        _program.Set("clipCount", count);
        if (count > 0)
        {
            _program.SetArray("clipRects", _clipRects, count);
            _program.SetArray("clipShapes", _clipShapes, count);
        }
    }

    private static bool SameClip(IReadOnlyList<MaskClip> a, IReadOnlyList<MaskClip> b)
    {
        if (ReferenceEquals(a, b))
            return true;
        if (a.Count != b.Count)
            return false;
        for (var i = 0; i < a.Count; i++)
        {
            if (a[i] != b[i])
                return false;
        }

        return true;
    }

    private void DrawImage(UiDrawItem item, UiImage image)
    {
        var rect = image.ContentRect(item.Rect);
        var tint = SurfaceShaders.ToRaylib(item.Tint);
        var (texture, sprite) = SpriteSource(image.Sprite);
        switch (image.FillMethod)
        {
            case FillMethod.Horizontal or FillMethod.Vertical:
                var (part, uv) = UiFill.Linear(rect, image.FillMethod, image.FillOrigin, image.FillAmount);
                if (part.Width > 0f && part.Height > 0f)
                    Raylib.DrawTexturePro(texture, SpriteRect(sprite, uv), ToTarget(part), Vector2.Zero, 0f, tint);
                break;
            case FillMethod.Radial360:
                DrawRadial(rect, image, texture, sprite, tint);
                break;
            default:
                Raylib.DrawTexturePro(texture, sprite, ToTarget(rect), Vector2.Zero, 0f, tint);
                if (Brightening(item.Tint) is { } extra)
                    DrawAdded(texture, sprite, ToTarget(rect), extra);
                break;
        }
    }

    /// <summary>
    /// The part of a tint above 1 (a hovered button's 1.12), which a colour of bytes cannot carry:
    /// drawn as light added on top, so the picture comes out that much brighter. Null for a tint within 1.
    /// </summary>
    private static Raylib_cs.Color? Brightening(Engine.Color tint)
    {
        if (tint.R <= 1f && tint.G <= 1f && tint.B <= 1f)
            return null;
        return SurfaceShaders.ToRaylib(new Engine.Color(Math.Max(0f, tint.R - 1f), Math.Max(0f, tint.G - 1f), Math.Max(0f, tint.B - 1f), Math.Clamp(tint.A, 0f, 1f)));
    }

    private static void DrawAdded(RlTexture texture, Rectangle sprite, Rectangle target, Raylib_cs.Color extra)
    {
        Rlgl.DrawRenderBatchActive();
        Blending.Additive();
        Raylib.DrawTexturePro(texture, sprite, target, Vector2.Zero, 0f, extra);
        Rlgl.DrawRenderBatchActive();
        Blending.Alpha();
    }

    /// <summary>The texture of a sprite and its rectangle in it (pixels, origin top-left); a white pixel without one.</summary>
    private (RlTexture Texture, Rectangle Source) SpriteSource(Sprite? sprite)
    {
        if (sprite is null)
        {
            var white = new RlTexture { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            return (white, new Rectangle(0, 0, 1, 1));
        }

        return (textures.Get(sprite.Texture), new Rectangle(sprite.X, sprite.Y, sprite.Width, sprite.Height));
    }

    /// <summary>The part of a sprite given in fractions with (0, 0) at its lower-left.</summary>
    private static Rectangle SpriteRect(Rectangle sprite, RectF uv) =>
        new(sprite.X + uv.X * sprite.Width, sprite.Y + (1f - uv.YMax) * sprite.Height, uv.Width * sprite.Width, uv.Height * sprite.Height);

    private void DrawRadial(RectF rect, UiImage image, RlTexture texture, Rectangle sprite, Raylib_cs.Color tint)
    {
        var fan = UiFill.RadialFan(rect, image.FillOrigin, image.FillClockwise, image.FillAmount);
        if (fan.Count < 3)
            return;
        // Begin first: starting a new kind of primitive resets the batch's texture.
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(texture.Id);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        for (var i = 1; i + 1 < fan.Count; i++)
        {
            FanVertex(fan[0], texture, sprite);
            FanVertex(fan[i], texture, sprite);
            FanVertex(fan[i + 1], texture, sprite);
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void FanVertex(FillVertex v, RlTexture texture, Rectangle sprite)
    {
        var u = (sprite.X + v.Uv.X * sprite.Width) / texture.Width;
        var t = (sprite.Y + (1f - v.Uv.Y) * sprite.Height) / texture.Height;
        Rlgl.TexCoord2f(u, t);
        Rlgl.Vertex2f(v.Position.X, _targetHeight - v.Position.Y);
    }

    private void DrawRawImage(UiDrawItem item, UiRawImage raw)
    {
        var tint = SurfaceShaders.ToRaylib(item.Tint);
        var uv = raw.UvRect;
        if (raw.RenderTexture is { } rt)
        {
            // A render texture holds its bottom row first: a negative height flips it upright.
            var target = textures.Get(rt);
            float w = target.Texture.Width, h = target.Texture.Height;
            // Only the part its masks let through is drawn (the scope shows a circle of a full-screen view).
            var (rect, part) = WithinClip(item, uv);
            if (rect.Width <= 0f || rect.Height <= 0f)
                return;
            var source = new Rectangle(part.X * w, part.Y * h, part.Width * w, -part.Height * h);
            if (_smoothCameras)
            {
                UseProgram(shaders.SmoothedInterface, item.Clip);
                _program.Set("texel", new Vector2(1f / w, 1f / h));
            }

            Raylib.DrawTexturePro(target.Texture, source, ToTarget(rect), Vector2.Zero, 0f, tint);
            if (_smoothCameras)
                UseProgram(shaders.Interface, item.Clip);
        }
        else if (raw.Texture is { } picture)
        {
            var texture = textures.Get(picture);
            var full = new Rectangle(0, 0, texture.Width, texture.Height);
            Raylib.DrawTexturePro(texture, SpriteRect(full, uv), ToTarget(item.Rect), Vector2.Zero, 0f, tint);
        }
    }

    /// <summary>Draws what is queued, then goes on with another interface program, given the clip in use.</summary>
    private void UseProgram(ShaderProgram program, IReadOnlyList<MaskClip> clip)
    {
        Rlgl.DrawRenderBatchActive();
        Raylib.EndShaderMode();
        _program = program;
        Raylib.BeginShaderMode(program.Shader);
        _currentClip = null;
        SetClip(clip);
    }

    /// <summary>The widget's rectangle cut to the bounds of its masks, and the matching part of its uv rectangle.</summary>
    private static (RectF Rect, RectF Uv) WithinClip(UiDrawItem item, RectF uv)
    {
        var rect = item.Rect;
        if (item.ClipBounds is not { } clip || rect.Width <= 0f || rect.Height <= 0f)
            return (rect, uv);
        var cut = rect.Intersect(clip);
        var x0 = (cut.XMin - rect.X) / rect.Width;
        var x1 = (cut.XMax - rect.X) / rect.Width;
        var y0 = (cut.YMin - rect.Y) / rect.Height;
        var y1 = (cut.YMax - rect.Y) / rect.Height;
        return (cut, new RectF(uv.X + x0 * uv.Width, uv.Y + y0 * uv.Height, (x1 - x0) * uv.Width, (y1 - y0) * uv.Height));
    }

    private void DrawText(UiDrawItem item, UiText text)
    {
        if (text.Text.Length == 0)
            return;
        var size = Math.Max(1f, text.FontSize * item.UnitScale.Y);
        var font = _fonts.For(size, text.Bold);
        var trueType = _fonts.RegularFile is not null;
        var spacing = trueType ? 0f : size / 10f;
        var lineHeight = size * TextMetrics.LineHeight;
        var lines = text.Text.Replace("\r", "").Split('\n');
        var widths = lines.Select(l => Raylib.MeasureTextEx(font, l, size, spacing).X).ToArray();
        var block = new Vector2(widths.Max(), lines.Length * lineHeight);
        var origin = TextMetrics.Place(item.Rect, block, text.Alignment);
        var column = (int)text.Alignment % 3;
        var color = SurfaceShaders.ToRaylib(item.Tint);
        for (var i = 0; i < lines.Length; i++)
        {
            var x = origin.X + (block.X - widths[i]) * column / 2f;
            var top = origin.Y + block.Y - i * lineHeight - (lineHeight - size) / 2f;
            var position = new Vector2(x, _targetHeight - top);
            Raylib.DrawTextEx(font, lines[i], position, size, spacing, color);
            if (text.Bold && !trueType)
                Raylib.DrawTextEx(font, lines[i], position + new Vector2(Math.Max(1f, size / 24f), 0f), size, spacing, color);
        }
    }

    public void Dispose() => _fonts.Dispose();
}
