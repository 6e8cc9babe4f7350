namespace Pravok.Engine;

/// <summary>Destroys requested at any time, carried out at the end of the frame (after their scaled delay).</summary>
internal sealed class DeferredDestroyer
{
    private readonly List<(EngineObject Obj, double DueTime)> _pending = new();
    private readonly List<EngineObject> _due = new();

    public int PendingCount => _pending.Count;

    public void Request(EngineObject obj, float delay)
    {
        double due = Time.s_time + Math.Max(0f, float.IsNaN(delay) ? 0f : delay);
        for (int i = 0; i < _pending.Count; i++)
        {
            if (!ReferenceEquals(_pending[i].Obj, obj)) continue;
            // The earlier of two requests wins.
            if (due < _pending[i].DueTime) _pending[i] = (obj, due);
            if (delay <= 0f) obj.IsDestroyPending = true;
            return;
        }
        obj.IsDestroyPending = delay <= 0f;
        _pending.Add((obj, due));
    }

    /// <summary>Carries out every request that is due, in request order.</summary>
    public void Flush()
    {
        if (_pending.Count == 0) return;
        double now = Time.s_time;
        _due.Clear();
        for (int i = 0; i < _pending.Count; i++)
        {
            if (_pending[i].DueTime <= now + 1e-9)
            {
                _due.Add(_pending[i].Obj);
                _pending.RemoveAt(i);
                i--;
            }
        }
        foreach (var obj in _due)
        {
            if (obj.IsDestroyed) continue;
            try
            {
                obj.DestroyNow();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, obj);
            }
        }
        _due.Clear();
    }

    public void Clear() => _pending.Clear();
}
