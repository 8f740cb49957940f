namespace Crowdscope.Engine;

/// <summary>The shape a mask clips its children to: its rectangle, or the ellipse inscribed in it (a circle when square).</summary>
public enum MaskShape
{
    Rect,
    Circle,
}
