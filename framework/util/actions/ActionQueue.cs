using Forecourt.Engine;

namespace KeltraEngine;

/// <summary>
/// An ordered work queue of callbacks. The owner pumps it with one of the <c>DoActions</c> forms from its
/// per-frame step; a synchronous action is complete when its callback returns, an asynchronous one stays
/// active until the owner calls <see cref="OnActionComplete"/> with its id. An action whose callback throws
/// ends as cancelled (its ended event is raised) and the failure goes through <see cref="HookFailures"/>.
/// </summary>
public class ActionQueue
{
    public const string QUEUE_NAME_DEFAULT = "unnamed queue";
    public const string ACTION_NAME_DEFAULT = "unnamed action";

    sealed class Node
    {
        public readonly int _actionId;
        public Action? _action;
        public readonly bool _isAsync;
        public readonly string _name;
        public readonly object? _groupId;
        public EActionState _state = EActionState.NULL;

        public Node(int actionId, Action action, bool isAsync, string? name, object? groupId)
        {
            _actionId = actionId;
            _action = action;
            _isAsync = isAsync;
            _name = name ?? ACTION_NAME_DEFAULT;
            _groupId = groupId;
        }
    }

    // One counter for every queue, so an id names one action in the whole process.
    static readonly SimpleIntegerIdGenerator _sActionIdGenerator = new();
    static readonly Func<bool> _sAlwaysAllowed = static () => true;
    static readonly Func<float> _sRealtimeClock = static () => Time.RealtimeSinceStartup;

    internal static void ResetIds() => _sActionIdGenerator.Reset();

    readonly string _name;
    EActionRemovePolicy _removePolicy = EActionRemovePolicy.ON_ALL_ENDED;
    List<Node> _nodes = new();
    Dictionary<object, List<int>> _actionGroups = new();
    int _nextNode;
    int _numActive;

    Action<int>? _onActionStarted;
    Action<int>? _onActionEnded;
    Action? _onAllActionsEnded;

    public ActionQueue() : this(QUEUE_NAME_DEFAULT) { }

    public ActionQueue(string? name)
    {
        _name = name ?? QUEUE_NAME_DEFAULT;
        Reset();
    }

    public event Action<int> _pOnActionStarted { add => _onActionStarted += value; remove => _onActionStarted -= value; }
    public event Action<int> _pOnActionEnded { add => _onActionEnded += value; remove => _onActionEnded -= value; }
    public event Action _pOnAllActionsEnded { add => _onAllActionsEnded += value; remove => _onAllActionsEnded -= value; }

    public string _pName => _name;
    public string _pLogTag => "[ActionQueue:" + _name + "] ";
    public bool _pIsNextAction => _nextNode < _nodes.Count;
    public bool _pIsEmpty => _nextNode == _nodes.Count;
    public bool _pIsAllActionsEnded => _pIsEmpty && _numActive == 0;
    public int _pTotalCount => _nodes.Count;
    public int _pActiveCount => _numActive;

    public void SetActionRemovePolicy(EActionRemovePolicy removePolicy) => _removePolicy = removePolicy;

    /// <summary>Queues an action and returns its id, or -1 when there is no action.</summary>
    public int AddAction(Action? action, Action<int>? onActionAdded = null, bool isAsyncAction = false,
        string? name = null, object? groupId = null, EActionStart start = EActionStart.LAST)
    {
        if (action is null) return -1;

        int id = _sActionIdGenerator._pNew;
        var node = new Node(id, action, isAsyncAction, name, groupId);
        if (groupId is not null)
        {
            if (!_actionGroups.TryGetValue(groupId, out var ids))
                _actionGroups[groupId] = ids = new List<int>();
            ids.Add(id);
        }

        node._state = EActionState.WAITING;
        if (start == EActionStart.LAST) _nodes.Add(node);
        else _nodes.Insert(_nextNode, node);

        onActionAdded?.Invoke(id);
        // The added callback may already have cancelled or started it, and moved the queue past it.
        if (start == EActionStart.NOW && _nextNode < _nodes.Count && _nodes[_nextNode] == node) DoNextAction();
        return id;
    }

    /// <summary>The owner reports that an asynchronous action has finished.</summary>
    public void OnActionComplete(int actionId)
    {
        var node = FindNode(actionId);
        if (node is null)
        {
            Log.Warning(_pLogTag + "Failed to find action " + actionId);
            return;
        }
        // A late report for a cancelled action is normal.
        if (node._state == EActionState.ACTIVE) SetActionState(node, EActionState.COMPLETE);
        else if (node._state != EActionState.CANCELLED) LogUnexpectedState(node);
    }

    /// <summary>Starts waiting actions in order while the condition, asked before each start, allows.</summary>
    public void DoActions(Func<bool>? isNextActionAllowed = null)
    {
        isNextActionAllowed ??= _sAlwaysAllowed;
        while (_pIsNextAction && isNextActionAllowed()) DoNextAction();
    }

    /// <summary>Starts actions until <paramref name="maxActions"/> are active, counting those already running.</summary>
    public void DoActions(int maxActions)
    {
        // Counted here rather than through a condition delegate, so the per-frame pump allocates nothing.
        int asked = _numActive;
        while (_pIsNextAction && asked++ < maxActions) DoNextAction();
    }

