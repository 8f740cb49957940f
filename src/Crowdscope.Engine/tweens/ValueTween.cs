namespace Crowdscope.Engine;

/// <summary>
/// Tweens one value from what the getter gives when the tween starts to an end value, writing it
/// through the setter: positions, rotations, scales, fill amounts, alpha.
/// </summary>
public sealed class ValueTween<T> : Tween
{
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;
    private readonly Func<T, T, float, T> _interpolate;
    private readonly float _duration;

    internal ValueTween(TweenManager manager, Func<T> getter, Action<T> setter, T endValue, float duration, Func<T, T, float, T> interpolate)
        : base(manager, Ease.OutQuad)
    {
        _getter = getter;
        _setter = setter;
        _interpolate = interpolate;
        EndValue = endValue;
        _duration = float.IsFinite(duration) ? Math.Max(0f, duration) : 0f;
    }

    public override float Duration => _duration;

    /// <summary>The value read when the tween started (default until then).</summary>
    public T StartValue { get; private set; } = default!;

    public T EndValue { get; }

    private protected override void Startup() => StartValue = _getter();

    private protected override void Render(double from, double to, bool fresh, bool rewind)
    {
        // The ends are written exactly, not as interpolated approximations of themselves.
        if (to >= _duration)
            _setter(EndValue);
        else if (to <= 0)
            _setter(StartValue);
        else
            _setter(_interpolate(StartValue, EndValue, Easing.Evaluate(Ease, (float)(to / _duration))));
    }
}
