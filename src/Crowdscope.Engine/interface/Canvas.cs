namespace Crowdscope.Engine;

/// <summary>
/// Root of an interface: its rectangle is the whole window. With a reference resolution the
/// interface is designed at that size and scales with the window (a 1280 x 720 design doubles at
/// 2560 x 1440); without one, one interface unit is <see cref="ScaleFactor"/> pixels. With
/// <see cref="Expand"/> the whole design fits in a window of any shape: it scales by the smaller of
/// the width's and the height's ratio, and the window's extra length (a tall phone-like window, a
/// wide one) becomes room between the edges the elements are pinned to.
/// </summary>
public sealed class Canvas : Component
{
    public float ReferenceWidth { get; set; }

    public float ReferenceHeight { get; set; }

    /// <summary>0 follows the window's width, 1 its height, in between a blend of both (geometric).</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    /// <summary>Scale by the smaller ratio, so the reference size always fits; <see cref="MatchWidthOrHeight"/> is then unused.</summary>
    public bool Expand { get; set; }

    /// <summary>Pixels per interface unit when no reference resolution is set.</summary>
    public float ScaleFactor { get; set; } = 1f;

    /// <summary>Canvases with a higher order are drawn later, over lower ones; ties keep hierarchy order.</summary>
    public int SortOrder { get; set; }

    public bool ScalesWithScreen => ReferenceWidth > 0 && ReferenceHeight > 0;

    /// <summary>Pixels per interface unit for this window size.</summary>
    public float ScaleFor(ScreenInfo screen)
    {
        if (!ScalesWithScreen)
            return ScaleFactor > 0 && float.IsFinite(ScaleFactor) ? ScaleFactor : 1f;
        var width = Math.Max(1, screen.Width);
        var height = Math.Max(1, screen.Height);
        if (Expand)
            return Math.Min(width / ReferenceWidth, height / ReferenceHeight);
        var match = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
        var logWidth = MathF.Log2(width / ReferenceWidth);
        var logHeight = MathF.Log2(height / ReferenceHeight);
        return MathF.Pow(2f, logWidth + (logHeight - logWidth) * match);
    }

    /// <summary>Sets a reference resolution so the interface scales with the window.</summary>
    public void ScaleWithScreen(float referenceWidth, float referenceHeight, float matchWidthOrHeight = 0.5f)
    {
        ReferenceWidth = referenceWidth;
        ReferenceHeight = referenceHeight;
        MatchWidthOrHeight = matchWidthOrHeight;
    }

    protected internal override void OnEnable() => UiCanvasRegistry.Of(Scene).Add(this);

    protected internal override void OnDisable() => GameObject.Scene?.Services.TryGet<UiCanvasRegistry>()?.Remove(this);
}
