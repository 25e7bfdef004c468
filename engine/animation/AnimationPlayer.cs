namespace Forecourt.Engine;

/// <summary>
/// Plays one of its named clips at a time on its object and the objects below it, once per step in the
/// components' update. <see cref="Stop"/> leaves the pose where it is; <see cref="Play()"/> on a stopped
/// player starts the clip from its beginning; <see cref="Rewind"/> puts the clip back to its first pose.
/// </summary>
public sealed class AnimationPlayer : Component
{
    readonly List<AnimationClip> _clips = new();
    AnimationClip? _clip;
    bool _useUnscaledTime;
    [NonSerialized] readonly ClipPlayback _playback = new();
    [NonSerialized] bool _playing;

    public IReadOnlyList<AnimationClip> Clips => _clips;

    /// <summary>The clip <see cref="Play()"/> plays: the first one added unless set.</summary>
    public AnimationClip? Clip
    {
        get => _clip ?? (_clips.Count > 0 ? _clips[0] : null);
        set
        {
            if (value is not null) AddClip(value);
            _clip = value;
        }
    }

    /// <summary>Advance on unscaled frame time (still playing while the time scale is 0).</summary>
    public bool UseUnscaledTime
    {
        get => _useUnscaledTime;
        set => _useUnscaledTime = value;
    }

    public bool IsPlaying => _playing;

    /// <summary>The clip last played or rewound.</summary>
    public AnimationClip? CurrentClip => _playback.Clip;

    /// <summary>Seconds into the current pass of the current clip.</summary>
    public float Time => _playback.Time;

    public void AddClip(AnimationClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var existing = GetClip(clip.Name);
        if (existing == clip) return;
        if (existing is not null) throw new ArgumentException($"'{Name}' already has a clip named '{clip.Name}'.", nameof(clip));
        _clips.Add(clip);
    }

    public AnimationClip? GetClip(string name)
    {
        foreach (var c in _clips)
            if (c.Name == name) return c;
        return null;
    }

    public bool IsPlayingClip(string name) => _playing && _playback.Clip?.Name == name;

    /// <summary>Plays <see cref="Clip"/>; false (with a warning) when there is none.</summary>
    public bool Play()
    {
        if (Clip is { } clip) return Play(clip);
        Log.Warning($"'{Name}' has no animation clip to play.", this);
        return false;
    }

    /// <summary>Plays the named clip, stopping any other; a clip already playing goes on undisturbed.</summary>
    public bool Play(string clipName)
    {
        if (GetClip(clipName) is { } clip) return Play(clip);
        Log.Warning($"'{Name}' has no animation clip named '{clipName}'.", this);
        return false;
    }

    bool Play(AnimationClip clip)
    {
        if (_playing && _playback.Clip == clip) return true;
        _playback.Begin(clip, this);
        _playing = true;
        return true;
    }

    public void Stop()
    {
        if (!_playing) return;
        _playing = false;
        _playback.Interrupt();
    }

    /// <summary>Back to the first pose of the current clip (or of <see cref="Clip"/> when none has played); a
    /// playing clip plays on from there.</summary>
    public void Rewind()
    {
        if (_playback.Clip is null)
        {
            if (Clip is { } clip) _playback.Begin(clip, this);
            return;
        }
        _playback.Rewind();
    }

    protected internal override void Update()
    {
        if (!_playing) return;
        float dt = _useUnscaledTime ? Engine.Time.UnscaledDeltaTime : Engine.Time.DeltaTime;
        if (_playback.Advance(dt, this) && _playback.Ended) _playing = false;
    }
}
