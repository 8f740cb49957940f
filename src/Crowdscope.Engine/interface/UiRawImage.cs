namespace Crowdscope.Engine;

/// <summary>
/// A widget that shows a whole texture: a render texture a camera draws into (the scope view) or
/// a plain texture. When both are set the render texture is shown.
/// </summary>
public sealed class UiRawImage : UiGraphic
{
    public Texture2D? Texture { get; set; }

    public RenderTexture? RenderTexture { get; set; }

    /// <summary>The part of the texture shown, in fractions of it (0, 0 lower-left).</summary>
    public RectF UvRect { get; set; } = RectF.Unit;

    public override bool RaycastTarget { get; set; } = true;
}
