using Pravok.Engine;

namespace KelvorEngine;

/// <summary>
/// Runs callbacks one after another in queue order. A synchronous action ends when it returns; an asynchronous one
/// stays active until <see cref="OnActionComplete"/>. The owner decides when and how many start (all, up to a
/// number active, or within a time budget). The remove policy says whether ended actions are dropped one by one,
/// all at once when everything has ended, or never.
/// </summary>
public sealed class ActionQueue
{
    public const string LOG_TAG = "[ActionQueue] ";
    public const string QUEUE_NAME_DEFAULT = "unnamed queue";
    public const string ACTION_NAME_DEFAULT = "unnamed action";

    public enum EActionState
    {
        NULL = 0,
        WAITING = 1,
        ACTIVE = 2,
        COMPLETE = 3,
        CANCELLED = 4,
    }

    public enum EActionStart
    {
        /// <summary>Append.</summary>
        LAST = 0,

        /// <summary>Insert before the next waiting action.</summary>
        NEXT = 1,

        /// <summary>Insert before the next waiting action and start at once.</summary>
        NOW = 2,
    }

    public enum EActionRemovePolicy
    {
        ON_ALL_ENDED = 0,
        ON_ONE_ENDED = 1,
        UNMANAGED = 2,
    }

    internal sealed class Node
    {
        public int _actionId;
        public Action? _action;
        public bool _isAsync;
        public string _name = ACTION_NAME_DEFAULT;
        public EActionState _state = EActionState.NULL;
    }

    // Shared by every queue, so ids are unique across the run.
    private static readonly SimpleIntegerIdGenerator _sActionIdGenerator = new();

    private readonly string _name;
    private readonly string _logTag;
    private EActionRemovePolicy _removePolicy = EActionRemovePolicy.ON_ALL_ENDED;
    private List<Node>? _nodes;
    private int _nextNode;
    private Dictionary<object, List<int>> _actionGroups = new();
    private int _numActive;

    private Action<int>? _onActionStarted;
    private Action<int>? _onActionEnded;
    private Action? _onAllActionsEnded;

    public ActionQueue() : this(QUEUE_NAME_DEFAULT) { }

    public ActionQueue(string name)
    {
        _name = name;
        _logTag = "[ActionQueue:" + name + "] ";
        Reset();
    }

    public event Action<int>? _pOnActionStarted
    {
        add => AtomicSubscription.Add(ref _onActionStarted, value);
        remove => AtomicSubscription.Remove(ref _onActionStarted, value);
    }

    public event Action<int>? _pOnActionEnded
    {
        add => AtomicSubscription.Add(ref _onActionEnded, value);
        remove => AtomicSubscription.Remove(ref _onActionEnded, value);
    }

    public event Action? _pOnAllActionsEnded
    {
        add => AtomicSubscription.Add(ref _onAllActionsEnded, value);
        remove => AtomicSubscription.Remove(ref _onAllActionsEnded, value);
    }

    public string _pName => _name;

    /// <summary>No node is left to start.</summary>
    public bool _pIsEmpty => _nodes is null || _nextNode >= _nodes.Count;

    public bool _pIsAllActionsEnded => _pIsEmpty && _numActive == 0;

    public int _pTotalCount => _nodes?.Count ?? 0;

    public int _pActiveCount => _numActive;

    /// <summary>Drops every action and group; the remove policy and the subscribers stay.</summary>
    public void Reset()
    {
        _nodes = new List<Node>();
        _actionGroups = new Dictionary<object, List<int>>();
        _nextNode = 0;
        _numActive = 0;
    }

    public void SetActionRemovePolicy(EActionRemovePolicy policy) => _removePolicy = policy;

    /// <summary>Queues <paramref name="action"/> and returns its id; -1 for a null action.</summary>
    public int AddAction(Action? action, Action<int>? onActionAdded = null, bool isAsyncAction = false, string? name = null,
        object? groupId = null, EActionStart start = EActionStart.LAST)
    {
        if (action is null || _nodes is null) return -1;
        int id = _sActionIdGenerator._pNew;
        var node = new Node { _actionId = id, _action = action, _isAsync = isAsyncAction, _name = name ?? ACTION_NAME_DEFAULT };
        if (groupId is not null)
        {
            if (!_actionGroups.TryGetValue(groupId, out var ids))
            {
                ids = new List<int>();
                _actionGroups.Add(groupId, ids);
            }
            ids.Add(id);
        }
        SetState(node, EActionState.WAITING);
        if (start == EActionStart.LAST) _nodes.Add(node);
        else _nodes.Insert(Math.Min(_nextNode, _nodes.Count), node);
        onActionAdded?.Invoke(id);
        if (start == EActionStart.NOW) StartNextNode();
        return id;
    }

