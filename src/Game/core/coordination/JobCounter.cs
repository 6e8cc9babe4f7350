namespace KelvorEngine;

/// <summary>
/// Counts outstanding pieces of work. The on-begin callback runs when the count leaves zero; when it returns to zero
/// the one-shot callbacks handed to the begins since then run (detached first), then the on-end callback.
/// </summary>
public class JobCounter
{
    private int _count;
    private readonly Action? _onBegin;
    private readonly Action? _onEnd;
    private Action? _onNextEnd;

    public JobCounter(Action? onBegin, Action? onEnd)
    {
        _onBegin = onBegin;
        _onEnd = onEnd;
    }

    public JobCounter(Action? onEnd) : this(null, onEnd) { }

    public bool _pHasJobs => _count > 0;

    public void BeginJob(Action? onEnd = null)
    {
        if (_count == 0)
        {
            _onNextEnd = null;
            _onBegin?.Invoke();
        }
        if (onEnd is not null) _onNextEnd += onEnd;
        _count++;
    }

    /// <summary>An end without a matching begin is ignored.</summary>
    public void EndJob()
    {
        if (_count <= 0) return;
        _count--;
        if (_count != 0) return;
        // Detached first: a callback that begins a new job gathers its callbacks for the next busy period.
        var callbacks = _onNextEnd;
        _onNextEnd = null;
        callbacks?.Invoke();
        _onEnd?.Invoke();
    }
}
