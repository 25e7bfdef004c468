using System.Numerics;

namespace Forecourt.Engine;

/// <summary>
/// Plays a clip, flat or positional, through a mixer group. <see cref="Time"/> is where it is in the clip;
/// it moves with unscaled time × <see cref="Pitch"/>. A source that is disabled, or whose object is
/// deactivated, stops. A copied source starts stopped.
/// </summary>
public sealed class AudioSource : Component
{
    enum State { Stopped, Playing, Paused }

    AudioClip? _clip;
    bool _loop;
    float _volume = 1f;
    float _pitch = 1f;
    float _spatialBlend;
    float _panStereo;
    float _minDistance = 1f;
    float _maxDistance = 500f;
    int _priority = 128;

    [NonSerialized] State _state;
    [NonSerialized] float _time;
    [NonSerialized] int _voice;
    [NonSerialized] VoiceMix _sentMix;
    [NonSerialized] internal int _activeIndex = -1;


    /// <summary>The clip to play; changing it stops the source.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (value == _clip) return;
            Stop();
            _clip = value;
        }
    }

    public bool Loop
    {
        get => _loop;
        set
        {
            if (value == _loop) return;
            _loop = value;
            if (_state != State.Stopped) RestartVoice();
        }
    }

    /// <summary>0..1.</summary>
    public float Volume { get => _volume; set => _volume = Clamp(value, 0f, 1f); }

    /// <summary>Playback speed, 0..3; 1 is normal.</summary>
    public float Pitch { get => _pitch; set => _pitch = Clamp(value, 0f, 3f); }

    /// <summary>0 = flat (not placed), 1 = fully positional.</summary>
    public float SpatialBlend { get => _spatialBlend; set => _spatialBlend = Clamp(value, 0f, 1f); }

    /// <summary>Stereo pan of the flat part, -1 left .. 1 right.</summary>
    public float PanStereo { get => _panStereo; set => _panStereo = Clamp(value, -1f, 1f); }

    /// <summary>0 (most important) .. 256; kept for the device, which may drop less important voices.</summary>
    public int Priority { get => _priority; set => _priority = Math.Clamp(value, 0, 256); }

    public float MinDistance { get => _minDistance; set => _minDistance = Clamp(value, 0f, float.MaxValue); }

    /// <summary>Never below <see cref="MinDistance"/>.</summary>
    public float MaxDistance { get => MathF.Max(_maxDistance, _minDistance); set => _maxDistance = Clamp(value, 0f, float.MaxValue); }

    public AudioRolloffMode RolloffMode { get; set; }

    // Kept for the designers' settings; no effect on the model's mix.
    public float DopplerLevel { get; set; } = 1f;
    public float Spread { get; set; }
    public float ReverbZoneMix { get; set; } = 1f;

    public bool Mute { get; set; }

    /// <summary>The mixer group it plays through; null plays straight to the listener.</summary>
    public AudioMixerGroup? OutputAudioMixerGroup { get; set; }

    /// <summary>Playing and not paused.</summary>
    public bool IsPlaying => _state == State.Playing;

    public bool IsPaused => _state == State.Paused;

    internal int VoiceId => _voice;

    /// <summary>Seconds into the clip. Setting it moves a playing source there, or sets where the next <see cref="Play"/> starts.</summary>
    public float Time
    {
        get => _time;
        set
        {
            float length = _clip?.Length ?? 0f;
            float t = Clamp(value, 0f, length);
            if (_loop && length > 0f && t >= length) t = 0f;
            _time = t;
            if (_state != State.Stopped) Audio.Device.SeekVoice(_voice, _time);
        }
    }

    static float Clamp(float v, float min, float max) =>
        float.IsNaN(v) ? throw new ArgumentException("An audio setting can't be NaN.") : Mathf.Clamp(v, min, max);

    /// <summary>
    /// Plays from the start (from <see cref="Time"/> when set while stopped). Nothing happens without a clip;
    /// a disabled source can't play.
    /// </summary>
    public void Play()
    {
        if (!IsActiveAndEnabled)
        {
            Log.Warning("Can not play a disabled audio source", this);
            return;
        }
        if (_clip is null) return;
        if (_state != State.Stopped)
        {
            Audio.Device.StopVoice(_voice);
            _time = 0f;
        }
        else Audio.Add(this);
        _state = State.Playing;
        _sentMix = ComputeMix();
        _voice = Audio.Device.StartVoice(_clip, _loop, _time, _sentMix);
    }

    public void Stop()
    {
        if (_state == State.Stopped) return;
        Audio.Device.StopVoice(_voice);
        Audio.Remove(this);
        ForgetVoice();
    }

    public void Pause()
    {
        if (_state != State.Playing) return;
        _state = State.Paused;
        Audio.Device.PauseVoice(_voice);
    }

    public void UnPause()
    {
        if (_state != State.Paused) return;
        _state = State.Playing;
        Audio.Device.ResumeVoice(_voice);
    }

    /// <summary>The volume, pitch and pan the device gets now.</summary>
    public VoiceMix ComputeMix()
    {
        var listener = Audio.Listener;
        float volume = Mute || listener is null ? 0f : _volume * AudioListener.Volume * (OutputAudioMixerGroup?.EffectiveGain ?? 1f);
        float pan = _panStereo;
        if (_spatialBlend > 0f && listener is not null)
        {
            var offset = Transform.Position - listener.Transform.Position;
            float distance = offset.Length();
            volume *= Mathf.LerpUnclamped(1f, Attenuation(distance), _spatialBlend);
            var local = listener.Transform.InverseTransformDirection(offset);
            float side = distance > 1e-5f ? Mathf.Clamp(local.X / distance, -1f, 1f) : 0f;
            pan = Mathf.LerpUnclamped(_panStereo, side, _spatialBlend);
        }
        return new VoiceMix(volume, _pitch, pan);
    }

    float Attenuation(float distance)
    {
        float min = _minDistance, max = MaxDistance;
        if (distance <= min) return 1f;
        if (RolloffMode == AudioRolloffMode.Linear)
            return max > min ? Mathf.Clamp01(1f - (distance - min) / (max - min)) : 0f;
        return min <= 0f ? 0f : min / MathF.Min(distance, max);
    }

    internal void Advance(float dt)
    {
        if (_state != State.Playing) return;
        float length = _clip?.Length ?? 0f;
        _time += dt * _pitch;
        if (_time < length) return;
        if (_loop && length > 0f) _time %= length;
        else Stop();
    }

    internal void SendMix()
    {
        var mix = ComputeMix();
        if (mix == _sentMix) return;
        _sentMix = mix;
        Audio.Device.UpdateVoice(_voice, mix);
    }

    void RestartVoice()
    {
        Audio.Device.StopVoice(_voice);
        StartVoiceOnDevice();
    }

    /// <summary>Starts the voice on the device at the present time, paused if the source is (after a device or loop change).</summary>
    internal void StartVoiceOnDevice()
    {
        if (_state == State.Stopped || _clip is null) return;
        _voice = Audio.Device.StartVoice(_clip, _loop, _time, _sentMix);
        if (_state == State.Paused) Audio.Device.PauseVoice(_voice);
    }

    internal void ForgetVoice()
    {
        _state = State.Stopped;
        _time = 0f;
        _voice = 0;
        _activeIndex = -1;
    }

    protected internal override void OnDisable() => Stop();
}
