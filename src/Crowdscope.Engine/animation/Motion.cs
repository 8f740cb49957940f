namespace Crowdscope.Engine;

/// <summary>
/// One procedural motion of a controller. A motion is shared configuration; whatever it must
/// remember between frames lives in a state object that each animator keeps for it.
/// </summary>
public abstract class Motion
{
    internal abstract object CreateState();

    internal abstract void Evaluate(MotionContext context, object state);
}

/// <summary>A motion with a per-animator state of type <typeparamref name="TState"/>.</summary>
public abstract class Motion<TState> : Motion
    where TState : class, new()
{
    internal sealed override object CreateState() => new TState();

    internal sealed override void Evaluate(MotionContext context, object state) => Evaluate(context, (TState)state);

    /// <summary>Adds this motion's contribution to the frame's pose.</summary>
    protected abstract void Evaluate(MotionContext context, TState state);
}
