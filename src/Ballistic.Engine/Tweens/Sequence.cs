namespace Ballistic.Engine;

/// <summary>
/// Tweens and callbacks laid on one timeline: <see cref="Append"/> after everything so far, <see cref="Join"/>
/// alongside the last appended one, <see cref="Insert"/> at a time, plus intervals and callbacks. A nested
/// tween is driven by the sequence (its own delay counts as part of its length) and is not ticked on its
/// own. Time only moves forward inside one loop; a new loop rewinds the children and plays them again.
/// The sequence's ease setting is not applied to its timeline.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<Entry> _entries = new();
    private float _lastAppendAt;

    private struct Entry
    {
        public Tween? tween;
        public Action? callback;
        public float at;
        public bool fired;
    }

    internal Sequence() : base(0f) { }

    internal Tween Root
    {
        get
        {
            Tween t = this;
            while (t.Parent is not null) t = t.Parent;
            return t;
        }
    }

    public Sequence Append(Tween tween)
    {
        _lastAppendAt = duration;
        return Add(tween, duration);
    }

    public Sequence Join(Tween tween) => Add(tween, _lastAppendAt);

    public Sequence Insert(float at, Tween tween) => Add(tween, MathF.Max(0f, at));

    public Sequence AppendInterval(float seconds)
    {
        duration += MathF.Max(0f, seconds);
        return this;
    }

    public Sequence AppendCallback(Action callback) => InsertCallback(duration, callback);

    public Sequence InsertCallback(float at, Action callback)
    {
        InsertByTime(new Entry { callback = callback, at = MathF.Max(0f, at) });
        duration = MathF.Max(duration, at);
        return this;
    }

    private Sequence Add(Tween tween, float at)
    {
        if (ReferenceEquals(tween, this) || tween.Parent is not null)
            throw new InvalidOperationException("A tween can belong to one sequence only.");
        tween.Parent = this;
        tween.Manager?.Unlist(tween);
        InsertByTime(new Entry { tween = tween, at = at });
        duration = MathF.Max(duration, at + tween.FullDuration);
        return this;
    }

    /// <summary>Keeps entries ordered by start time (stable), so one long step or a completion plays them in time order.</summary>
    private void InsertByTime(Entry entry)
    {
        int i = _entries.Count;
        while (i > 0 && _entries[i - 1].at > entry.at) i--;
        _entries.Insert(i, entry);
    }

    internal void Recalculate()
    {
        for (int i = 0; i < _entries.Count; i++)
            if (_entries[i].tween is { } t) duration = MathF.Max(duration, _entries[i].at + t.FullDuration);
    }

    protected override void CaptureStart() { }

    protected override void ApplyPosition(float position, bool atEnd)
    {
        for (int i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            if (position < e.at && !(atEnd && e.at <= duration)) continue;
            if (e.callback is not null)
            {
                if (e.fired) continue;
                e.fired = true;
                _entries[i] = e;
                e.callback();
                if (!RootActive) return;
                continue;
            }
            var t = e.tween!;
            if (t.isComplete || t.TargetDestroyed) continue;
            float local = atEnd ? t.FullDuration : MathF.Min(position - e.at, t.FullDuration);
            t.SetTime(local, forceEnd: local >= t.FullDuration);
            if (!RootActive) return;
        }
    }

    protected override void OnLoopChange(int fromLoop, int toLoop)
    {
        ApplyPosition(duration, true);
        RewindValues();
    }

    protected override void RewindValues()
    {
        for (int i = _entries.Count - 1; i >= 0; i--)
        {
            var e = _entries[i];
            e.fired = false;
            _entries[i] = e;
            e.tween?.RewindInternal();
        }
    }
}
