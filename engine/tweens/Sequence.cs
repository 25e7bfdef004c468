namespace Forecourt.Engine;

/// <summary>
/// A handle to a sequence of tweens on one timeline. <see cref="Append"/> places a tween after everything so
/// far, <see cref="Join"/> starts it together with the item added last, <see cref="AppendInterval"/> waits.
/// Each tween reads its start value when its turn comes. Build it in the step it is made: once it has
/// started playing it can't change. Its completion callback runs after those of its tweens.
/// </summary>
public readonly struct Sequence : IEquatable<Sequence>
{
    readonly TweenHandle _handle;

    internal Sequence(TweenHandle handle) => _handle = handle;

    public bool IsPlaying => _handle.IsPlaying;

    public Sequence Append(TweenHandle tween)
    {
        Tween.AddToSequence(Core, tween, join: false);
        return this;
    }

    public Sequence Join(TweenHandle tween)
    {
        Tween.AddToSequence(Core, tween, join: true);
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        Tween.AddInterval(Core, seconds);
        return this;
    }

    public Sequence OnComplete(Action? callback)
    {
        _handle.OnComplete(callback);
        return this;
    }

    public Sequence SetUnscaledTime(bool unscaled = true)
    {
        _handle.SetUnscaledTime(unscaled);
        return this;
    }

    public void Kill(bool complete = false) => _handle.Kill(complete);

    public void Complete(bool withCallbacks = true) => _handle.Complete(withCallbacks);

    public static implicit operator TweenHandle(Sequence sequence) => sequence._handle;

    TweenCore Core => _handle.Core ?? throw new InvalidOperationException("The sequence has already ended.");

    public bool Equals(Sequence other) => _handle.Equals(other._handle);
    public override bool Equals(object? obj) => obj is Sequence s && Equals(s);
    public override int GetHashCode() => _handle.GetHashCode();
    public static bool operator ==(Sequence a, Sequence b) => a.Equals(b);
    public static bool operator !=(Sequence a, Sequence b) => !a.Equals(b);
}