    /// <summary>Starts actions while less than <paramref name="maxSeconds"/> have passed on the clock; the last one may run past it.</summary>
    public void DoActions(float maxSeconds, Func<float>? getSystemSeconds)
    {
        getSystemSeconds ??= _sRealtimeClock;
        float startSeconds = getSystemSeconds();
        while (_pIsNextAction && getSystemSeconds() - startSeconds < maxSeconds) DoNextAction();
    }

    /// <summary>Empties the queue without events or cancelling anything.</summary>
    public void Reset()
    {
        _nodes = new List<Node>();
        _actionGroups = new Dictionary<object, List<int>>();
        _nextNode = 0;
        _numActive = 0;
    }

    /// <summary>Cancels a waiting or active action: it ends now and is never started. An ended action is left as it is.</summary>
    public void CancelAction(int actionId)
    {
        var node = FindNode(actionId);
        if (node is not null) SetActionState(node, EActionState.CANCELLED);
    }

    public void CancelActions(object? groupId)
    {
        if (groupId is null || !_actionGroups.TryGetValue(groupId, out var ids)) return;
        // A snapshot: ending handlers may add to the group, and removal under ON_ONE_ENDED shrinks it.
        foreach (int id in ids.ToArray()) CancelAction(id);
    }

    /// <summary>Without a group, whether nothing is waiting or active; with one, whether every action of that group has ended.</summary>
    public bool IsAllActionsEnded(object? groupId = null)
    {
        if (groupId is null) return _pIsAllActionsEnded;
        if (!_actionGroups.TryGetValue(groupId, out var ids)) return true;
        foreach (int id in ids)
        {
            var node = FindNode(id);
            if (node is not null && !IsEnded(node._state)) return false;
        }
        return true;
    }

    internal EActionState GetActionState(int actionId) => FindNode(actionId)?._state ?? EActionState.NULL;

    static bool IsEnded(EActionState state) => state is EActionState.COMPLETE or EActionState.CANCELLED;

    Node? FindNode(int actionId)
    {
        foreach (var node in _nodes)
            if (node._actionId == actionId) return node;
        return null;
    }

    void DoNextAction()
    {
        var node = _nodes[_nextNode++];
        // A cancelled action is skipped silently: its ended event was raised when it was cancelled.
        if (node._state == EActionState.WAITING) StartNode(node);
        else if (node._state != EActionState.CANCELLED) LogUnexpectedState(node);
    }

    void LogUnexpectedState(Node node) => Log.Error(_pLogTag + "Unexpected action state: " + node._state);

    void StartNode(Node node)
    {
        var nodes = _nodes;
        SetActionState(node, EActionState.ACTIVE);
        // A start handler may already have cancelled or completed it; its callback is then released.
        var action = node._action;
        if (node._state != EActionState.ACTIVE || action is null) return;
        try
        {
            action();
        }
        catch (Exception e) when (e is not HookException)
        {
            // The states have no failed state: a throwing action ends as cancelled, so its queue can still end.
            if (ReferenceEquals(nodes, _nodes)) SetActionState(node, EActionState.CANCELLED);
            HookFailures.Report("the queue", _pLogTag + $"Action '{node._name}'", e);
            return;
        }
        // After a Reset inside the callback the node no longer belongs to this queue's counts.
        if (!node._isAsync && node._state == EActionState.ACTIVE && ReferenceEquals(nodes, _nodes))
            SetActionState(node, EActionState.COMPLETE);
    }

    void SetActionState(Node node, EActionState state)
    {
        // Ended is final: a second cancel or completion must not raise the ended event again.
        if (node._state == state || IsEnded(node._state)) return;
        if (node._state == EActionState.ACTIVE) _numActive--;
        node._state = state;
        if (state == EActionState.ACTIVE)
        {
            _numActive++;
            _onActionStarted?.Invoke(node._actionId);
        }
        else if (IsEnded(state))
        {
            OnNodeEnded(node);
        }
    }

    void OnNodeEnded(Node node)
    {
        node._action = null;
        _onActionEnded?.Invoke(node._actionId);

        if (_removePolicy == EActionRemovePolicy.ON_ONE_ENDED) RemoveNode(node);
        // Cancelled actions ahead would only be skipped; stepping over them now lets the queue see it has drained.
        while (_nextNode < _nodes.Count && _nodes[_nextNode]._state == EActionState.CANCELLED) _nextNode++;

        if (!_pIsAllActionsEnded) return;
        _onAllActionsEnded?.Invoke();
        // Actions that an all-ended handler queued must survive the reset.
        if (_removePolicy == EActionRemovePolicy.ON_ALL_ENDED && _pIsAllActionsEnded) Reset();
    }

    void RemoveNode(Node node)
    {
        int index = _nodes.IndexOf(node);
        if (index < 0) return;
        _nodes.RemoveAt(index);
        if (index < _nextNode) _nextNode--;

        // Removed ids count as ended, so the group list can let them go; an emptied group is as good as unused.
        if (node._groupId is not null && _actionGroups.TryGetValue(node._groupId, out var ids))
        {
            ids.Remove(node._actionId);
            if (ids.Count == 0) _actionGroups.Remove(node._groupId);
        }
    }
}
