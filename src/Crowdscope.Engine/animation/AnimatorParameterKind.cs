namespace Crowdscope.Engine;

public enum AnimatorParameterKind
{
    Float,
    Bool,

    /// <summary>A bool that stays set until a motion uses it (or it is reset).</summary>
    Trigger,
}
