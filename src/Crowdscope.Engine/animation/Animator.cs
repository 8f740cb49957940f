namespace Crowdscope.Engine;

/// <summary>
/// Animates its object through a controller: the game sets named parameters, and every frame the
/// controller's motions turn them into a pose of the body parts below this object. A parameter
/// that the controller lacks, or of another kind, is ignored with one warning per name; nothing
/// here throws at the game. A disabled animator holds its last pose and keeps its parameters.
/// </summary>
public sealed class Animator : Component
{
    private AnimatorController? _controller;

    /// <summary>Seconds added to this animator's clock so that a crowd does not move in step; negative picks one from the creation order.</summary>
    private float _cycleOffset = -1f;

    // Run-time state: a copy made from a template starts from the controller's defaults.
    [NonSerialized]
    private Dictionary<string, float> _values = new(StringComparer.Ordinal);

    [NonSerialized]
    private Dictionary<Motion, object> _states = new(ReferenceEqualityComparer.Instance);

    [NonSerialized]
    private HashSet<string> _warned = new(StringComparer.Ordinal);

    [NonSerialized]
    private AnimatorRig? _rig;

    [NonSerialized]
    private MotionContext? _context;

    [NonSerialized]
    private float _clock;

    /// <summary>The controller; changing it puts the body back at rest and resets every parameter.</summary>
    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            if (ReferenceEquals(_controller, value))
                return;
            _controller = value;
            Rebind();
            _values.Clear();
            _states.Clear();
        }
    }

    public float CycleOffset
    {
        get => _cycleOffset;
        set => _cycleOffset = value;
    }

    /// <summary>Seconds of game time this animator has run.</summary>
    public float Clock => _clock;

    public bool HasParameter(string name) => _controller?.FindParameter(name) is not null;

    public void SetFloat(string name, float value)
    {
        if (Resolve(name, AnimatorParameterKind.Float) is null)
            return;
        if (!float.IsFinite(value))
        {
            WarnOnce("nan:" + name, $"ignored {value} for \"{name}\"");
            return;
        }

        _values[name] = value;
    }

    public float GetFloat(string name) =>
        Resolve(name, AnimatorParameterKind.Float) is { } p ? Current(p) : 0f;

    public void SetBool(string name, bool value)
    {
        if (Resolve(name, AnimatorParameterKind.Bool) is not null)
            _values[name] = value ? 1f : 0f;
    }

    public bool GetBool(string name) =>
        Resolve(name, AnimatorParameterKind.Bool) is { } p && Current(p) != 0f;

    /// <summary>Sets a trigger; it stays set until a motion uses it or it is reset.</summary>
    public void SetTrigger(string name)
    {
        if (Resolve(name, AnimatorParameterKind.Trigger) is not null)
            _values[name] = 1f;
    }

    public void ResetTrigger(string name)
    {
        if (Resolve(name, AnimatorParameterKind.Trigger) is not null)
            _values[name] = 0f;
    }

    public bool IsTriggerSet(string name) =>
        Resolve(name, AnimatorParameterKind.Trigger) is { } p && Current(p) != 0f;

    /// <summary>Puts the body parts back at rest and binds them again on the next evaluation (after the rig changed).</summary>
    public void Rebind()
    {
        _rig?.Restore();
        _rig = null;
        _context = null;
    }

    /// <summary>Advances the motions by this much time and writes the pose; the loop does it every frame.</summary>
    public void Evaluate(float deltaTime)
    {
        var controller = _controller;
        if (controller is null || controller.Motions.Count == 0)
            return;
        _rig ??= new AnimatorRig(Transform);
        _context ??= new MotionContext(this, _rig);
        _clock += deltaTime;
        _context.DeltaTime = deltaTime;
        _context.Time = _clock + EffectiveCycleOffset();
        _rig.BeginFrame();
        var motions = controller.Motions;
        for (var i = 0; i < motions.Count; i++)
            motions[i].Evaluate(_context, StateOf(motions[i]));
        _rig.Write();
    }

    protected internal override void Update() => Evaluate(Loop.Time.DeltaTime);

    internal float ReadValue(string name)
    {
        var p = _controller?.FindParameter(name);
        if (p is null)
        {
            WarnOnce(name, $"motion reads \"{name}\", which controller '{_controller?.Name}' does not have");
            return 0f;
        }

        return Current(p);
    }

    internal bool ConsumeTrigger(string name)
    {
        var p = _controller?.FindParameter(name);
        if (p is null || p.Kind != AnimatorParameterKind.Trigger || Current(p) == 0f)
            return false;
        _values[name] = 0f;
        return true;
    }

    private object StateOf(Motion motion)
    {
        if (!_states.TryGetValue(motion, out var state))
        {
            state = motion.CreateState();
            _states[motion] = state;
        }

        return state;
    }

    private float Current(AnimatorParameter p) => _values.TryGetValue(p.Name, out var v) ? v : p.DefaultValue;

    private AnimatorParameter? Resolve(string? name, AnimatorParameterKind kind)
    {
        name ??= string.Empty;
        if (_controller is null)
        {
            WarnOnce(string.Empty, "has no controller; parameters are ignored");
            return null;
        }

        var p = _controller.FindParameter(name);
        if (p is null)
        {
            WarnOnce(name, $"controller '{_controller.Name}' has no parameter \"{name}\"");
            return null;
        }

        if (p.Kind != kind)
        {
            WarnOnce(kind + ":" + name, $"parameter \"{name}\" is a {p.Kind}, not a {kind}");
            return null;
        }

        return p;
    }

    private void WarnOnce(string key, string message)
    {
        if (!_warned.Add(key))
            return;
        var owner = GameObjectOrNull;
        owner?.Scene?.Loop.Log.Warning($"Animator on '{owner.Path}': {message}.");
    }

    private float EffectiveCycleOffset()
    {
        if (_cycleOffset >= 0f)
            return _cycleOffset;
        // Golden-ratio spacing spreads consecutive objects evenly over ten seconds.
        var spread = CreationOrder * 0.618034f % 1f;
        return spread * 10f;
    }
}
