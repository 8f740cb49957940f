namespace Crowdscope.Engine;

/// <summary>How a layout group lines its children up: left to right, or top to bottom.</summary>
public enum UiLayoutDirection
{
    Horizontal,
    Vertical,
}
