namespace Crowdscope.Engine;

/// <summary>Where a layout group puts its row of children along the row: at the start (left or top), centred, or at the end.</summary>
public enum UiLayoutAlignment
{
    Start,
    Center,
    End,
}
