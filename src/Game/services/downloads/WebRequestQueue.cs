using Pravok.Engine;

namespace KelvorEngine;

/// <summary>
/// Starts queued <see cref="IWebRequest"/>s in order, at most <see cref="SetMaxConcurrentDownloads"/> at a time, on
/// the owner's <see cref="Update"/>. Any number of requesters can hold it paused; a paused queue starts nothing but
/// lets running requests finish. It never retries: a request ends when it reports its result, success or not.
/// </summary>
public class WebRequestQueue
{
    public const string LOG_TAG = "[WebRequestQueue] ";

    private readonly ActionQueue _actionQueue;
    private readonly Func<bool> _canStartNextRequest;
    private readonly BooleanStateRequests _isPausedRequests;
    private int _maxConcurrent = 1;
    private bool _isPaused;

    private Action<int>? _onRequestSent;
    private Action<int>? _onResponseReceived;
    private Action? _onAllResponsesReceived;

    public WebRequestQueue(string name)
    {
        _actionQueue = new ActionQueue(name);
        _actionQueue._pOnActionStarted += id => _onRequestSent?.Invoke(id);
        _actionQueue._pOnActionEnded += id => _onResponseReceived?.Invoke(id);
        _actionQueue._pOnAllActionsEnded += () => _onAllResponsesReceived?.Invoke();
        _canStartNextRequest = () => _maxConcurrent < 0 || _actionQueue._pActiveCount < _maxConcurrent;
        _isPausedRequests = new BooleanStateRequests(state => _isPaused = state, () => _isPaused, false, BooleanStateRequests.ERequestField.SOURCE);
    }

    public event Action<int>? _pOnRequestSent
    {
        add => AtomicSubscription.Add(ref _onRequestSent, value);
        remove => AtomicSubscription.Remove(ref _onRequestSent, value);
    }

    public event Action<int>? _pOnResponseReceived
    {
        add => AtomicSubscription.Add(ref _onResponseReceived, value);
        remove => AtomicSubscription.Remove(ref _onResponseReceived, value);
    }

    public event Action? _pOnAllResponsesReceived
    {
        add => AtomicSubscription.Add(ref _onAllResponsesReceived, value);
        remove => AtomicSubscription.Remove(ref _onAllResponsesReceived, value);
    }

    /// <summary>Negative: no limit.</summary>
    public void SetMaxConcurrentDownloads(int maxConcurrent) => _maxConcurrent = maxConcurrent;

    public int SendRequest(IWebRequest request, object? groupId = null) => Add(request, groupId, ActionQueue.EActionStart.LAST);

    public int SendRequestNext(IWebRequest request, object? groupId = null) => Add(request, groupId, ActionQueue.EActionStart.NEXT);

    /// <summary>Starts the request at once, whatever the limit and the pause.</summary>
    public int SendRequestNow(IWebRequest request, object? groupId = null) => Add(request, groupId, ActionQueue.EActionStart.NOW);

    public void CancelRequest(int id) => _actionQueue.CancelAction(id);

    /// <summary>Cancels the group's requests; without a group, empties the whole queue. Requests already sent run on.</summary>
    public void CancelRequests(object? groupId = null)
    {
        if (groupId is null) _actionQueue.Reset();
        else _actionQueue.CancelActions(groupId);
    }

    public bool IsAllResponsesReceived(object? groupId = null) => _actionQueue.IsAllActionsEnded(groupId);

    public void PauseRequests(bool wantPaused, object requester) =>
        _isPausedRequests.RequestState(wantPaused, requester, BooleanStateRequests.DEFAULT_PRIORITY, true);

    public void Update()
    {
        if (!_isPaused) _actionQueue.DoActions(_canStartNextRequest);
    }

    private int Add(IWebRequest request, object? groupId, ActionQueue.EActionStart start)
    {
        if (request is null)
        {
            Log.Error(LOG_TAG + "Cannot queue a null request");
            return -1;
        }
        return _actionQueue.AddAction(request.Send, id => request._pOnResult += () => _actionQueue.OnActionComplete(id),
            isAsyncAction: true, name: request.ToString(), groupId: groupId, start: start);
    }
}
