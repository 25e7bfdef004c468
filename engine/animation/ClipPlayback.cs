namespace Forecourt.Engine;

/// <summary>
/// The playhead of one clip on one component: advances time, wraps looping clips, holds the last pose of the
/// others, fires the events passed (each once per pass) and writes the pose.
/// </summary>
internal sealed class ClipPlayback
{
    // Bounds the work of one step when a tiny looping clip meets a huge frame time.
    const int MaxPassesPerStep = 1000;

    readonly Dictionary<AnimationClip, ClipBinding> _bindings = new();
    ClipBinding? _binding;
    bool _passStart;
    int _version;

    public AnimationClip? Clip => _binding?.Clip;

    /// <summary>Seconds into the current pass.</summary>
    public float Time { get; private set; }

    /// <summary>Seconds since the clip began, over all passes.</summary>
    public float TotalTime { get; private set; }

    /// <summary>A clip that does not loop has reached its end.</summary>
    public bool Ended { get; private set; }

    /// <summary>Starts a clip (or nothing) from its beginning and writes its first pose.</summary>
    public void Begin(AnimationClip? clip, Component owner)
    {
        _binding = clip is null ? null : Bind(clip, owner);
        Rewind();
    }

    public void Rewind()
    {
        _version++;
        Time = TotalTime = 0f;
        Ended = false;
        _passStart = true;
        _binding?.Sample(0f);
    }

    /// <summary>Ends an advance in progress (its remaining events do not fire).</summary>
    public void Interrupt() => _version++;

    /// <summary>False when an event handler stopped, restarted or deactivated the playback.</summary>
    public bool Advance(float dt, Component owner)
    {
        TotalTime += dt;
        if (_binding is null || Ended) return true;
        var clip = _binding.Clip;
        float length = clip.Length;
        int version = _version;

        if (length <= 0f)
        {
            // A clip of one instant: one pass per step when looping, else a single one.
            if (!Fire(0f, 0f, owner, version)) return false;
            Ended = !clip.Loop;
            _passStart = clip.Loop;
            _binding.Sample(0f);
            return true;
        }

        float from = Time, to = Time + dt;
        for (int pass = 0; ; pass++)
        {
            if (to < length)
            {
                if (!Fire(from, to, owner, version)) return false;
                Time = to;
                break;
            }
            if (!Fire(from, length, owner, version)) return false;
            if (!clip.Loop)
            {
                Time = length;
                Ended = true;
                break;
            }
            from = 0f;
            to -= length;
            if (pass >= MaxPassesPerStep) to %= length;
            _passStart = true;
        }
        _binding.Sample(Time);
        return true;
    }

    // Events in (from, to], or [from, to] at the start of a pass.
    bool Fire(float from, float to, Component owner, int version)
    {
        bool passStart = _passStart;
        _passStart = false;
        var events = _binding!.Clip.Events;
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (e.Time > to) break;
            if (e.Time < from || (e.Time == from && !passStart)) continue;
            Time = e.Time; // a handler that deactivates the object resumes after this event, not before it
            AnimationEventDispatch.Send(owner, e.FunctionName);
            if (_version != version || !owner.IsActiveAndEnabled) return false;
        }
        return true;
    }

    ClipBinding Bind(AnimationClip clip, Component owner)
    {
        if (!_bindings.TryGetValue(clip, out var binding) || !binding.IsCurrent)
            _bindings[clip] = binding = new ClipBinding(clip, owner);
        return binding;
    }
}
