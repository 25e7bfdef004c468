/*
 * Wraps the two delegate lists of the base class in typed events, one class for each number of
 * arguments from none to four. Subscribing through either event changes a base field, and OnEvent
 * packs its arguments into a small Call struct and hands it to the base's Raise, which passes each
 * subscriber in turn to Call.Invoke. Raise runs the kept list first, then empties the one-shot
 * list before running what it held. With no subscribers a raise does nothing.
 */
namespace KeltraEngine;

/// <summary>An event without arguments, with kept and one-shot subscribers (see <see cref="AutoEventBase{TDelegate}"/>).</summary>
public sealed class AutoEvent : AutoEventBase<Action>
{
    /// <summary>
    /// Raise takes the call as a struct type parameter, so it is neither boxed nor wrapped in a
    /// closure for each raise.
    /// </summary>
    readonly struct Call : ICall
    {
        public void Invoke(Action subscriber) => subscriber();
    }

    public event Action _pOnEvent
    {
        // Delegates are immutable, so a handler added or removed during a raise leaves the kept
        // list being run unchanged: the added one waits for the next raise, the removed one may
        // still be called in this one.
        add => _onEvent += value;
        remove => _onEvent -= value;
    }

    /// <summary>Called at the next raise only.</summary>
    public event Action _pOnNextEvent
    {
        add => _onNextEvent += value;
        // Has no effect once the raise has taken the list, since the field is null by then.
        remove => _onNextEvent -= value;
    }

    public void OnEvent() => Raise(new Call());
}

/// <summary>The one-argument <see cref="AutoEvent"/>.</summary>
public sealed class AutoEvent<TArg> : AutoEventBase<Action<TArg>>
{
    /// <summary>
    /// Holds the argument for the length of one raise, so every subscriber gets the same value.
    /// </summary>
    readonly struct Call(TArg arg) : ICall
    {
        public void Invoke(Action<TArg> subscriber) => subscriber(arg);
    }

    public event Action<TArg> _pOnEvent
    {
        add => _onEvent += value;
        remove => _onEvent -= value;
    }

    /// <summary>Called at the next raise only.</summary>
    public event Action<TArg> _pOnNextEvent
    {
        // Raise reads this field after the kept subscribers have run, so a handler that a kept
        // subscriber adds here is called in the same raise; one added by a one-shot subscriber
        // waits for the next.
        add => _onNextEvent += value;
        remove => _onNextEvent -= value;
    }

    public void OnEvent(TArg arg) => Raise(new Call(arg));
}

/// <summary>The two-argument <see cref="AutoEvent"/>.</summary>
public sealed class AutoEvent<TArg1, TArg2> : AutoEventBase<Action<TArg1, TArg2>>
{
    readonly struct Call(TArg1 arg1, TArg2 arg2) : ICall
    {
        public void Invoke(Action<TArg1, TArg2> subscriber) => subscriber(arg1, arg2);
    }

    public event Action<TArg1, TArg2> _pOnEvent
    {
        add => _onEvent += value;
        // Takes out one matching entry, the last: a handler added twice is still called once per
        // raise after one removal.
        remove => _onEvent -= value;
    }

    /// <summary>Called at the next raise only.</summary>
    public event Action<TArg1, TArg2> _pOnNextEvent
    {
        add => _onNextEvent += value;
        remove => _onNextEvent -= value;
    }

    public void OnEvent(TArg1 arg1, TArg2 arg2) => Raise(new Call(arg1, arg2));
}

/// <summary>The three-argument <see cref="AutoEvent"/>.</summary>
public sealed class AutoEvent<TArg1, TArg2, TArg3> : AutoEventBase<Action<TArg1, TArg2, TArg3>>
{
    readonly struct Call(TArg1 arg1, TArg2 arg2, TArg3 arg3) : ICall
    {
        public void Invoke(Action<TArg1, TArg2, TArg3> subscriber) => subscriber(arg1, arg2, arg3);
    }

    public event Action<TArg1, TArg2, TArg3> _pOnEvent
    {
        add => _onEvent += value;
        remove => _onEvent -= value;
    }

    /// <summary>Called at the next raise only.</summary>
    public event Action<TArg1, TArg2, TArg3> _pOnNextEvent
    {
        add => _onNextEvent += value;
        remove => _onNextEvent -= value;
    }

    public void OnEvent(TArg1 arg1, TArg2 arg2, TArg3 arg3) => Raise(new Call(arg1, arg2, arg3));
}

/// <summary>The four-argument <see cref="AutoEvent"/>.</summary>
public sealed class AutoEvent<TArg1, TArg2, TArg3, TArg4> : AutoEventBase<Action<TArg1, TArg2, TArg3, TArg4>>
{
    readonly struct Call(TArg1 arg1, TArg2 arg2, TArg3 arg3, TArg4 arg4) : ICall
    {
        public void Invoke(Action<TArg1, TArg2, TArg3, TArg4> subscriber) => subscriber(arg1, arg2, arg3, arg4);
    }

    public event Action<TArg1, TArg2, TArg3, TArg4> _pOnEvent
    {
        add => _onEvent += value;
        remove => _onEvent -= value;
    }

    /// <summary>Called at the next raise only.</summary>
    public event Action<TArg1, TArg2, TArg3, TArg4> _pOnNextEvent
    {
        add => _onNextEvent += value;
        remove => _onNextEvent -= value;
    }

    public void OnEvent(TArg1 arg1, TArg2 arg2, TArg3 arg3, TArg4 arg4) => Raise(new Call(arg1, arg2, arg3, arg4));
}
