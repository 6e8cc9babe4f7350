namespace KelvorEngine;

/// <summary>An event with persistent subscribers and subscribers for the next firing only.</summary>
public class AutoEvent<TArg1, TArg2, TArg3, TArg4>
{
    private Action<TArg1, TArg2, TArg3, TArg4>? _onEvent;
    private Action<TArg1, TArg2, TArg3, TArg4>? _onNextEvent;

    public event Action<TArg1, TArg2, TArg3, TArg4>? _pOnEvent
    {
        add => AtomicSubscription.Add(ref _onEvent, value);
        remove => AtomicSubscription.Remove(ref _onEvent, value);
    }

    public event Action<TArg1, TArg2, TArg3, TArg4>? _pOnNextEvent
    {
        add => AtomicSubscription.Add(ref _onNextEvent, value);
        remove => AtomicSubscription.Remove(ref _onNextEvent, value);
    }

    /// <summary>Calls the persistent subscribers, then those waiting for this firing (detached first).</summary>
    public void OnEvent(TArg1 arg1, TArg2 arg2, TArg3 arg3, TArg4 arg4)
    {
        _onEvent?.Invoke(arg1, arg2, arg3, arg4);
        if (_onNextEvent is null) return;
        Interlocked.Exchange(ref _onNextEvent, null)?.Invoke(arg1, arg2, arg3, arg4);
    }
}
