namespace KeltraEngine;

/// <summary>
/// A count of asynchronous jobs in progress (screens tweening, templates loading). <see cref="_onBegin"/> runs
/// when the first job of a round begins, <see cref="_onEnd"/> every time the count falls back to 0, after the
/// one-shot callbacks handed to <see cref="BeginJob"/> during that round.
/// </summary>
public sealed class JobCounter
{
    public const string LOG_TAG = "[JobCounter] ";

    int _count;
    readonly Action? _onBegin;
    readonly Action? _onEnd;
    Action? _onNextEnd;

    public JobCounter(Action? onBegin, Action? onEnd)
    {
        _onBegin = onBegin;
        _onEnd = onEnd;
    }

    public JobCounter(Action? onEnd) : this(null, onEnd) { }

    public bool _pHasJobs => _count > 0;

    public int _pCount => _count;

    public void BeginJob(Action? onEnd = null)
    {
        if (_count == 0)
        {
            // A new round: callbacks left over from an earlier one never run.
            _onNextEnd = null;
            if (_onBegin is not null) Callbacks.Invoke(_onBegin, LOG_TAG);
        }
        if (onEnd is not null) _onNextEnd += onEnd;
        _count++;
    }

    /// <summary>Ends one job; the last one runs the round's one-shot callbacks, then the end action. Extra ends are ignored.</summary>
    public void EndJob()
    {
        if (_count <= 0) return;
        if (--_count > 0) return;
        var next = _onNextEnd;
        _onNextEnd = null;
        Callbacks.InvokeEach(next, LOG_TAG);
        if (_onEnd is not null) Callbacks.Invoke(_onEnd, LOG_TAG);
    }
}
