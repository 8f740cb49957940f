namespace Crowdscope.Engine;

/// <summary>
/// The look of an animated object: its named parameters and the motions that read them, applied
/// in list order every frame. A controller is shared data: many animators (and the templates
/// they come from) may use one; each animator keeps its own parameter values and motion state.
/// </summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorParameter> _parameters = new();
    private readonly Dictionary<string, AnimatorParameter> _byName = new(StringComparer.Ordinal);
    private readonly List<Motion> _motions = new();

    public AnimatorController(string name = "Controller") => Name = name;

    public string Name { get; set; }

    public IReadOnlyList<AnimatorParameter> Parameters => _parameters;

    public IReadOnlyList<Motion> Motions => _motions;

    public AnimatorController AddFloat(string name, float defaultValue = 0f) =>
        AddParameter(new AnimatorParameter(name, AnimatorParameterKind.Float, defaultValue));

    public AnimatorController AddBool(string name, bool defaultValue = false) =>
        AddParameter(new AnimatorParameter(name, AnimatorParameterKind.Bool, defaultValue ? 1f : 0f));

    public AnimatorController AddTrigger(string name) =>
        AddParameter(new AnimatorParameter(name, AnimatorParameterKind.Trigger));

    /// <summary>Adds a parameter; a controller is authored data, so a bad definition is an error at once.</summary>
    public AnimatorController AddParameter(AnimatorParameter parameter)
    {
        ArgumentNullException.ThrowIfNull(parameter);
        if (string.IsNullOrEmpty(parameter.Name))
            throw new ArgumentException("A parameter needs a name.", nameof(parameter));
        if (!_byName.TryAdd(parameter.Name, parameter))
            throw new ArgumentException($"Controller '{Name}' already has a parameter \"{parameter.Name}\".", nameof(parameter));
        _parameters.Add(parameter);
        return this;
    }

    public AnimatorController AddMotion(Motion motion)
    {
        ArgumentNullException.ThrowIfNull(motion);
        _motions.Add(motion);
        return this;
    }

    public AnimatorParameter? FindParameter(string? name) =>
        name is not null && _byName.TryGetValue(name, out var p) ? p : null;

    /// <summary>Position of the named parameter in <see cref="Parameters"/> (they are only ever added), or -1.</summary>
    internal int FindIndex(string? name)
    {
        if (name is null)
            return -1;
        for (var i = 0; i < _parameters.Count; i++)
        {
            if (string.Equals(_parameters[i].Name, name, StringComparison.Ordinal))
                return i;
        }

        return -1;
    }

    public override string ToString() => Name;
}