    /// <summary>Reported by the owner when an asynchronous action has done its work.</summary>
    public void OnActionComplete(int actionId)
    {
        var node = FindNode(actionId);
        if (node is null)
        {
            Log.Warning(_logTag + "Failed to find action " + actionId);
            return;
        }
        switch (node._state)
        {
            case EActionState.ACTIVE:
                SetState(node, EActionState.COMPLETE);
                break;
            case EActionState.CANCELLED:
                break;
            default:
                Log.Error(_logTag + "Unexpected action state: " + node._state);
                break;
        }
    }

    /// <summary>Starts actions while there are any and <paramref name="isNextActionAllowed"/> (asked before each) allows.</summary>
    public void DoActions(Func<bool>? isNextActionAllowed = null)
    {
        while (!_pIsEmpty && (isNextActionAllowed is null || isNextActionAllowed())) StartNextNode();
    }

    /// <summary>Starts actions until <paramref name="maxActions"/> are active (counting those active on entry).</summary>
    public void DoActions(int maxActions)
    {
        int counter = _numActive;
        while (!_pIsEmpty)
        {
            if (counter++ >= maxActions) break;
            StartNextNode();
        }
    }

    /// <summary>Starts actions while less than <paramref name="maxSeconds"/> have passed on the given clock.</summary>
    public void DoActions(float maxSeconds, Func<float> getSystemSeconds)
    {
        ArgumentNullException.ThrowIfNull(getSystemSeconds);
        float startTime = getSystemSeconds();
        while (!_pIsEmpty && getSystemSeconds() - startTime < maxSeconds) StartNextNode();
    }

    public void CancelAction(int actionId)
    {
        var node = FindNode(actionId);
        // Only waiting and active actions can be cancelled; an ended one must not end twice.
        if (node is not null && (node._state == EActionState.WAITING || node._state == EActionState.ACTIVE))
            SetState(node, EActionState.CANCELLED);
    }

    public void CancelActions(object? groupId)
    {
        if (groupId is null || !_actionGroups.TryGetValue(groupId, out var ids)) return;
        for (int i = 0; i < ids.Count; i++) CancelAction(ids[i]);
    }

    /// <summary>Whether every action of the group still in the queue has ended; a null group asks of the whole queue.</summary>
    public bool IsAllActionsEnded(object? groupId)
    {
        if (groupId is null) return _pIsAllActionsEnded;
        if (!_actionGroups.TryGetValue(groupId, out var ids)) return true;
        for (int i = 0; i < ids.Count; i++)
        {
            var node = FindNode(ids[i]);
            if (node is not null && node._state != EActionState.COMPLETE && node._state != EActionState.CANCELLED) return false;
        }
        return true;
    }

    private Node? FindNode(int actionId)
    {
        if (_nodes is null) return null;
        for (int i = 0; i < _nodes.Count; i++)
            if (_nodes[i]._actionId == actionId) return _nodes[i];
        return null;
    }

    private void StartNextNode()
    {
        var node = _nodes is not null && _nextNode < _nodes.Count ? _nodes[_nextNode] : null;
        _nextNode++;
        if (node is null)
        {
            Log.Error(_logTag + "Null node!");
            return;
        }
        switch (node._state)
        {
            case EActionState.WAITING:
                SetState(node, EActionState.ACTIVE);
                node._action?.Invoke();
                // Still active unless the action cancelled itself meanwhile.
                if (!node._isAsync && node._state == EActionState.ACTIVE) SetState(node, EActionState.COMPLETE);
                break;
            case EActionState.CANCELLED:
                break;
            default:
                Log.Error(_logTag + "Unexpected action state: " + node._state);
                break;
        }
    }

    private void SetState(Node node, EActionState state)
    {
        if (node._state == state) return;
        var previous = node._state;
        node._state = state;
        if (previous == EActionState.ACTIVE) _numActive--;

        if (state == EActionState.ACTIVE)
        {
            _numActive++;
            _onActionStarted?.Invoke(node._actionId);
            return;
        }
        if (state != EActionState.COMPLETE && state != EActionState.CANCELLED) return;

        node._action = null;
        _onActionEnded?.Invoke(node._actionId);
        if (_pIsAllActionsEnded)
        {
            _onAllActionsEnded?.Invoke();
            // A listener may have queued (or even started) more work; clearing then would drop it.
            if (_removePolicy == EActionRemovePolicy.ON_ALL_ENDED && _pIsAllActionsEnded) Reset();
        }
        if (_removePolicy == EActionRemovePolicy.ON_ONE_ENDED) RemoveNode(node);
    }

    private void RemoveNode(Node node)
    {
        if (_nodes is null) return;
        int index = _nodes.IndexOf(node);
        if (index < 0) return;
        _nodes.RemoveAt(index);
        // Keep the cursor on the same waiting node.
        if (index < _nextNode) _nextNode--;
    }
}
