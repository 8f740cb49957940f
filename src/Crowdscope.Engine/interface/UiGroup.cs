namespace Crowdscope.Engine;

/// <summary>
/// Fades an element with everything under it: every graphic below the group is drawn with its
/// alpha times <see cref="Alpha"/> (nested groups multiply). Presses are not changed.
/// </summary>
public sealed class UiGroup : Component
{
    private float _alpha = 1f;

    /// <summary>0 (invisible) to 1 (as drawn); values outside are kept within.</summary>
    public float Alpha
    {
        get => _alpha;
        set => _alpha = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }
}
