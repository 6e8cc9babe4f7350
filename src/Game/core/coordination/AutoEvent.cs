namespace KelvorEngine;

/// <summary>An event with persistent subscribers and subscribers for the next firing only.</summary>
public class AutoEvent
{
    private Action? _onEvent;
    private Action? _onNextEvent;

    public event Action? _pOnEvent
    {
        add => AtomicSubscription.Add(ref _onEvent, value);
        remove => AtomicSubscription.Remove(ref _onEvent, value);
    }

    public event Action? _pOnNextEvent
    {
        add => AtomicSubscription.Add(ref _onNextEvent, value);
        remove => AtomicSubscription.Remove(ref _onNextEvent, value);
    }

    /// <summary>Calls the persistent subscribers, then those waiting for this firing (detached first).</summary>
    public void OnEvent()
    {
        _onEvent?.Invoke();
        if (_onNextEvent is null) return;
        Interlocked.Exchange(ref _onNextEvent, null)?.Invoke();
    }
}
