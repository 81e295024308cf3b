namespace Engine;

/// <summary>
/// Tweens and callbacks placed on one timeline and played as one tween: appended one after another, joined to
/// run together, or inserted at a time. The sequence takes its tweens over: they no longer play on their own,
/// and the sequence's loops, delay, pause and kill apply to all of them.
/// </summary>
/// <remarks>
/// Build a sequence in the frame it is made: once it has started it cannot change. A tween placed in it must be
/// new (not started), finite, not speed-based and not already in a sequence. A tween later in the sequence takes
/// its start value when the playhead reaches it, so tweens of one property chain naturally. Incremental loops
/// replay like restart loops; the ease of a sequence is not used (each tween has its own).
/// </remarks>
public sealed partial class Sequence : Tween
{
    private readonly List<Tween> _items = new();
    private double _lastPlaced;

    internal Sequence(TweenManager? manager) : base(manager) { }

    /// <summary>The tweens and callbacks placed so far.</summary>
    public int Count => _items.Count;

    /// <summary>Places a tween at the current end.</summary>
    public Sequence Append(Tween tween) => Place(tween, Duration);

    /// <summary>Places a tween to start together with the tween or callback placed last.</summary>
    public Sequence Join(Tween tween) => Place(tween, _lastPlaced);

    /// <summary>Places a tween at <paramref name="atPosition"/> seconds (the sequence grows to fit it).</summary>
    public Sequence Insert(float atPosition, Tween tween) => Place(tween, Math.Max(0f, atPosition));

    /// <summary>Places a tween at the start, moving everything already placed later by its length.</summary>
    public Sequence Prepend(Tween tween)
    {
        CheckCanChange();
        CheckPlaceable(tween);
        Shift(tween.Span);
        return Place(tween, 0.0);
    }

    /// <summary>Adds empty time at the end.</summary>
    public Sequence AppendInterval(float seconds)
    {
        CheckCanChange();
        Duration += Math.Max(0f, seconds);
        return this;
    }

    /// <summary>Adds empty time at the start, moving everything already placed later.</summary>
    public Sequence PrependInterval(float seconds)
    {
        CheckCanChange();
        Shift(Math.Max(0f, seconds));
        return this;
    }

    /// <summary>Places a callback at the current end; it is called each time the playhead reaches it.</summary>
    public Sequence AppendCallback(Action callback) => InsertCallback(Duration, callback);

    /// <summary>Places a callback at the start, without moving anything.</summary>
    public Sequence PrependCallback(Action callback) => InsertCallback(0f, callback);

    /// <summary>Places a callback at <paramref name="atPosition"/> seconds.</summary>
    public Sequence InsertCallback(float atPosition, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        CheckCanChange();
        return Place(new SequenceCallback(callback), Math.Max(0f, atPosition));
    }

    private Sequence Place(Tween tween, double at)
    {
        CheckCanChange();
        CheckPlaceable(tween);
        tween.Parent = this;
        tween.SequenceStart = at;
        // Kept in order of start time; items with the same start keep the order they were placed in.
        int i = _items.Count;
        while (i > 0 && _items[i - 1].SequenceStart > at) i--;
        _items.Insert(i, tween);
        _lastPlaced = at;
        Duration = (float)Math.Max(Duration, at + tween.Span);
        tween.OnNested();
        return this;
    }

    private void Shift(double seconds)
    {
        foreach (Tween t in _items) t.SequenceStart += seconds;
        _lastPlaced += seconds;
        Duration = (float)(Duration + seconds);
    }

    private void CheckCanChange()
    {
        if (!IsActive) throw new InvalidOperationException("this sequence has been killed: make a new one");
        if (HasStarted) throw new InvalidOperationException("a sequence cannot change once it has started: build it in the frame it is made");
        if (Parent is not null) throw new InvalidOperationException("a sequence cannot change once it is inside another sequence: build it first");
    }

    private void CheckPlaceable(Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (ReferenceEquals(tween, this)) throw new ArgumentException("a sequence cannot contain itself", nameof(tween));
        if (!tween.IsActive) throw new ArgumentException("the tween has been killed", nameof(tween));
        if (tween.Parent is not null) throw new ArgumentException("the tween is already in a sequence", nameof(tween));
        if (tween.HasStarted) throw new ArgumentException("the tween has already started: place tweens in a sequence in the frame they are made", nameof(tween));
        if (tween.Loops < 0) throw new ArgumentException("an endless tween cannot be placed in a sequence: give it a loop count", nameof(tween));
        if (tween.IsSpeedBased) throw new ArgumentException("a speed-based tween cannot be placed in a sequence: its duration is only known when it starts", nameof(tween));
    }

    private protected override void Startup() { }

    private protected override void OnKilled()
    {
        for (int i = 0; i < _items.Count; i++) _items[i].KillNow();
    }
}
