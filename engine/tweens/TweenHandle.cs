namespace Forecourt.Engine;

/// <summary>
/// A handle to one tween. It goes dead when the tween ends, and a dead handle never touches a later tween
/// (the default handle is dead too). A tween inside a sequence is driven by the sequence: Kill and Complete
/// on it act on the whole sequence, and its own time setting is not used.
/// </summary>
public readonly struct TweenHandle : IEquatable<TweenHandle>
{
    readonly TweenCore? _core;
    readonly int _generation;

    internal TweenHandle(TweenCore core)
    {
        _core = core;
        _generation = core.Generation;
    }

    internal TweenCore? Core => _core is { Live: true } c && c.Generation == _generation ? c : null;

    /// <summary>Not yet at its end, killed or completed.</summary>
    public bool IsPlaying => Core is { Finished: false };

    /// <summary>Stops the tween where it is, or (with <paramref name="complete"/>) completes it with its callbacks.</summary>
    public void Kill(bool complete = false)
    {
        if (Core is { } c) Tween.Kill(c.Root, complete);
    }

    /// <summary>Jumps the tween to its end; its completion callback runs unless told not to.</summary>
    public void Complete(bool withCallbacks = true)
    {
        if (Core is { } c) Tween.Complete(c.Root, withCallbacks);
    }

    public TweenHandle SetEase(Ease ease)
    {
        if (Core is { } c) c.Ease = ease;
        return this;
    }

    /// <summary>Advance on unscaled time (still moving while the time scale is 0).</summary>
    public TweenHandle SetUnscaledTime(bool unscaled = true)
    {
        if (Core is { } c) c.Unscaled = unscaled;
        return this;
    }

    /// <summary>Sets the callback run once when the tween reaches its end or is completed with callbacks.</summary>
    public TweenHandle OnComplete(Action? callback)
    {
        if (Core is { } c) c.OnComplete = callback;
        return this;
    }

    public bool Equals(TweenHandle other) => ReferenceEquals(_core, other._core) && _generation == other._generation;
    public override bool Equals(object? obj) => obj is TweenHandle h && Equals(h);
    public override int GetHashCode() => HashCode.Combine(_core, _generation);
    public static bool operator ==(TweenHandle a, TweenHandle b) => a.Equals(b);
    public static bool operator !=(TweenHandle a, TweenHandle b) => !a.Equals(b);
}
