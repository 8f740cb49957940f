namespace Crowdscope.Engine;

/// <summary>
/// Something the interface draws in its object's rectangle: an image, a texture or a label.
/// A raycast target takes pointer presses inside its rectangle, whatever its alpha, so an
/// invisible control still works; a graphic that is not one lets presses through.
/// </summary>
public abstract class UiGraphic : Component
{
    public Color Color { get; set; } = Color.White;

    public abstract bool RaycastTarget { get; set; }
}
