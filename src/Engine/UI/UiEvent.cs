namespace Pravok.Engine.UI;

/// <summary>
/// A list of listeners without arguments (a button's click). Invoking runs a snapshot of the list: a listener may
/// add or remove listeners, itself included, and the change counts from the next invoke. A listener that throws is
/// logged and the rest still run. Invoking allocates nothing; adding and removing copy the list.
/// </summary>
public sealed class UiEvent
{
    private Action[] _listeners = Array.Empty<Action>();

    public int ListenerCount => _listeners.Length;

    /// <summary>Adds the listener at the end; the same one added twice runs twice.</summary>
    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        var next = new Action[_listeners.Length + 1];
        _listeners.CopyTo(next, 0);
        next[^1] = listener;
        _listeners = next;
    }

    /// <summary>Removes every entry of this listener; one not in the list is ignored.</summary>
    public void RemoveListener(Action listener)
    {
        if (listener is null) return;
        int keep = 0;
        foreach (var l in _listeners)
            if (!l.Equals(listener)) keep++;
        if (keep == _listeners.Length) return;
        var next = keep == 0 ? Array.Empty<Action>() : new Action[keep];
        int i = 0;
        foreach (var l in _listeners)
            if (!l.Equals(listener)) next[i++] = l;
        _listeners = next;
    }

    public void RemoveAllListeners() => _listeners = Array.Empty<Action>();

    public void Invoke()
    {
        var snapshot = _listeners;
        for (int i = 0; i < snapshot.Length; i++)
        {
            try { snapshot[i](); }
            catch (Exception ex) { Log.Exception(ex); }
        }
    }
}
