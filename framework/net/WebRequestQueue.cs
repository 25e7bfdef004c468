using Forecourt.Engine;

namespace KeltraEngine;

/// <summary>
/// Sends web requests in order, at most <see cref="_pMaxConcurrent"/> at a time (negative: no limit). Each
/// request is one asynchronous action of an <see cref="ActionQueue"/>, in flight from its send until its
/// result. The owner calls <see cref="Update"/> once a frame; pausing stops new sends, not those in flight.
/// </summary>
/// <remarks>
/// The queue listens to a request's result once per send and stops listening when the action ends (result,
/// cancel), so a request sent again never reports an old id. A place is freed only when its request ends, so
/// no more than the limit ever run at once; one that gives no result within <see cref="_requestDeadline"/>
/// seconds of unscaled time is named in a warning, once, and keeps its place.
/// </remarks>
public sealed class WebRequestQueue
{
    public const string LOG_TAG = "[WebRequestQueue] ";
    public const float DEFAULT_REQUEST_DEADLINE = 300f;

    sealed class InFlight(int id, IWebRequest request)
    {
        public readonly int Id = id;
        public readonly IWebRequest Request = request;
        public Action? OnResult;
        public double Deadline;
        public bool Warned;
    }

    readonly ActionQueue _actionQueue;
    readonly Func<bool> _canStartNextRequest;
    readonly BooleanStateRequests _isPausedRequests;
    readonly List<InFlight> _inFlight = new();
    int _maxConcurrent = 1;
    bool _isPaused;

    /// <summary>Seconds a sent request may go without a result before a warning names it; negative for none.</summary>
    public float _requestDeadline = DEFAULT_REQUEST_DEADLINE;

    Action<int>? _onRequestSent;
    Action<int>? _onResponseReceived;
    Action? _onAllResponsesReceived;

    public WebRequestQueue(string? name)
    {
        _actionQueue = new ActionQueue(name);
        _actionQueue._pOnActionStarted += id => _onRequestSent?.Invoke(id);
        _actionQueue._pOnActionEnded += OnActionEnded;
        _actionQueue._pOnAllActionsEnded += () => _onAllResponsesReceived?.Invoke();
        _canStartNextRequest = () => _maxConcurrent < 0 || _actionQueue._pActiveCount < _maxConcurrent;
        _isPausedRequests = new BooleanStateRequests(paused => _isPaused = paused, () => _isPaused, false, BooleanStateRequests.ERequestField.SOURCE);
    }

    public event Action<int> _pOnRequestSent { add => _onRequestSent += value; remove => _onRequestSent -= value; }
    public event Action<int> _pOnResponseReceived { add => _onResponseReceived += value; remove => _onResponseReceived -= value; }
    public event Action _pOnAllResponsesReceived { add => _onAllResponsesReceived += value; remove => _onAllResponsesReceived -= value; }

    public int _pMaxConcurrent => _maxConcurrent;
    public bool _pIsPaused => _isPaused;
    public int _pInFlightCount => _inFlight.Count;
    public string _pName => _actionQueue._pName;

    public void SetMaxConcurrentDownloads(int maxConcurrent) => _maxConcurrent = maxConcurrent;

    public int SendRequest(IWebRequest request, object? groupId = null) => Add(request, groupId, EActionStart.LAST);

    public int SendRequestNext(IWebRequest request, object? groupId = null) => Add(request, groupId, EActionStart.NEXT);

    /// <summary>Sends at once, inside the call, even while others are in flight or the queue is paused.</summary>
    public int SendRequestNow(IWebRequest request, object? groupId = null) => Add(request, groupId, EActionStart.NOW);

    int Add(IWebRequest? request, object? groupId, EActionStart start)
    {
        if (request is null) return -1;
        int id = -1;
        return _actionQueue.AddAction(() => Send(id, request), onActionAdded: added => id = added, isAsyncAction: true,
            name: request.ToString(), groupId: groupId, start: start);
    }

    void Send(int id, IWebRequest request)
    {
        var entry = new InFlight(id, request) { Deadline = _requestDeadline < 0f ? double.MaxValue : Time.UnscaledElapsed + _requestDeadline };
        entry.OnResult = () => _actionQueue.OnActionComplete(entry.Id);
        request._pOnResult += entry.OnResult;
        _inFlight.Add(entry);
        request.Send();
    }

    void OnActionEnded(int id)
    {
        for (int i = 0; i < _inFlight.Count; i++)
        {
            if (_inFlight[i].Id != id) continue;
            Forget(i);
            break;
        }
        _onResponseReceived?.Invoke(id);
    }

    void Forget(int index)
    {
        var entry = _inFlight[index];
        _inFlight.RemoveAt(index);
        entry.Request._pOnResult -= entry.OnResult;
    }

    public void CancelRequest(int downloadId) => _actionQueue.CancelAction(downloadId);

    /// <summary>Cancels a group's requests; with no group forgets every waiting and sent request, without events.</summary>
    public void CancelRequests(object? groupId)
    {
        if (groupId is not null)
        {
            _actionQueue.CancelActions(groupId);
            return;
        }
        _actionQueue.Reset();
        for (int i = _inFlight.Count - 1; i >= 0; i--) Forget(i);
    }

    public bool IsAllResponsesReceived(object? groupId) => _actionQueue.IsAllActionsEnded(groupId);

    public void PauseRequests(bool wantPaused, object requester) => _isPausedRequests.RequestState(wantPaused, requester, 0, true);

    /// <summary>Warns of requests past their deadline, then, unless paused, sends while the limit allows.</summary>
    public void Update()
    {
        double now = Time.UnscaledElapsed;
        foreach (var entry in _inFlight)
        {
            if (entry.Warned || now < entry.Deadline) continue;
            entry.Warned = true;
            // Its transfer may still be running: freeing the place would let more than the limit run at once.
            Log.Warning(LOG_TAG + "A request gave no result within " + _requestDeadline + " seconds; it keeps its place in [" + _pName + "] until it ends: " + entry.Request);
        }
        if (!_isPaused) _actionQueue.DoActions(_canStartNextRequest);
    }
}
