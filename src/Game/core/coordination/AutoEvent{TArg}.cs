namespace KelvorEngine;

/// <summary>An event with persistent subscribers and subscribers for the next firing only.</summary>
public class AutoEvent<TArg>
{
    private Action<TArg>? _onEvent;
    private Action<TArg>? _onNextEvent;

    public event Action<TArg>? _pOnEvent
    {
        add => AtomicSubscription.Add(ref _onEvent, value);
        remove => AtomicSubscription.Remove(ref _onEvent, value);
    }

    public event Action<TArg>? _pOnNextEvent
    {
        add => AtomicSubscription.Add(ref _onNextEvent, value);
        remove => AtomicSubscription.Remove(ref _onNextEvent, value);
    }

    /// <summary>Calls the persistent subscribers, then those waiting for this firing (detached first).</summary>
    public void OnEvent(TArg arg)
    {
        _onEvent?.Invoke(arg);
        if (_onNextEvent is null) return;
        Interlocked.Exchange(ref _onNextEvent, null)?.Invoke(arg);
    }
}
