using System.Numerics;

namespace Forecourt.Engine;

/// <summary>
/// The tweening service. A tween moves one value from where it is when it starts playing to an end value over
/// a duration, shaped by an <see cref="Ease"/> (<see cref="DefaultEase"/> unless set). Tweens advance in every
/// step of a frame after the components' updates, on scaled time unless set to unscaled; a tween made during a
/// step takes its first step in the next one, and reads its start value then.
/// <para>A tween ends by reaching its end, by <c>Complete</c> (jump to the end, with or without its
/// completion callback) or by <c>Kill</c> (stop where it is, or complete first). Its completion callback runs
/// at most once. A tween whose target has been destroyed stops quietly, without its callback.</para>
/// <para>Targets for the per-target calls: the transform for transform tweens, the tweenable for colour and
/// alpha tweens, the given target for float tweens. A sequence counts as a tween of every target it drives.</para>
/// </summary>
public static class Tween
{
    /// <summary>The ease of a tween that is not given one.</summary>
    public const Ease DefaultEase = Ease.OutQuad;

    // Live root tweens plus, until the end of the next step, ended ones and ones just moved into a sequence.
    static readonly List<TweenCore> _active = new();
    static readonly Stack<TweenCore> _pool = new();

    internal static void ResetState()
    {
        foreach (var c in _active)
        {
            foreach (var item in c.Items) item.Tween.Clear();
            c.Clear();
        }
        _active.Clear();
        _pool.Clear();
    }

    /// <summary>Number of running tweens and sequences (a sequence counts once).</summary>
    public static int PlayingCount
    {
        get
        {
            int n = 0;
            foreach (var c in _active)
                if (c.Live && c.Parent is null) n++;
            return n;
        }
    }

    // ---- making tweens ---------------------------------------------------------------------------

    public static TweenHandle Move(Transform target, Vector3 to, float duration) => Vector(TweenKind.Position, target, to, duration);

    public static TweenHandle LocalMove(Transform target, Vector3 to, float duration) => Vector(TweenKind.LocalPosition, target, to, duration);

    public static TweenHandle LocalScale(Transform target, Vector3 to, float duration) => Vector(TweenKind.LocalScale, target, to, duration);

    public static TweenHandle LocalScale(Transform target, float to, float duration) => Vector(TweenKind.LocalScale, target, new Vector3(to), duration);

    /// <summary>Travels the local position to <paramref name="to"/> while hopping <paramref name="jumps"/> times,
    /// each hop rising <paramref name="height"/> above the straight path.</summary>
    public static TweenHandle LocalJump(Transform target, Vector3 to, float height, int jumps, float duration)
    {
        if (jumps < 1) throw new ArgumentOutOfRangeException(nameof(jumps), jumps, "A jump tween needs at least one jump.");
        var c = Vector(TweenKind.LocalJump, target, to, duration);
        c.Core!.JumpHeight = height;
        c.Core.Jumps = jumps;
        return c;
    }

    public static TweenHandle Color(IColorTweenable target, Color to, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        var c = Rent(TweenKind.Color, target, duration);
        c.ColorTarget = target;
        c.To = TweenCore.ToVector(to);
        return new TweenHandle(c);
    }

    public static TweenHandle Fade(IAlphaTweenable target, float to, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        var c = Rent(TweenKind.Alpha, target, duration);
        c.AlphaTarget = target;
        c.To = new Vector4(to, 0f, 0f, 0f);
        return new TweenHandle(c);
    }

