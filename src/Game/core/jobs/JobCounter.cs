namespace KelvorEngine;

/// <summary>
/// Counts outstanding jobs. The first begin of a busy period calls the begin callback; the last end calls
/// the one-shot callbacks handed to the begins of that period, then the end callback.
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

    public void EndJob()
    {
        if (_count <= 0) return;
        _count--;
        if (_count > 0) return;
        // Detached first: a callback that begins a new job starts a fresh period with its own list.
        var oneShots = _onNextEnd;
        _onNextEnd = null;
        oneShots?.Invoke();
        _onEnd?.Invoke();
    }
}
