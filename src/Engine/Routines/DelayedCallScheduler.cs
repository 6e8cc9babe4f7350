/*
 * Holds pending calls in one list and fires them from Step, which copies the due ones to a second
 * list, sorts them, runs them, then prunes the first. Cancelling only flags an entry, so callbacks
 * may schedule or cancel calls while Step is running. Nothing fires between calls to Step.
 */
namespace Pravok.Engine;

/// <summary>
/// Calls scheduled for later: by method name on a component (<see cref="Component.Invoke(string, float)"/>) or as a
/// delegate. Scaled time unless asked for real time; fired in due order, ties in scheduling order; dropped when
/// the owner is destroyed.
/// </summary>
internal sealed class DelayedCallScheduler
{
    private sealed class Entry
    {
        public Component? Owner;
        public string? MethodName;
        public Action? Action;
        public double Due;
        /// <summary>
        /// Seconds between firings; zero or less means the call fires once.
        /// </summary>
        public float Repeat;
        public bool Realtime;
        public long Sequence;
        public bool Cancelled;
    }

    private readonly List<Entry> _entries = new();
    private readonly List<Entry> _due = new();
    private long _sequence;

    /// <summary>
    /// Includes cancelled entries until a later Step or Clear removes them.
    /// </summary>
    public int Count => _entries.Count;

    public void ScheduleMethod(Component owner, string methodName, float delay, float repeatRate)
    {
        _entries.Add(new Entry
        {
            Owner = owner,
            MethodName = methodName,
            Due = Time.s_time + Math.Max(0f, delay),
            Repeat = repeatRate,
            Sequence = _sequence++,
        });
    }

    public void ScheduleAction(Component? owner, Action action, float delay, bool realtime, float repeatRate = 0f)
    {
        _entries.Add(new Entry
        {
            Owner = owner,
            Action = action,
            Realtime = realtime,
            Repeat = repeatRate,
            Due = (realtime ? Time.RealtimeSinceStartupAsDouble : Time.s_time) + Math.Max(0f, delay),
            Sequence = _sequence++,
        });
    }

    public void Cancel(Component owner, string? methodName)
    {
        // A null name matches all of the owner's by-name calls; its delegate calls are left alone.
        foreach (var e in _entries)
            if (ReferenceEquals(e.Owner, owner) && e.MethodName is not null && (methodName is null || e.MethodName == methodName))
                e.Cancelled = true;
    }

    public void CancelAction(Action action)
    {
        // Delegates compare by target and method, so a fresh delegate for the same method on the
        // same object matches, whoever the owner is.
        foreach (var e in _entries)
            if (e.Action == action) e.Cancelled = true;
    }

    public void CancelAction(Component owner, Action action)
    {
        foreach (var e in _entries)
            if (ReferenceEquals(e.Owner, owner) && e.Action is not null && e.Action == action) e.Cancelled = true;
    }

    public bool IsInvoking(Component owner, string? methodName)
    {
        foreach (var e in _entries)
            if (!e.Cancelled && ReferenceEquals(e.Owner, owner) && !owner.IsDestroyed && e.MethodName is not null &&
                (methodName is null || e.MethodName == methodName))
                return true;
        return false;
    }

    public void Step()
    {
        if (_entries.Count == 0) return;
        double now = Time.s_time, real = Time.RealtimeSinceStartupAsDouble;
        _due.Clear();
        foreach (var e in _entries)
            if (!e.Cancelled && e.Due <= (e.Realtime ? real : now) + 1e-9) _due.Add(e);
        // List.Sort is not stable, so the sequence number settles equal due times.
        if (_due.Count > 1) _due.Sort(static (a, b) => a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Sequence.CompareTo(b.Sequence));
        foreach (var e in _due)
        {
            // An earlier callback in this same pass may have cancelled it.
            if (e.Cancelled) continue;
            if (e.Owner is not null && e.Owner.IsDestroyed)
            {
                e.Cancelled = true;
                continue;
            }
            // Settled before the call, so a callback can cancel its own repeat. The next time
            // counts from the due time, not from now: due 1.0, repeat 0.5, run at 1.7 gives 1.5,
            // which fires in the next Step.
            if (e.Repeat > 0f) e.Due += e.Repeat;
            else e.Cancelled = true;
            try
            {
                if (e.Action is not null) e.Action();
                else if (e.Owner is not null && !MessageDispatcher.Invoke(e.Owner, e.MethodName!, null))
                    Log.Warning($"Trying to invoke method {e.Owner.GetType().Name}.{e.MethodName} couldn't be called.", e.Owner);
            }
            catch (Exception ex)
            {
                // One failing callback does not stop the others, and a repeating one stays
                // scheduled.
                Log.Exception(ex, e.Owner);
            }
        }
        _due.Clear();
        _entries.RemoveAll(static e => e.Cancelled || (e.Owner is not null && e.Owner.IsDestroyed));
    }

    public void Clear() => _entries.Clear();
}
