namespace Crowdscope.Engine;

/// <summary>
/// Something animated over game time by its scene's <see cref="TweenManager"/> (frame step 4).
/// It waits out its delay, plays its loops, then completes and runs its completion callback once;
/// endless loops never complete. Killing stops it where it is, without completing. Start values
/// are read when the tween first plays (after its delay), not when it is made.
/// Configure with the fluent settings (<see cref="TweenSettings"/>): SetEase, SetLoops, SetDelay, OnComplete.
/// </summary>
public abstract class Tween
{
    // Most loops played in one frame; a tiny loop under a long frame skips the loops before.
    private const int MaxLoopsPerStep = 100;

    private double _time;
    private double _lastElapsed = -1;
    private bool _started;
    private int _loops = 1;

    private protected Tween(TweenManager manager, Ease ease)
    {
        Manager = manager;
        Ease = ease;
    }

    /// <summary>Starts an empty sequence in the scene: append tweens, intervals and callbacks to it.</summary>
    public static Sequence Sequence(Scene scene) => scene.Tweens.CreateSequence();

    /// <summary>Tweens a float through a getter and a setter (fill amounts, alpha ...).</summary>
    public static ValueTween<float> To(Scene scene, Func<float> getter, Action<float> setter, float endValue, float duration) =>
        scene.Tweens.To(getter, setter, endValue, duration, Lerp);

    /// <summary>Tweens any value through a getter, a setter and an interpolation (which may get t outside [0, 1]).</summary>
    public static ValueTween<T> To<T>(Scene scene, Func<T> getter, Action<T> setter, T endValue, float duration, Func<T, T, float, T> interpolate) =>
        scene.Tweens.To(getter, setter, endValue, duration, interpolate);

    public TweenManager Manager { get; }

    /// <summary>The scene object this tween moves; destroying that object kills the tween.</summary>
    public GameObject? Target { get; internal set; }

    /// <summary>Seconds of one loop, delay not included.</summary>
    public abstract float Duration { get; }

    /// <summary>Seconds waited before the first loop.</summary>
    public float Delay { get; internal set; }

    /// <summary>Number of loops; -1 is endless.</summary>
    public int Loops
    {
        get => _loops;
        internal set => _loops = value < 0 ? -1 : Math.Max(1, value);
    }

    public LoopType LoopType { get; internal set; }

    public Ease Ease { get; internal set; }

    internal Action? CompletedCallback { get; set; }

    /// <summary>The frame it was made in (game time then is that frame's end).</summary>
    internal long CreatedFrame { get; set; }

    /// <summary>True once it played to the end (never for endless loops).</summary>
    public bool IsComplete { get; private set; }

    public bool IsKilled { get; private set; }

    /// <summary>Still playing or waiting: neither complete nor killed.</summary>
    public bool IsActive => !IsKilled && !IsComplete;

    /// <summary>The sequence this tween was added to, if any; the sequence then plays it.</summary>
    public Sequence? Parent { get; internal set; }

    /// <summary>True once it advanced or showed its first frame.</summary>
    internal bool HasBegun => _time > 0 || _started;

    /// <summary>Seconds from start to end, delay and every loop included (infinite for endless loops).</summary>
    public double TotalLength => Delay + LoopsLength;

    private double LoopsLength => LoopDuration <= 0 ? 0 : Loops < 0 ? double.PositiveInfinity : LoopDuration * Loops;

    /// <summary>One loop in double precision, which a sequence's timeline needs.</summary>
    private protected virtual double LoopDuration => Duration;

    /// <summary>Stops the tween where it is, without completing it; a finished or killed tween is left alone.</summary>
    public virtual void Kill()
    {
        if (IsKilled || IsComplete)
            return;
        IsKilled = true;
    }

    /// <summary>Jumps to the end and completes (callbacks run); endless and nested tweens are left alone.</summary>
    public void Complete()
    {
        if (!IsActive || Parent is not null || double.IsInfinity(TotalLength))
            return;
        _time = TotalLength;
        Goto(_time);
    }

