/*
 * Gives callers one shared entry point that forwards downloads to a queue created in OnInitialise.
 * Until then, sends return -1, cancels and pauses are dropped, and every group counts as ended.
 * OnFrame drives the queue, whose events are relayed to this component's own subscribers.
 */
using KelvorEngine;

/// <summary>
/// The application's download queue: one <see cref="WebRequestQueue"/> named "GlobalDownloadQueue", stepped every
/// frame, running one request at a time unless told otherwise. Safe to use before its queue exists.
/// </summary>
public class GlobalDownloadQueue : KelvorMonoSingleton<GlobalDownloadQueue>
{
    public const string LOG_TAG = "[GlobalDownloadQueue] ";

    /// <summary>
    /// Copied into the queue only at initialisation or a singleton conflict, so a later edit alone
    /// changes nothing. Negative means no limit; with 0, the check "active &lt; 0" never passes, so
    /// only DownloadNow starts requests.
    /// </summary>
    [Pravok.Engine.Serialized] internal int _maxConcurrentDownloads = 1;

    private WebRequestQueue? _downloadQueue;
    /// <summary>
    /// Held here rather than on the queue, so handlers can subscribe before it exists.
    /// </summary>
    private Action<int>? _onDownloadStarted;
    private Action<int>? _onDownloadEnded;
    private Action? _onAllDownloadsEnded;

    public event Action<int>? _pOnDownloadStarted
    {
        add => AtomicSubscription.Add(ref _onDownloadStarted, value);
        remove => AtomicSubscription.Remove(ref _onDownloadStarted, value);
    }

    public event Action<int>? _pOnDownloadEnded
    {
        add => AtomicSubscription.Add(ref _onDownloadEnded, value);
        remove => AtomicSubscription.Remove(ref _onDownloadEnded, value);
    }

    public event Action? _pOnAllDownloadsEnded
    {
        add => AtomicSubscription.Add(ref _onAllDownloadsEnded, value);
        remove => AtomicSubscription.Remove(ref _onAllDownloadsEnded, value);
    }

    /// <summary>
    /// Returns the id that CancelDownload takes, or -1 for a null request.
    /// </summary>
    public int Download(DownloadRequest request, object? groupId = null) => _downloadQueue?.SendRequest(request, groupId) ?? -1;

    public int DownloadNext(DownloadRequest request, object? groupId = null) => _downloadQueue?.SendRequestNext(request, groupId) ?? -1;

    public int DownloadNow(DownloadRequest request, object? groupId = null) => _downloadQueue?.SendRequestNow(request, groupId) ?? -1;

    public void CancelDownload(int id) => _downloadQueue?.CancelRequest(id);

    /// <summary>
    /// A null group empties the whole queue, not just ungrouped requests.
    /// </summary>
    public void CancelDownloads(object? groupId = null) => _downloadQueue?.CancelRequests(groupId);

    public void PauseDownloads(bool wantPaused, object requester) => _downloadQueue?.PauseRequests(wantPaused, requester);

    public bool IsAllDownloadsEnded(object? groupId = null) => _downloadQueue?.IsAllResponsesReceived(groupId) ?? true;

    protected override void OnInitialise()
    {
        _downloadQueue = new WebRequestQueue("GlobalDownloadQueue");
        // The lambda reads the field on each call, so later subscribers are heard too.
        _downloadQueue._pOnRequestSent += id => _onDownloadStarted?.Invoke(id);
        _downloadQueue._pOnResponseReceived += id => _onDownloadEnded?.Invoke(id);
        _downloadQueue._pOnAllResponsesReceived += () => _onAllDownloadsEnded?.Invoke();
        _downloadQueue.SetMaxConcurrentDownloads(_maxConcurrentDownloads);
    }

    /// <summary>
    /// Keeps this instance, with its queued requests, and adopts the newcomer's limit: 1 here and 3
    /// there gives 3. The newcomer's whole scene object is destroyed.
    /// </summary>
    protected override bool OnResolveSingletonConflict(GlobalDownloadQueue newInstance)
    {
        _maxConcurrentDownloads = newInstance._maxConcurrentDownloads;
        _downloadQueue?.SetMaxConcurrentDownloads(_maxConcurrentDownloads);
        Destroy(newInstance.SceneObject);
        return true;
    }

    protected override void OnFrame() => _downloadQueue?.Update();
}
