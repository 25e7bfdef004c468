using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Forecourt.Engine;
using RL = Raylib_cs;

namespace Forecourt.Desktop;

/// <summary>
/// Plays the engine's voices through raylib's audio device. Each clip is loaded once; each playing voice has a
/// sound alias of its own, so one clip can sound several times at once and no source cuts another off. A
/// stopped voice's alias waits for the next voice of its clip, so once the pooled sources have all played,
/// playing a sound loads nothing and allocates nothing. A looping voice of a clip made of samples plays as a
/// looping music stream (from the clip written as WAV into native memory), which raylib wraps in its own mixing,
/// so the loop joins without a gap; its streams are kept per clip for the next loop in the same way. Other
/// looping voices are restarted when they run out. An <see cref="OutputLimiter"/> runs on the mixed output, since
/// raylib only clamps each voice: however many sounds pile up, the speakers never get more than full scale.
/// </summary>
public sealed class RaylibAudioDevice : IAudioDevice, IDisposable
{
    readonly Dictionary<AudioClip, RL.Sound> _clips = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<AudioClip, Stack<RL.Sound>> _freeAliases = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<int, Voice> _voices = new();
    readonly Stack<Voice> _freeVoices = new();
    readonly List<int> _finished = new();
    readonly Dictionary<AudioClip, Stack<RL.Music>> _freeStreams = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<AudioClip, (nint Data, int Length)> _streamFiles = new(ReferenceEqualityComparer.Instance);
    int _nextVoice = 1;

    /// <summary>raylib's device mixes in stereo; its rate is the machine's, most often 48 kHz, which only sets the release's length.</summary>
    const int MixedChannels = 2;
    const int MixedRate = 48000;

    /// <summary>The limiter of the open device's mixed output; only raylib's audio thread touches it once attached.</summary>
    static OutputLimiter? _limiter;

    sealed class Voice
    {
        public AudioClip Clip = null!;
        public RL.Sound Sound;
        public RL.Music Stream;
        public bool IsStream;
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
        if (RL.Raylib.IsAudioDeviceReady())
        {
            _limiter = new OutputLimiter(MixedRate);
            unsafe { RL.Raylib.AttachAudioMixedProcessor(&LimitMixedOutput); }
            return new RaylibAudioDevice();
        }
        Log.Warning("No audio device was found; the game runs silently.");
        return null;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static unsafe void LimitMixedOutput(void* buffer, uint frames) =>
        _limiter?.Process(new Span<float>(buffer, (int)frames * MixedChannels), MixedChannels);

    public int StartVoice(AudioClip clip, bool loop, float startTime, VoiceMix mix)
    {
        if (loop && clip.Samples is { Length: > 0 }) return StartStream(clip, mix);
        if (!TryGetSound(clip, out var sound)) return 0;
        if (!_freeAliases.TryGetValue(clip, out var free)) _freeAliases[clip] = free = new Stack<RL.Sound>();
        var alias = free.Count > 0 ? free.Pop() : RL.Raylib.LoadSoundAlias(sound);
        var voice = _freeVoices.Count > 0 ? _freeVoices.Pop() : new Voice();
        voice.Clip = clip;
        voice.Sound = alias;
        voice.IsStream = false;
        voice.Loop = loop;
        voice.Paused = false;
        Apply(alias, mix);
        RL.Raylib.PlaySound(alias);
        return Add(voice);
    }

    int Add(Voice voice)
    {
        int id = _nextVoice++;
        _voices[id] = voice;
        return id;
    }

    int StartStream(AudioClip clip, VoiceMix mix)
    {
        if (!_freeStreams.TryGetValue(clip, out var free)) _freeStreams[clip] = free = new Stack<RL.Music>();
        RL.Music stream;
        if (free.Count > 0) stream = free.Pop();
        else if (!TryLoadStream(clip, out stream)) return 0;
        var voice = _freeVoices.Count > 0 ? _freeVoices.Pop() : new Voice();
        voice.Clip = clip;
        voice.Stream = stream;
        voice.IsStream = true;
        voice.Loop = true;
        voice.Paused = false;
        Apply(stream, mix);
        RL.Raylib.PlayMusicStream(stream);
        return Add(voice);
    }