    /// <summary>Any float through a getter and a setter. With a target, the tween answers to the per-target calls
    /// and stops when that target is destroyed.</summary>
    public static TweenHandle Float(Func<float> getter, Action<float> setter, float to, float duration, object? target = null)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var c = Rent(TweenKind.Float, target, duration);
        c.Getter = getter;
        c.Setter = setter;
        c.To = new Vector4(to, 0f, 0f, 0f);
        return new TweenHandle(c);
    }

    /// <summary>An empty sequence; fill it with Append, Join and AppendInterval in the step it is made.</summary>
    public static Sequence Sequence() => new(new TweenHandle(Rent(TweenKind.Sequence, null, 0f)));

    static TweenHandle Vector(TweenKind kind, Transform target, Vector3 to, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        var c = Rent(kind, target, duration);
        c.Transform = target;
        c.To = new Vector4(to, 0f);
        return new TweenHandle(c);
    }

    static TweenCore Rent(TweenKind kind, object? target, float duration)
    {
        if (!(duration >= 0f)) throw new ArgumentOutOfRangeException(nameof(duration), duration, "A tween's duration must be zero or more seconds.");
        var c = _pool.Count > 0 ? _pool.Pop() : new TweenCore();
        c.Live = true;
        c.Kind = kind;
        c.Target = target;
        c.Duration = duration;
        c.Ease = DefaultEase;
        c.CreatedStep = Time.StepCount;
        c.InActiveList = true;
        _active.Add(c);
        return c;
    }

    // ---- per target --------------------------------------------------------------------------------

    /// <summary>Stops every tween of the target where it is, or (with <paramref name="complete"/>) completes it
    /// with its callbacks first. Returns how many were stopped.</summary>
    public static int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        return End(target, complete, complete);
    }

    /// <summary>Jumps every tween of the target to its end, running the completion callbacks unless told not to.
    /// Returns how many were completed.</summary>
    public static int Complete(object target, bool withCallbacks = true)
    {
        ArgumentNullException.ThrowIfNull(target);
        return End(target, true, withCallbacks);
    }

    public static bool IsTweening(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        foreach (var c in _active)
            if (c.Live && c.Parent is null && c.Drives(target)) return true;
        return false;
    }

    public static int KillAll(bool complete = false) => End(null, complete, complete);

    // Ends the running tweens of a target (of every target for null); tweens made by their callbacks are left alone.
    static int End(object? target, bool toEnd, bool withCallbacks)
    {
        int n = _active.Count, count = 0;
        for (int i = 0; i < n; i++)
        {
            var c = _active[i];
            if (!c.Live || c.Parent is not null || (target is not null && !c.Drives(target))) continue;
            if (toEnd) Complete(c, withCallbacks);
            else Release(c);
            count++;
        }
        return count;
    }

    // ---- per tween (through the handles) ---------------------------------------------------------------

    internal static void Kill(TweenCore core, bool complete)
    {
        if (complete) Complete(core, true);
        else Release(core);
    }

    internal static void Complete(TweenCore core, bool withCallbacks)
    {
        int generation = core.Generation;
        if (core.Kind == TweenKind.Sequence)
        {
            var items = core.Items;
            for (int i = 0; i < items.Count; i++)
            {
                var child = items[i].Tween;
                if (child.Finished) continue;
                child.Finished = true;
                if (!child.TargetDestroyed) child.Apply(1f);
                if (!withCallbacks) continue;
                Invoke(child.OnComplete);
                if (core.Generation != generation) return; // the callback ended the sequence itself
            }
        }
        else if (!core.TargetDestroyed)
        {
            core.Apply(1f);
        }
        var callback = withCallbacks ? core.OnComplete : null;
        Release(core);
        Invoke(callback);
    }

    internal static void AddToSequence(TweenCore sequence, TweenHandle tween, bool join)
    {
        if (sequence.Started) throw new InvalidOperationException("A sequence can't be changed once it has started playing.");
        var child = tween.Core ?? throw new ArgumentException("The tween has already ended and can't join a sequence.", nameof(tween));
        if (child.Kind == TweenKind.Sequence) throw new ArgumentException("A sequence can't hold another sequence.", nameof(tween));
        if (child.Parent is not null) throw new ArgumentException("The tween is already in a sequence.", nameof(tween));
        if (child.Started) throw new ArgumentException("The tween has already started playing and can't join a sequence.", nameof(tween));
        float start = join ? sequence.LastItemStart : sequence.Duration;
        child.Parent = sequence;
        sequence.Items.Add(new SequenceItem(child, start));
        sequence.LastItemStart = start;
        sequence.Duration = MathF.Max(sequence.Duration, start + child.Duration);
    }

    internal static void AddInterval(TweenCore sequence, float seconds)
    {
        if (sequence.Started) throw new InvalidOperationException("A sequence can't be changed once it has started playing.");
        if (!(seconds >= 0f)) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "An interval must be zero or more seconds.");
        sequence.LastItemStart = sequence.Duration;
        sequence.Duration += seconds;
    }

    // ---- the step ------------------------------------------------------------------------------------

    internal static void Step()
    {
        float scaled = Time.DeltaTime, unscaled = Time.UnscaledDeltaTime;
        int step = Time.StepCount;
        int n = _active.Count; // tweens made by callbacks wait for the next step
        for (int i = 0; i < n; i++)
        {
            var c = _active[i];
            if (!c.Live || c.Parent is not null || c.CreatedStep == step) continue;
            float dt = c.Unscaled ? unscaled : scaled;
            if (c.Kind == TweenKind.Sequence) AdvanceSequence(c, dt);
            else Advance(c, dt);
        }
        Compact();
    }

    static void Advance(TweenCore c, float dt)
    {
        if (c.TargetDestroyed)
        {
            Release(c);
            return;
        }
        if (!c.Started) c.ReadStartValue();
        c.Elapsed += dt;
        bool done = c.Elapsed >= c.Duration;
        c.Apply(done ? 1f : c.Elapsed / c.Duration);
        if (done) Finish(c);
    }

    static void AdvanceSequence(TweenCore sequence, float dt)
    {
        int generation = sequence.Generation;
        sequence.Started = true;
        sequence.Elapsed += dt;
        bool sequenceDone = sequence.Elapsed >= sequence.Duration;
        var items = sequence.Items;
        for (int i = 0; i < items.Count; i++)
        {
            var (child, start) = items[i];
            if (child.Finished) continue;
            float local = sequence.Elapsed - start;
            if (local < 0f && !sequenceDone) break; // items are in start order
            if (child.TargetDestroyed)
            {
                child.Finished = true; // that step drops out quietly; the rest plays on
                continue;
            }
            if (!child.Started) child.ReadStartValue();
            bool done = sequenceDone || local >= child.Duration;
            child.Apply(done ? 1f : local / child.Duration);
            if (!done) continue;
            child.Finished = true;
            Invoke(child.OnComplete);
            if (sequence.Generation != generation) return;
        }
        if (sequenceDone) Finish(sequence);
    }

    static void Finish(TweenCore c)
    {
        var callback = c.OnComplete;
        Release(c);
        Invoke(callback);
    }

    /// <summary>Ends a root tween without callbacks; handles go dead at once, the core is pooled when it is safe.</summary>
    static void Release(TweenCore c)
    {
        if (!c.Live) return;
        foreach (var item in c.Items)
        {
            var child = item.Tween;
            child.Clear();
            if (!child.InActiveList) _pool.Push(child);
        }
        c.Clear();
        if (!c.InActiveList) _pool.Push(c);
    }

    static void Compact()
    {
        int w = 0;
        for (int r = 0; r < _active.Count; r++)
        {
            var c = _active[r];
            if (!c.Live)
            {
                c.InActiveList = false;
                _pool.Push(c);
                continue;
            }
            if (c.Parent is not null)
            {
                c.InActiveList = false; // its sequence drives it from now on
                continue;
            }
            _active[w++] = c;
        }
        _active.RemoveRange(w, _active.Count - w);
    }

    static void Invoke(Action? callback)
    {
        if (callback is not null) HookFailures.Call(callback.Target ?? nameof(Tween), "A tween's callback", callback);
    }
}
