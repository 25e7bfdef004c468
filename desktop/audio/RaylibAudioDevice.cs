using Forecourt.Engine;
using RL = Raylib_cs;

namespace Forecourt.Desktop;

/// <summary>
/// Plays the engine's voices through raylib's audio device. Each clip is loaded once; each playing voice has a
/// sound alias of its own, so one clip can sound several times at once and no source cuts another off. A
/// stopped voice's alias waits for the next voice of its clip, so once the pooled sources have all played,
/// playing a sound loads nothing and allocates nothing. Looping voices are restarted when they run out.
/// </summary>
public sealed class RaylibAudioDevice : IAudioDevice, IDisposable
{
    readonly Dictionary<AudioClip, RL.Sound> _clips = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<AudioClip, Stack<RL.Sound>> _freeAliases = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<int, Voice> _voices = new();
    readonly Stack<Voice> _freeVoices = new();
    readonly List<int> _finished = new();
    int _nextVoice = 1;

    sealed class Voice
    {
        public AudioClip Clip = null!;
        public RL.Sound Sound;
        public bool Loop;
        public bool Paused;
    }

    /// <summary>Opens the audio device; null (after one warning) when the machine has none.</summary>
    public static RaylibAudioDevice? TryOpen()
    {
        // raylib's and ALSA's reports of a missing device would come on top of the one warning below.
        RL.Raylib.SetTraceLogLevel(RL.TraceLogLevel.Error);
        QuietAudioDrivers.Open(RL.Raylib.InitAudioDevice);
        RL.Raylib.SetTraceLogLevel(RL.TraceLogLevel.Warning);
        if (RL.Raylib.IsAudioDeviceReady()) return new RaylibAudioDevice();
        Log.Warning("No audio device was found; the game runs silently.");
        return null;
    }

    public int StartVoice(AudioClip clip, bool loop, float startTime, VoiceMix mix)
    {
        if (!TryGetSound(clip, out var sound)) return 0;
        if (!_freeAliases.TryGetValue(clip, out var free)) _freeAliases[clip] = free = new Stack<RL.Sound>();
        var alias = free.Count > 0 ? free.Pop() : RL.Raylib.LoadSoundAlias(sound);
        var voice = _freeVoices.Count > 0 ? _freeVoices.Pop() : new Voice();
        voice.Clip = clip;
        voice.Sound = alias;
        voice.Loop = loop;
        voice.Paused = false;
        Apply(alias, mix);
        RL.Raylib.PlaySound(alias);
        int id = _nextVoice++;
        _voices[id] = voice;
        return id;
    }

    public void UpdateVoice(int voice, VoiceMix mix)
    {
        if (_voices.TryGetValue(voice, out var v)) Apply(v.Sound, mix);
    }

    public void PauseVoice(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        v.Paused = true;
        RL.Raylib.PauseSound(v.Sound);
    }

    public void ResumeVoice(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        v.Paused = false;
        RL.Raylib.ResumeSound(v.Sound);
    }

    // raylib sounds can't seek; a seek back to the start restarts, other seeks keep playing where they are.
    public void SeekVoice(int voice, float time)
    {
        if (time <= 0f && _voices.TryGetValue(voice, out var v))
        {
            RL.Raylib.StopSound(v.Sound);
            RL.Raylib.PlaySound(v.Sound);
        }
    }

    public void StopVoice(int voice)
    {
        if (!_voices.Remove(voice, out var v)) return;
        RL.Raylib.StopSound(v.Sound);
        _freeAliases[v.Clip].Push(v.Sound);
        v.Clip = null!;
        _freeVoices.Push(v);
    }

    /// <summary>Once per frame: restart looping voices that ran out, forget finished one-shots.</summary>
    public void Update()
    {
        foreach (var (id, v) in _voices)
        {
            if (v.Paused || RL.Raylib.IsSoundPlaying(v.Sound)) continue;
            if (v.Loop) RL.Raylib.PlaySound(v.Sound);
            else _finished.Add(id);
        }
        foreach (int id in _finished) StopVoice(id);
        _finished.Clear();
    }

    static void Apply(RL.Sound sound, VoiceMix mix)
    {
        RL.Raylib.SetSoundVolume(sound, Math.Clamp(mix.Volume, 0f, 1f));
        RL.Raylib.SetSoundPitch(sound, Math.Max(0.01f, mix.Pitch));
        RL.Raylib.SetSoundPan(sound, Math.Clamp(0.5f - mix.Pan / 2f, 0f, 1f));
    }

    unsafe bool TryGetSound(AudioClip clip, out RL.Sound sound)
    {
        if (_clips.TryGetValue(clip, out sound)) return sound.FrameCount > 0;
        if (clip.Samples is { Length: > 0 } samples)
        {
            fixed (float* data = samples)
            {
                var wave = new RL.Wave
                {
                    SampleCount = (uint)(samples.Length / Math.Max(1, clip.Channels)),
                    SampleRate = (uint)clip.SampleRate,
                    SampleSize = 32,
                    Channels = (uint)clip.Channels,
                    Data = data,
                };
                sound = RL.Raylib.LoadSoundFromWave(wave);
            }
        }
        else if (clip.FilePath is { } path && File.Exists(path))
        {
            sound = RL.Raylib.LoadSound(path);
        }
        else
        {
            Log.Warning($"Audio clip '{clip.Name}' has no samples and no file to play.");
            sound = default;
        }
        _clips[clip] = sound;
        return sound.FrameCount > 0;
    }

    public void Dispose()
    {
        foreach (int id in _voices.Keys.ToArray()) StopVoice(id);
        foreach (var aliases in _freeAliases.Values)
            foreach (var alias in aliases) RL.Raylib.UnloadSoundAlias(alias);
        _freeAliases.Clear();
        foreach (var s in _clips.Values)
            if (s.FrameCount > 0) RL.Raylib.UnloadSound(s);
        _clips.Clear();
        RL.Raylib.CloseAudioDevice();
    }
}