    /// <summary>A new looping stream of the clip; raylib reads the WAV from memory that stays until the device closes.</summary>
    unsafe bool TryLoadStream(AudioClip clip, out RL.Music stream)
    {
        if (!_streamFiles.TryGetValue(clip, out var file))
        {
            var bytes = WavWriter.Encode(clip);
            var data = (nint)NativeMemory.Alloc((nuint)bytes.Length);
            bytes.CopyTo(new Span<byte>((void*)data, bytes.Length));
            _streamFiles[clip] = file = (data, bytes.Length);
        }
        fixed (byte* type = ".wav\0"u8)
            stream = RL.Raylib.LoadMusicStreamFromMemory((sbyte*)type, (byte*)file.Data, file.Length);
        if (stream.FrameCount == 0)
        {
            Log.Warning($"Audio clip '{clip.Name}' could not be opened as a looping stream.");
            return false;
        }
        stream.Looping = true;
        return true;
    }

    public void UpdateVoice(int voice, VoiceMix mix)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        if (v.IsStream) Apply(v.Stream, mix);
        else Apply(v.Sound, mix);
    }

    public void PauseVoice(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        v.Paused = true;
        if (v.IsStream) RL.Raylib.PauseMusicStream(v.Stream);
        else RL.Raylib.PauseSound(v.Sound);
    }

    public void ResumeVoice(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        v.Paused = false;
        if (v.IsStream) RL.Raylib.ResumeMusicStream(v.Stream);
        else RL.Raylib.ResumeSound(v.Sound);
    }

    // raylib sounds can't seek; a seek back to the start restarts, other seeks keep playing where they are. Streams seek.
    public void SeekVoice(int voice, float time)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        if (v.IsStream) RL.Raylib.SeekMusicStream(v.Stream, time);
        else if (time <= 0f)
        {
            RL.Raylib.StopSound(v.Sound);
            RL.Raylib.PlaySound(v.Sound);
        }
    }

    public void StopVoice(int voice)
    {
        if (!_voices.Remove(voice, out var v)) return;
        if (v.IsStream)
        {
            RL.Raylib.StopMusicStream(v.Stream);
            _freeStreams[v.Clip].Push(v.Stream);
        }
        else
        {
            RL.Raylib.StopSound(v.Sound);
            _freeAliases[v.Clip].Push(v.Sound);
        }
        v.Clip = null!;
        _freeVoices.Push(v);
    }

    /// <summary>Once per frame: feed the streams, restart looping voices that ran out, forget finished one-shots.</summary>
    public void Update()
    {
        foreach (var (id, v) in _voices)
        {
            if (v.IsStream)
            {
                if (!v.Paused) RL.Raylib.UpdateMusicStream(v.Stream);
                continue;
            }
            if (v.Paused || RL.Raylib.IsSoundPlaying(v.Sound)) continue;
            if (v.Loop) RL.Raylib.PlaySound(v.Sound);
            else _finished.Add(id);
        }
        foreach (int id in _finished) StopVoice(id);
        _finished.Clear();
    }

    static void Apply(RL.Music stream, VoiceMix mix)
    {
        RL.Raylib.SetMusicVolume(stream, Math.Clamp(mix.Volume, 0f, 1f));
        RL.Raylib.SetMusicPitch(stream, Math.Max(0.01f, mix.Pitch));
        RL.Raylib.SetMusicPan(stream, Math.Clamp(0.5f - mix.Pan / 2f, 0f, 1f));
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
        foreach (var streams in _freeStreams.Values)
            foreach (var stream in streams) RL.Raylib.UnloadMusicStream(stream);
        _freeStreams.Clear();
        foreach (var (data, _) in _streamFiles.Values) unsafe { NativeMemory.Free((void*)data); }
        _streamFiles.Clear();
        foreach (var s in _clips.Values)
            if (s.FrameCount > 0) RL.Raylib.UnloadSound(s);
        _clips.Clear();
        unsafe { RL.Raylib.DetachAudioMixedProcessor(&LimitMixedOutput); }
        RL.Raylib.CloseAudioDevice();
        _limiter = null;
    }
}
