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
    // Values by parameter position in the controller; positions past the end still hold their default.
    [NonSerialized]
    private float[] _values = Array.Empty<float>();

    [NonSerialized]
    private NameCache _names;

    // One state per motion object (a motion listed twice shares it), and by list position for the frame's walk.
    [NonSerialized]
    private Dictionary<Motion, object> _states = new(ReferenceEqualityComparer.Instance);

    [NonSerialized]
    private object?[] _stateAt = Array.Empty<object?>();

    [NonSerialized]
    private HashSet<string> _warned = new(StringComparer.Ordinal);

    [NonSerialized]
    private AnimatorRig? _rig;

    [NonSerialized]
    private MotionContext? _context;

    [NonSerialized]
    private float _clock;

    // The spread offset of the creation order last used, worked out once rather than every frame.
    [NonSerialized]
    private long _spreadOrder = -1;

    [NonSerialized]
    private float _spread;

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
            _values = Array.Empty<float>();
            _names = default;
            _states.Clear();
            _stateAt = Array.Empty<object?>();
        }
    }

    public float CycleOffset
    {
        get => _cycleOffset;
        set => _cycleOffset = value;
    }

    public void SetFloat(string name, float value)
    {
        var i = Resolve(name, AnimatorParameterKind.Float);
        if (i < 0)
            return;
        if (!float.IsFinite(value))
        {
            WarnOnce("nan:" + name, $"ignored {value} for \"{name}\"");
            return;
        }

        Store(i, value);
    }

    public float GetFloat(string name) =>
        Resolve(name, AnimatorParameterKind.Float) is var i and >= 0 ? Current(i) : 0f;

    public void SetBool(string name, bool value)
    {
        var i = Resolve(name, AnimatorParameterKind.Bool);
        if (i >= 0)
            Store(i, value ? 1f : 0f);
    }

    public bool GetBool(string name) =>
        Resolve(name, AnimatorParameterKind.Bool) is var i and >= 0 && Current(i) != 0f;

    /// <summary>Sets a trigger; it stays set until a motion uses it or it is reset.</summary>
    public void SetTrigger(string name)
    {
        var i = Resolve(name, AnimatorParameterKind.Trigger);
        if (i >= 0)
            Store(i, 1f);
    }

    public void ResetTrigger(string name)
    {
        var i = Resolve(name, AnimatorParameterKind.Trigger);
        if (i >= 0)
            Store(i, 0f);
    }

    public bool IsTriggerSet(string name) =>
        Resolve(name, AnimatorParameterKind.Trigger) is var i and >= 0 && Current(i) != 0f;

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
        if (_stateAt.Length < motions.Count)
            Array.Resize(ref _stateAt, motions.Count);
        for (var i = 0; i < motions.Count; i++)
            motions[i].Evaluate(_context, _stateAt[i] ??= StateOf(motions[i]));
        _rig.Write();
    }

    protected internal override void Update() => Evaluate(Loop.Time.DeltaTime);

    internal float ReadValue(string name)
    {
        var i = IndexOf(name);
        if (i < 0)
        {
            WarnOnce(name, $"motion reads \"{name}\", which controller '{_controller?.Name}' does not have");
            return 0f;
        }

        return Current(i);
    }

    internal bool ConsumeTrigger(string name)
    {
        var i = IndexOf(name);
        if (i < 0 || _controller!.Parameters[i].Kind != AnimatorParameterKind.Trigger || Current(i) == 0f)
            return false;
        Store(i, 0f);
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

    private float Current(int index) =>
        index < _values.Length ? _values[index] : _controller!.Parameters[index].DefaultValue;

    private void Store(int index, float value)
    {
        if (index >= _values.Length)
            GrowValues();
        _values[index] = value;
    }

    /// <summary>Room for every parameter the controller has now; the new ones start at their defaults.</summary>
    private void GrowValues()
    {
        var parameters = _controller!.Parameters;
        var old = _values.Length;
        Array.Resize(ref _values, parameters.Count);
        for (var i = old; i < parameters.Count; i++)
            _values[i] = parameters[i].DefaultValue;
    }

    /// <summary>The parameter's position in the controller, or -1; the names the game passes again and again are remembered.</summary>
    private int IndexOf(string? name)
    {
        if (_controller is null || name is null)
            return -1;
        if (_names.TryGet(name, out var cached))
            return cached;
        var i = _controller.FindIndex(name);
        if (i >= 0)
            _names.Remember(name, i);
        return i;
    }

    /// <summary>The parameter's position when it exists and is of that kind, else -1 (with one warning per name).</summary>
    private int Resolve(string? name, AnimatorParameterKind kind)
    {
        name ??= string.Empty;
        if (_controller is null)
        {
            WarnOnce(string.Empty, "has no controller; parameters are ignored");
            return -1;
        }

        var i = IndexOf(name);
        if (i < 0)
        {
            WarnOnce(name, $"controller '{_controller.Name}' has no parameter \"{name}\"");
            return -1;
        }

        var p = _controller.Parameters[i];
        if (p.Kind != kind)
        {
            WarnOnce(kind + ":" + name, $"parameter \"{name}\" is a {p.Kind}, not a {kind}");
            return -1;
        }

        return i;
    }

    /// <summary>
    /// The last few names looked up, by reference: the game and the motions pass the same string
    /// constants every frame, and comparing references is far cheaper than hashing the text.
    /// </summary>
    private struct NameCache
    {
        private string? _a;
        private string? _b;
        private string? _c;
        private string? _d;
        private int _ia;
        private int _ib;
        private int _ic;
        private int _id;
        private int _next;

        public readonly bool TryGet(string name, out int index)
        {
            if (ReferenceEquals(name, _a))
                index = _ia;
            else if (ReferenceEquals(name, _b))
                index = _ib;
            else if (ReferenceEquals(name, _c))
                index = _ic;
            else if (ReferenceEquals(name, _d))
                index = _id;
            else
                index = -1;
            return index >= 0;
        }

        public void Remember(string name, int index)
        {
            switch (_next++ & 3)
            {
                case 0:
                    (_a, _ia) = (name, index);
                    break;
                case 1:
                    (_b, _ib) = (name, index);
                    break;
                case 2:
                    (_c, _ic) = (name, index);
                    break;
                default:
                    (_d, _id) = (name, index);
                    break;
            }
        }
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
        if (_spreadOrder != CreationOrder)
        {
            // Golden-ratio spacing spreads consecutive objects evenly over ten seconds.
            _spread = CreationOrder * 0.618034f % 1f * 10f;
            _spreadOrder = CreationOrder;
        }

        return _spread;
    }
}
