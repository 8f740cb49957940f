namespace Crowdscope.Engine;

/// <summary>What an interface rectangle's anchors refer to.</summary>
public enum UiLayoutSpace
{
    /// <summary>The parent's rectangle (the usual case).</summary>
    Parent,

    /// <summary>
    /// The whole canvas, whatever the parent: a full-screen view kept under a smaller mask still
    /// covers the window after a resize.
    /// </summary>
    Canvas,
}
