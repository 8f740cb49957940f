using System.Numerics;

namespace Crowdscope.Engine;

/// <summary>
/// A text label. The model keeps only the text and its style; the backend draws it with its own
/// font. Labels let presses through unless made raycast targets, so a caption never takes a
/// press meant for what lies under it.
/// </summary>
public sealed class UiText : UiGraphic
{
    private string _text = "";

    /// <summary>The text; null is kept as empty. Lines are separated by '\n'.</summary>
    public string Text
    {
        get => _text;
        set => _text = value ?? "";
    }

    /// <summary>Height of a line in interface units.</summary>
    public float FontSize { get; set; } = 32f;

    public TextAlignment Alignment { get; set; } = TextAlignment.MiddleCenter;

    public bool Bold { get; set; }

    public override bool RaycastTarget { get; set; }

    /// <summary>The estimated size of the text block in interface units.</summary>
    public Vector2 PreferredSize => TextMetrics.Measure(_text, FontSize, Bold);
}
