namespace Pravok.Engine.Tweening;

/// <summary>
/// Tweens and callbacks placed on one timeline and run as one tween. Build it before it starts:
/// <see cref="Append"/> places at the current end, <see cref="Join"/> at the start of the item placed last,
/// <see cref="Insert"/> at a given time, <see cref="AppendInterval"/> lengthens the timeline,
/// <see cref="AppendCallback"/> calls at the current end. A placed tween's own delay counts inside its slot, its own
/// time setting is replaced by the sequence's, and it reads its start value when the timeline reaches it. Items that
/// fall due in the same frame run in timeline order, items at the same time in the order they were placed.
/// The timeline runs linearly unless the sequence is given an ease.
/// </summary>
public sealed class TweenSequence : Tween
{
    private sealed class Entry
    {
        public float Start;
        public Tween? Tween;
        public Action? Callback;
        public bool Done;
    }

    private readonly List<Entry> _entries = new();
    private float _lastStart;

    internal TweenSequence() : base(0f) => _ease = Ease.Linear;

    public TweenSequence Append(Tween tween) => Place(_duration, tween);

    public TweenSequence Join(Tween tween) => Place(_lastStart, tween);

    public TweenSequence Insert(float atTime, Tween tween) => Place(float.IsFinite(atTime) ? Math.Max(atTime, 0f) : 0f, tween);

    public TweenSequence AppendInterval(float seconds)
    {
        if (!Editable()) return this;
        if (seconds > 0f && float.IsFinite(seconds)) _duration += seconds;
        return this;
    }

    public TweenSequence AppendCallback(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (!Editable()) return this;
        AddEntry(new Entry { Start = _duration, Callback = callback });
        return this;
    }

    private TweenSequence Place(float start, Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (!Editable()) return this;
        if (tween._owner is not null || !tween.CanBeConfigured || IsWithin(tween))
        {
            Log.Error("A tween can join a sequence only before it starts, and only one sequence.", tween.Target);
            return this;
        }
        tween._owner = this;
        AddEntry(new Entry { Start = start, Tween = tween });
        _duration = Math.Max(_duration, start + tween.TotalDuration);
        return this;
    }

    private bool Editable()
    {
        if (CanBeConfigured) return true;
        Log.Error("A sequence cannot change once it has started.", Target);
        return false;
    }

    /// <summary>True when <paramref name="tween"/> is this sequence or one holding it, which would make a loop.</summary>
    private bool IsWithin(Tween tween)
    {
        for (Tween? t = this; t is not null; t = t._owner)
            if (ReferenceEquals(t, tween)) return true;
        return false;
    }

    private void AddEntry(Entry entry)
    {
        int i = _entries.Count;
        while (i > 0 && _entries[i - 1].Start > entry.Start) i--;
        _entries.Insert(i, entry);
        _lastStart = entry.Start;
    }

    private protected override void Begin() { }

    private protected override void Apply(float t)
    {
        float now = t >= 1f ? _duration : Eased(t) * _duration;
        for (int i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            if (e.Done) continue;
            if (e.Start > now) break;
            if (e.Callback is not null)
            {
                e.Done = true;
                Call(e.Callback);
            }
            else
            {
                var tween = e.Tween!;
                if (tween.IsActive && tween.IsTargetGone) tween.Drop();
                else tween.GoTo(now - e.Start);
                e.Done = !tween.IsActive;
            }
            if (!IsActive) return;
        }
    }

    private protected override void KillParts()
    {
        foreach (var e in _entries)
            if (!e.Done) { e.Done = true; e.Tween?.Kill(); }
    }

    private protected override void DropParts()
    {
        foreach (var e in _entries)
            if (!e.Done) { e.Done = true; e.Tween?.Drop(); }
    }
}
