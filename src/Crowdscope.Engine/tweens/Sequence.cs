namespace Crowdscope.Engine;

/// <summary>
/// A timeline of tweens, intervals and callbacks, played as one tween: it can loop (endless
/// yoyo included), be killed (its tweens stop where they are) and complete. A tween added to a
/// sequence is played by it and no longer on its own. Callbacks run when the timeline passes
/// them playing forwards. An endless tween inside makes the sequence endless.
/// The sequence is built before it first plays; adding to it afterwards is an error.
/// </summary>
public sealed class Sequence : Tween
{
    private sealed class Item(double start, int order)
    {
        public double Start { get; } = start;

        public int Order { get; } = order;

        public Tween? Tween { get; init; }

        public Action? Callback { get; init; }

        public double Interval { get; init; }

        public double End => Start + (Tween?.TotalLength ?? Interval);
    }

    private readonly List<Item> _items = new();
    private double _lastInsertTime;
    private bool _sorted;

    internal Sequence(TweenManager manager)
        : base(manager, Ease.Linear)
    {
    }

    public override float Duration => (float)End;

    private protected override double LoopDuration => End;

    /// <summary>Where the timeline ends (infinite with an endless tween in it).</summary>
    private double End
    {
        get
        {
            var end = 0.0;
            foreach (var item in _items)
                end = Math.Max(end, item.End);
            return end;
        }
    }

    /// <summary>Adds a tween after everything already in the sequence.</summary>
    public Sequence Append(Tween tween) => InsertAt(End, tween);

    /// <summary>Adds a tween that starts with the one appended or inserted last.</summary>
    public Sequence Join(Tween tween) => InsertAt(_lastInsertTime, tween);

    /// <summary>Adds a tween that starts at this many seconds into the sequence.</summary>
    public Sequence Insert(float atTime, Tween tween) => InsertAt(atTime, tween);

    /// <summary>Adds a pause after everything already in the sequence.</summary>
    public Sequence AppendInterval(float seconds)
    {
        EnsureEditable();
        return Add(new Item(End, _items.Count) { Interval = float.IsFinite(seconds) ? Math.Max(0f, seconds) : 0f });
    }

    /// <summary>Adds a callback after everything already in the sequence.</summary>
    public Sequence AppendCallback(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        EnsureEditable();
        return Add(new Item(End, _items.Count) { Callback = callback });
    }

    /// <summary>Kills the sequence and every tween in it, none of them completing.</summary>
    public override void Kill()
    {
        if (!IsActive)
            return;
        base.Kill();
        foreach (var item in _items)
            item.Tween?.Kill();
    }

    internal override bool Moves(GameObject obj) => _items.Any(i => i.Tween is not null && i.Tween.Moves(obj));

    private protected override void Startup() => EnsureSorted();

    private protected override void Render(double from, double to, bool fresh, bool rewind)
    {
        EnsureSorted();
        var d = End;
        if (Ease != Ease.Linear && d > 0 && double.IsFinite(d))
        {
            from = d * Easing.Evaluate(Ease, (float)(from / d));
            to = d * Easing.Evaluate(Ease, (float)(to / d));
        }

        if (rewind)
        {
            for (var i = _items.Count - 1; i >= 0; i--)
                _items[i].Tween?.Rewind();
        }

        if (to >= from)
            RenderForwards(from, to, fresh);
        else
            RenderBackwards(from, to);
    }

    // In timeline order, so that a later tween of the same value has the last word.
    private void RenderForwards(double from, double to, bool fresh)
    {
        foreach (var item in _items)
        {
            if (!IsActive)
                return;
            if (item.Start > to)
                break;
            if (item.Tween is { } tween && item.End >= from)
                tween.Goto(TimeIn(item, tween, to));
            else if (item.Callback is { } callback && (fresh ? item.Start >= from : item.Start > from))
                Manager.RunCallback(callback, this);
        }
    }

    // In reverse order, so that the earliest tween of a value has the last word.
    private void RenderBackwards(double from, double to)
    {
        for (var i = _items.Count - 1; i >= 0; i--)
        {
            var item = _items[i];
            if (item.Tween is { } tween && item.Start <= from && item.End >= to)
                tween.Goto(TimeIn(item, tween, to));
        }
    }

    // The end exactly, where start + length - start would round short of it.
    private static double TimeIn(Item item, Tween tween, double position) =>
        position >= item.End ? tween.TotalLength : Math.Clamp(position - item.Start, 0, tween.TotalLength);

    private Sequence InsertAt(double atTime, Tween tween)
    {
        EnsureEditable();
        Adopt(tween);
        return Add(new Item(double.IsNaN(atTime) ? 0 : Math.Max(0, atTime), _items.Count) { Tween = tween });
    }

    private Sequence Add(Item item)
    {
        _items.Add(item);
        _lastInsertTime = item.Start;
        _sorted = false;
        return this;
    }

    private void EnsureEditable()
    {
        if (HasBegun || IsKilled || IsComplete)
            throw new InvalidOperationException("A sequence cannot be changed once it has started playing or ended.");
    }

    private void Adopt(Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (tween == this)
            throw new ArgumentException("A sequence cannot contain itself.", nameof(tween));
        if (tween.Manager != Manager)
            throw new ArgumentException("The tween belongs to another scene.", nameof(tween));
        if (tween.Parent is not null)
            throw new ArgumentException("The tween is already in a sequence.", nameof(tween));
        if (tween.HasBegun || !tween.IsActive)
            throw new ArgumentException("Only a tween that has not played yet can be added to a sequence.", nameof(tween));
        tween.Parent = this;
    }

    private void EnsureSorted()
    {
        if (_sorted)
            return;
        _items.Sort((a, b) => a.Start != b.Start ? a.Start.CompareTo(b.Start) : a.Order.CompareTo(b.Order));
        _sorted = true;
    }
}
