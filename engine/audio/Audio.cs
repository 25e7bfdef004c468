namespace Forecourt.Engine;

/// <summary>
/// The audio service. It keeps the playing sources' model: at the end of every frame each playing source
/// moves on by the unscaled frame time × its pitch (a non-looping one stops at its clip's end, a looping
/// one wraps), and any change of a voice's mix is sent to <see cref="Device"/>. Without a device the sound
/// is silent but the model runs the same.
/// </summary>
public static class Audio
{
    static readonly List<AudioSource> _sources = new();
    static readonly List<AudioListener> _listeners = new();
    static IAudioDevice _device = SilentAudioDevice.Instance;
    static bool _warnedNoListener;

    internal static void Reset()
    {
        foreach (var s in _sources)
        {
            _device.StopVoice(s.VoiceId);
            s.ForgetVoice();
        }
        _sources.Clear();
        _listeners.Clear();
        _device = SilentAudioDevice.Instance;
        _warnedNoListener = false;
        AudioListener.Volume = 1f;
    }

    /// <summary>
    /// The device that plays the sound; null sets the silent one. Sources that are playing or paused move to
    /// the new device at the time they have reached.
    /// </summary>
    public static IAudioDevice Device
    {
        get => _device;
        set
        {
            var next = value ?? SilentAudioDevice.Instance;
            if (next == _device) return;
            foreach (var s in _sources) _device.StopVoice(s.VoiceId);
            _device = next;
            foreach (var s in _sources) s.StartVoiceOnDevice();
        }
    }

    /// <summary>Sources that are playing or paused.</summary>
    public static int ActiveSourceCount => _sources.Count;

    /// <summary>The listener in charge: the first enabled one that is live.</summary>
    internal static AudioListener? Listener
    {
        get
        {
            foreach (var l in _listeners)
                if (EngineObject.Alive(l)) return l;
            return null;
        }
    }

    internal static void AddListener(AudioListener listener)
    {
        if (!_listeners.Contains(listener)) _listeners.Add(listener);
    }

    internal static void RemoveListener(AudioListener listener) => _listeners.Remove(listener);

    internal static void Add(AudioSource source)
    {
        source._activeIndex = _sources.Count;
        _sources.Add(source);
        if (Listener is null && !_warnedNoListener)
        {
            _warnedNoListener = true;
            Log.Warning("No audio listener is enabled; sounds play silently until one is.", source);
        }
    }

    internal static void Remove(AudioSource source)
    {
        int i = source._activeIndex;
        if (i < 0 || i >= _sources.Count || _sources[i] != source) return;
        int last = _sources.Count - 1;
        _sources[i] = _sources[last];
        _sources[i]._activeIndex = i;
        _sources.RemoveAt(last);
        source._activeIndex = -1;
    }

    internal static void Step()
    {
        float dt = Time.UnscaledDeltaTime;
        // Backwards: a source that stops swaps the last one into its place, which has already moved on.
        for (int i = _sources.Count - 1; i >= 0; i--) _sources[i].Advance(dt);
        for (int i = 0; i < _sources.Count; i++) _sources[i].SendMix();
    }
}
