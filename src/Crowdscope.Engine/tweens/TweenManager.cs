namespace Crowdscope.Engine;

/// <summary>
/// The tweens of a scene, advanced by the frame's game time in frame step 4 and ended with the
/// scene. Like every wait, a tween counts from the game time it was made at: one made during a
/// frame first moves on the next frame. A tween whose object is destroyed is killed without completing.
/// </summary>
public sealed class TweenManager
{
    private readonly Scene _scene;
    private readonly List<Tween> _tweens = new();

    internal TweenManager(Scene scene) => _scene = scene;

    public Scene Scene => _scene;

    /// <summary>Top-level tweens and sequences still playing or waiting.</summary>
    public int ActiveCount => _tweens.Count(t => t.IsActive && t.Parent is null);

    public Sequence CreateSequence() => Register(new Sequence(this));

    public ValueTween<T> To<T>(Func<T> getter, Action<T> setter, T endValue, float duration, Func<T, T, float, T> interpolate, GameObject? target = null)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        ArgumentNullException.ThrowIfNull(interpolate);
        return Register(new ValueTween<T>(this, getter, setter, endValue, duration, interpolate) { Target = target });
    }

    /// <summary>Kills, without completing, every tween and sequence that moves the object; returns how many.</summary>
    public int KillTweensOf(GameObject obj)
    {
        var killed = 0;
        foreach (var t in _tweens)
        {
            if (t.IsActive && t.Parent is null && t.Moves(obj))
            {
                t.Kill();
                killed++;
            }
        }

        return killed;
    }

    public void KillAll()
    {
        foreach (var t in _tweens)
            t.Kill();
    }

    /// <summary>Frame step 4. Tweens made meanwhile are appended and wait for the next frame.</summary>
    internal void Advance(float deltaTime)
    {
        var frame = _scene.Loop.Time.FrameCount;
        var count = _tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var t = _tweens[i];
            if (t.Parent is not null || !t.IsActive || t.CreatedFrame == frame)
                continue;
            try
            {
                t.Advance(deltaTime);
            }
            catch (Exception e)
            {
                // A getter or setter that throws would throw every frame: the tween ends.
                _scene.Loop.ReportException($"tween of {t.Target?.Path ?? t.GetType().Name}", e);
                t.Kill();
            }
        }

        _tweens.RemoveAll(t => !t.IsActive || t.Parent is not null);
    }

    /// <summary>Kills, without completing, every tween that moves this object.</summary>
    internal void KillFor(GameObject obj) => KillTweensOf(obj);

    internal void Clear()
    {
        KillAll();
        _tweens.Clear();
    }

    internal void RunCallback(Action? callback, Tween tween)
    {
        if (callback is null)
            return;
        try
        {
            callback();
        }
        catch (Exception e)
        {
            _scene.Loop.ReportException($"tween callback of {tween.Target?.Path ?? tween.GetType().Name}", e);
        }
    }

    private T Register<T>(T tween)
        where T : Tween
    {
        // Nothing plays in an ended scene or on a destroyed object: the tween is born dead.
        if (_scene.IsTornDown || tween.Target is { } target && (target.IsDestroyed || target.Scene != _scene))
            tween.Kill();
        else
            _tweens.Add(tween);
        tween.CreatedFrame = _scene.Loop.Time.FrameCount;
        return tween;
    }
}
