namespace Crowdscope.Engine;

/// <summary>A named parameter of a controller with its kind and default (bools and triggers as 0 or 1).</summary>
public sealed record AnimatorParameter(string Name, AnimatorParameterKind Kind, float DefaultValue = 0f);