    /// <summary>Moves this tween on by a frame's game time (top-level tweens only).</summary>
    internal void Advance(float deltaTime)
    {
        if (!IsActive)
            return;
        _time += Math.Max(0f, deltaTime);
        // Frame times summed in floats fall a hair short of a duration they should reach.
        if (TotalLength - _time is > 0 and < 1e-6)
            _time = TotalLength;
        Goto(_time);
    }

    /// <summary>Shows the tween at a time since its start (delay included): renders, and completes at the end.</summary>
    internal void Goto(double time)
    {
        if (IsKilled)
            return;
        var elapsed = time - Delay;
        if (elapsed < 0)
        {
            if (!_started)
                return;
            elapsed = 0;
        }

        if (!_started)
        {
            _started = true;
            Startup();
        }

        elapsed = Math.Min(elapsed, LoopsLength);
        Play(_lastElapsed, elapsed);
        _lastElapsed = elapsed;
        if (elapsed < LoopsLength)
        {
            IsComplete = false;
            return;
        }

        if (IsComplete || IsKilled)
            return;
        IsComplete = true;
        Manager.RunCallback(CompletedCallback, this);
    }

    /// <summary>Back to the start, for a sequence that restarts: the next play is a fresh pass.</summary>
    internal void Rewind()
    {
        if (!_started || IsKilled)
            return;
        Goto(0);
        _lastElapsed = -1;
    }

    /// <summary>Reads the start values.</summary>
    private protected abstract void Startup();

    /// <summary>
    /// Shows the position <paramref name="to"/> of one loop (0 to Duration), coming from
    /// <paramref name="from"/>. A fresh pass has just begun a loop; a rewinding one restarts it.
    /// </summary>
    private protected abstract void Render(double from, double to, bool fresh, bool rewind);

    /// <summary>Plays the loops between two elapsed times (after the delay), one pass per loop crossed.</summary>
    private void Play(double previous, double elapsed)
    {
        var d = LoopDuration;
        if (d <= 0 || double.IsInfinity(d))
        {
            Render(Math.Max(previous, 0), elapsed, previous < 0, false);
            return;
        }

        if (previous >= 0 && elapsed < previous)
        {
            PlayBackwards(previous, elapsed, d);
            return;
        }

        var fresh = previous < 0;
        var (firstLoop, fromPosition) = fresh ? (0L, 0.0) : Locate(previous, d);
        var (lastLoop, toPosition) = Locate(elapsed, d);
        if (lastLoop - firstLoop > MaxLoopsPerStep)
        {
            firstLoop = lastLoop - MaxLoopsPerStep;
            fresh = true;
        }

        for (var loop = firstLoop; loop <= lastLoop; loop++)
        {
            var forward = IsForward(loop);
            var freshPass = fresh || loop != firstLoop;
            var from = freshPass ? (forward ? 0 : d) : fromPosition;
            var to = loop == lastLoop ? toPosition : (forward ? d : 0);
            Render(from, to, freshPass, freshPass && loop > 0 && LoopType == LoopType.Restart);
        }
    }

    // Only a sequence playing backwards (yoyo) moves a nested tween back in time.
    private void PlayBackwards(double previous, double elapsed, double d)
    {
        var (fromLoop, fromPosition) = Locate(previous, d);
        var (toLoop, toPosition) = Locate(elapsed, d);
        if (fromLoop != toLoop)
            fromPosition = IsForward(toLoop) ? d : 0;
        Render(fromPosition, toPosition, false, false);
    }

    /// <summary>The loop an elapsed time falls in and the position within it (reversed on yoyo's way back).</summary>
    private (long Loop, double Position) Locate(double elapsed, double d)
    {
        var loop = (long)Math.Floor(elapsed / d);
        var local = elapsed - loop * d;
        if (Loops > 0 && loop >= Loops)
        {
            loop = Loops - 1;
            local = d;
        }

        return (loop, IsForward(loop) ? local : d - local);
    }

    private bool IsForward(long loop) => LoopType != LoopType.Yoyo || loop % 2 == 0;

    internal virtual bool Moves(GameObject obj) => Target == obj;

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
