using Forecourt.Engine;

namespace KeltraEngine;

/// <summary>
/// A boolean state decided by requests from sources, each with a priority: the highest priority wins, a tie
/// at the top with different states goes to <see cref="ResolveConflict"/> (the default state in the base),
/// and with no requests the default state holds. The setter runs only when the decided state differs from
/// the actual one. Several independent blockers (of the back button, of a queue ...) can overlap this way.
/// </summary>
public class BooleanStateRequests
{
    public const string LOG_TAG = "[BooleanStateRequests] ";
    public const int DEFAULT_PRIORITY = 0;

    [Flags]
    public enum ERequestField
    {
        NULL = 0,
        SOURCE = 1,
        PRIORITY = 2,
        STATE = 4,
        DEFAULT_ID_FIELDS = SOURCE,
    }

    public sealed class Request(object? source, int priority, bool state)
    {
        public object? _source = source;
        public int _priority = priority;
        public bool _state = state;
    }

    /// <summary>A readable request source.</summary>
    public sealed class Context
    {
        public string _name;

        public Context() => _name = "Anon";

        public Context(string name) => _name = name;

        public override string ToString() => _name;
    }

    public delegate void DSetState(bool state);
    public delegate bool DGetState();

    readonly DSetState? _setState;
    readonly DGetState? _getState;
    bool _defaultState;
    readonly ERequestField _requestIdFields;
    LinkedList<Request>? _requests;

    /// <summary>Stores nothing; the request list exists only after <see cref="Clear"/>.</summary>
    public BooleanStateRequests() { }

    public BooleanStateRequests(DSetState setState, DGetState getState, bool defaultState, ERequestField requestIdFields = ERequestField.DEFAULT_ID_FIELDS)
    {
        _setState = setState;
        _getState = getState;
        _defaultState = defaultState;
        _requestIdFields = requestIdFields;
        Clear();
    }

    public int _pRequestCount => _requests?.Count ?? 0;

    public void SetDefaultState(bool defaultState)
    {
        _defaultState = defaultState;
        Refresh();
    }

    public void Clear()
    {
        _requests = new LinkedList<Request>();
        Refresh();
    }

    /// <summary>Adds or updates (<paramref name="wantRequest"/> true) or removes the request that matches on the identifying fields.</summary>
    public void RequestState(bool wantRequest, object? source, int priority, bool wantState)
    {
        if (wantRequest)
        {
            if (source is null)
            {
                Log.Error(LOG_TAG + "Can not add request with null source!");
                return;
            }
            _requests ??= new LinkedList<Request>();
            var found = FindRequest(source, priority, wantState);
            if (found is not null)
            {
                bool changed = found._source != source || found._state != wantState || found._priority != priority;
                found._source = source;
                found._state = wantState;
                found._priority = priority;
                if (changed) Refresh();
                return;
            }
            _requests.AddLast(new Request(source, priority, wantState));
            Refresh();
            return;
        }

        if (source is null) Log.Warning(LOG_TAG + "Removing request with null source!");
        var match = FindRequest(source, priority, wantState);
        if (match is null) return;
        _requests!.Remove(match);
        Refresh();
    }

    public void ForEachStateRequest(Action<object?, int, bool>? action)
    {
        if (action is null || _requests is null) return;
        for (var node = _requests.First; node is not null;)
        {
            var next = node.Next; // read first: the action may remove this request
            action(node.Value._source, node.Value._priority, node.Value._state);
            node = next;
        }
    }

    /// <summary>The state when requests tie at the top with different states.</summary>
    public virtual bool ResolveConflict(int priority) => _defaultState;

    Request? FindRequest(object? source, int priority, bool state)
    {
        if (_requests is null) return null;
        foreach (var r in _requests)
        {
            if ((_requestIdFields & ERequestField.SOURCE) != 0 && !ReferenceEquals(r._source, source)) continue;
            if ((_requestIdFields & ERequestField.PRIORITY) != 0 && r._priority != priority) continue;
            if ((_requestIdFields & ERequestField.STATE) != 0 && r._state != state) continue;
            return r;
        }
        return null;
    }

    public bool GetDesiredState() => GetDesiredState(isRefreshing: false);

    bool GetDesiredState(bool isRefreshing)
    {
        if (_requests is null || _requests.Count == 0) return _defaultState;
        bool result = _defaultState, conflict = false, removed = false;
        long highest = long.MinValue;
        for (var node = _requests.First; node is not null;)
        {
            var next = node.Next;
            var r = node.Value;
            if (r._source is null)
            {
                _requests.Remove(node);
                removed = true;
            }
            else if (r._priority > highest)
            {
                result = r._state;
                highest = r._priority;
                conflict = false;
            }
            else if (r._priority == highest && r._state != result)
            {
                conflict = true;
            }
            node = next;
        }
        if (conflict) result = ResolveConflict((int)highest);
        if (removed && !isRefreshing) Refresh();
        return result;
    }

    void Refresh()
    {
        bool desired = GetDesiredState(isRefreshing: true);
        if (_getState is null || _setState is null) return;
        if (_getState() != desired) _setState(desired);
    }
}
