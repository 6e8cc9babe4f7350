/*
 * Keeps a linked list of requests and recomputes the winning state from the whole list after each
 * effective change. Adding, removing, clearing and changing the default all end in Refresh, which
 * asks GetDesiredState for the result and compares it with the getter. FindMatch decides, by the
 * configured identity fields, whether a call concerns an existing request or a new one. There is
 * no locking, so calls must not overlap across threads.
 */
using Pravok.Engine;

/// <summary>
/// Arbitrates one on/off state among requests from several requesters. The request of highest priority wins (the
/// earliest of equals); when requests of the top priority disagree, <see cref="ResolveConflict"/> decides. The
/// winning state is pushed through the setter only when the getter reports something else.
/// </summary>
public class BooleanStateRequests
{
    public const string LOG_TAG = "[BooleanStateRequests] ";
    public const int DEFAULT_PRIORITY = 0;

    public delegate void DSetState(bool state);

    public delegate bool DGetState();

    /// <summary>Which fields identify a request when it is looked up.</summary>
    [Flags]
    public enum ERequestField
    {
        /// <summary>
        /// With no field compared, FindMatch returns the first request, so AddOrUpdate keeps
        /// overwriting a single entry.
        /// </summary>
        NULL = 0,
        SOURCE = 1,
        PRIORITY = 2,
        STATE = 4,
        DEFAULT_ID_FIELDS = SOURCE,
    }

    public class Request
    {
        public object? _source;
        public int _priority;
        public bool _state;
    }

    /// <summary>A named requester.</summary>
    public class Context
    {
        public readonly string _name;

        public Context() : this("Anon") { }

        public Context(string name)
        {
            _name = name;
        }

        public override string ToString() => _name;
    }

    protected DSetState? _setState;
    protected DGetState? _getState;
    protected bool _defaultState;
    protected ERequestField _requestIdFields;
    protected LinkedList<Request>? _requests;

    /// <summary>
    /// The fields are assigned before Reset because Reset refreshes at once: the getter, and
    /// possibly the setter, already run inside this constructor.
    /// </summary>
    public BooleanStateRequests(DSetState setState, DGetState getState, bool defaultState, ERequestField requestIdFields = ERequestField.SOURCE)
    {
        _setState = setState;
        _getState = getState;
        _defaultState = defaultState;
        _requestIdFields = requestIdFields;
        Reset();
    }

    /// <summary>
    /// Leaves the delegates and the list null and the identity fields at NULL. A missing list
    /// counts as empty, and AddOrUpdate creates it on demand.
    /// </summary>
    protected BooleanStateRequests() { }

    /// <summary>Adds or updates (<paramref name="wantRequest"/> true) or removes the matching request.</summary>
    public void RequestState(bool wantRequest, object? source, int priority, bool wantState)
    {
        if (wantRequest) AddOrUpdate(source, priority, wantState);
        else Remove(source, priority, wantState);
    }

    /// <summary>
    /// The default shows while no request exists, and also settles conflicts unless ResolveConflict
    /// is overridden.
    /// </summary>
    public void SetDefaultState(bool defaultState)
    {
        _defaultState = defaultState;
        Refresh();
    }

    public void Clear() => Reset();

    /// <summary>Calls <paramref name="action"/> for every request in order; it may remove the current one.</summary>
    public void ForEachStateRequest(Action<object, int, bool>? action)
    {
        if (action is null || _requests is null) return;
        var node = _requests.First;
        while (node is not null)
        {
            // Read before the callback, because LinkedList clears Next on a removed node and the
            // walk would end early.
            var next = node.Next;
            var request = node.Value;
            action(request._source!, request._priority, request._state);
            node = next;
        }
    }

    /// <summary>
    /// Receives the contested priority and runs on each refresh while the conflict lasts, not just
    /// when it arises.
    /// </summary>
    protected virtual bool ResolveConflict(int priority) => _defaultState;

    private void Reset()
    {
        _requests = new LinkedList<Request>();
        Refresh();
    }

    private void AddOrUpdate(object? source, int priority, bool state)
    {
        if (source is null)
        {
            Log.Error(LOG_TAG + "Can not add request with null source!");
            return;
        }
        _requests ??= new LinkedList<Request>();
        var match = FindMatch(source, priority, state);
        if (match is not null)
        {
            var request = match.Value;
            // Repeating an identical request skips the refresh, so it does not push the state
            // again if something else altered it meanwhile.
            bool changed = !ReferenceEquals(request._source, source) || request._priority != priority || request._state != state;
            request._source = source;
            request._priority = priority;
            request._state = state;
            if (changed) Refresh();
            return;
        }
        _requests.AddLast(new Request { _source = source, _priority = priority, _state = state });
        Refresh();
    }

    private void Remove(object? source, int priority, bool state)
    {
        // Only a warning, as the lookup can still succeed when SOURCE is not among the identity
        // fields.
        if (source is null) Log.Warning(LOG_TAG + "Removing request with null source!");
        var match = FindMatch(source, priority, state);
        if (match is null) return;
        _requests!.Remove(match);
        Refresh();
    }

    private LinkedListNode<Request>? FindMatch(object? source, int priority, bool state)
    {
        if (_requests is null) return null;
        for (var node = _requests.First; node is not null; node = node.Next)
        {
            var r = node.Value;
            // Sources match by reference, so two equal but separate strings or boxed values count
            // as different requesters.
            if ((_requestIdFields & ERequestField.SOURCE) != 0 && !ReferenceEquals(r._source, source)) continue;
            if ((_requestIdFields & ERequestField.PRIORITY) != 0 && r._priority != priority) continue;
            if ((_requestIdFields & ERequestField.STATE) != 0 && r._state != state) continue;
            return node;
        }
        return null;
    }

    private bool GetDesiredState()
    {
        if (_requests is null || _requests.Count == 0) return _defaultState;
        int best = int.MinValue;
        bool chosen = _defaultState;
        bool conflict = false;
        for (var node = _requests.First; node is not null; node = node.Next)
        {
            var r = node.Value;
            if (r._priority > best)
            {
                best = r._priority;
                chosen = r._state;
                // A higher priority voids a conflict found below it. For example, 5 off, 5 on, 7
                // on sets the conflict at the second request, clears it at the third and yields
                // on; without the third, ResolveConflict(5) decides.
                conflict = false;
            }
            else if (r._priority == best && r._state != chosen)
            {
                conflict = true;
            }
        }
        return conflict ? ResolveConflict(best) : chosen;
    }

    private void Refresh()
    {
        bool desired = GetDesiredState();
        bool current = _getState is not null && _getState();
        // Without a getter there is nothing to compare with, so each refresh calls the setter.
        if (_getState is null || current != desired) _setState?.Invoke(desired);
    }
}
