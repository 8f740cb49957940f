namespace Crowdscope.Engine;

/// <summary>
/// An image widget: a sprite tinted with <see cref="UiGraphic.Color"/> (a plain rectangle of that
/// colour without a sprite), drawn whole or partly by <see cref="FillAmount"/>.
/// </summary>
public sealed class UiImage : UiGraphic
{
    private float _fillAmount = 1f;

    public Sprite? Sprite { get; set; }

    public override bool RaycastTarget { get; set; } = true;

    /// <summary>Keeps the sprite's proportions, centred in the rectangle.</summary>
    public bool PreserveAspect { get; set; }

    public FillMethod FillMethod { get; set; } = FillMethod.None;

    /// <summary>Edge the fill starts from; see <see cref="Engine.FillMethod"/> for the numbers.</summary>
    public int FillOrigin { get; set; }

    /// <summary>Direction of a radial fill as seen on screen.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>0 draws nothing, 1 the whole image; values outside are clamped, NaN counts as 0.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The part of the rectangle the sprite covers: all of it, or the centred fit with the sprite's proportions.</summary>
    public RectF ContentRect(RectF rect)
    {
        if (!PreserveAspect || Sprite is null || Sprite.Width <= 0 || Sprite.Height <= 0 || rect.Width <= 0 || rect.Height <= 0)
            return rect;
        var aspect = (float)Sprite.Width / Sprite.Height;
        var width = Math.Min(rect.Width, rect.Height * aspect);
        var height = width / aspect;
        return new RectF(rect.X + (rect.Width - width) / 2f, rect.Y + (rect.Height - height) / 2f, width, height);
    }
}
