namespace Pravok.Engine;

/// <summary>
/// Holds the continuations of <see cref="RealtimeWait"/>s and resumes those whose due time the host's clock has
/// passed, once per frame in due order (ties in the order they were awaited). A continuation whose owner has been
/// destroyed is dropped unrun.
/// </summary>
internal sealed class RealtimeWaitScheduler
{
    /// <summary>A due time this close to the clock counts as reached: sums of frame steps carry rounding error.</summary>
    internal const double TOLERANCE = 1e-9;

    private struct Entry
    {
        public double Due;
        public long Sequence;
        public Component? Owner;
        public Action Continuation;
    }

    // Awaits may come from another thread; the list is touched under the lock and the continuations run outside it.
    private readonly object _gate = new();
    private readonly List<Entry> _entries = new();
    private readonly List<Entry> _due = new();
    private long _sequence;

    private static readonly Comparison<Entry> s_byDue =
        static (a, b) => a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Sequence.CompareTo(b.Sequence);

    public int Count
    {
        get
        {
            lock (_gate) return _entries.Count;
        }
    }

    public void Schedule(double due, Component? owner, Action continuation)
    {
        lock (_gate)
        {
            _entries.Add(new Entry { Due = due, Sequence = _sequence++, Owner = owner, Continuation = continuation });
        }
    }

    public void Step()
    {
        lock (_gate)
        {
            if (_entries.Count == 0) return;
            double now = Time.Clock.RealtimeSinceStartup + TOLERANCE;
            for (int i = _entries.Count - 1; i >= 0; i--)
            {
                var e = _entries[i];
                bool abandoned = e.Owner is not null && (e.Owner.IsDestroyed || e.Owner._destroying);
                if (!abandoned && e.Due > now) continue;
                _entries.RemoveAt(i);
                if (!abandoned) _due.Add(e);
            }
        }
        if (_due.Count == 0) return;
        if (_due.Count > 1) _due.Sort(s_byDue);
        for (int i = 0; i < _due.Count; i++)
        {
            var e = _due[i];
            // An earlier continuation of this step may have destroyed the owner of a later one.
            if (e.Owner is not null && (e.Owner.IsDestroyed || e.Owner._destroying)) continue;
            try
            {
                e.Continuation();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, e.Owner);
            }
        }
        _due.Clear();
    }

    public void Clear()
    {
        lock (_gate) _entries.Clear();
        _due.Clear();
    }
}
