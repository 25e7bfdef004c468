using Forecourt.Engine;

namespace KeltraEngine;

/// <summary>
/// The subscriber lists of an <see cref="AutoEvent"/>: kept subscribers, called at every raise in the order they
/// subscribed, and one-shot subscribers, called at the next raise only. A subscriber that throws goes through
/// <see cref="HookFailures"/> and the others still run, so a one-shot list is always used up.
/// </summary>
public abstract class AutoEventBase<TDelegate> where TDelegate : Delegate
{
    /// <summary>How one raise calls one subscriber with its arguments.</summary>
    protected interface ICall
    {
        void Invoke(TDelegate subscriber);
    }

    protected TDelegate? _onEvent;
    protected TDelegate? _onNextEvent;

    public bool _pHasSubscribers => _onEvent is not null || _onNextEvent is not null;

    /// <summary>Kept subscribers, then the one-shot ones; those subscribing to the next raise meanwhile wait for it.</summary>
    protected void Raise<TCall>(TCall call) where TCall : struct, ICall
    {
        CallEach(_onEvent, call);
        var next = _onNextEvent;
        _onNextEvent = null;
        CallEach(next, call);
    }

    static void CallEach<TCall>(TDelegate? subscribers, TCall call) where TCall : struct, ICall
    {
        if (subscribers is null) return;
        foreach (var subscriber in Delegate.EnumerateInvocationList(subscribers))
        {
            try
            {
                call.Invoke(subscriber);
            }
            catch (Exception e) when (e is not HookException)
            {
                HookFailures.Report(subscriber, "[AutoEvent] Subscriber", e);
            }
        }
    }
}
