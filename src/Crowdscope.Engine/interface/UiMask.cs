namespace Crowdscope.Engine;

/// <summary>
/// Clips everything under its object to its rectangle or circle, for drawing and for presses
/// alike. Its own graphic, if any, is drawn unless <see cref="ShowMaskGraphic"/> is off (it still
/// takes presses then).
/// </summary>
public sealed class UiMask : Component
{
    public MaskShape Shape { get; set; } = MaskShape.Rect;

    public bool ShowMaskGraphic { get; set; } = true;
}
