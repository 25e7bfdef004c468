using Forecourt.Engine;

namespace Forecourt.Game.Tests.Sound;

/// <summary>
/// An audio device that plays nothing and notes what the player would hear: every voice started (its clip, at
/// what pitch and volume, and when) and the voices still sounding. Installed for the test, the silent device put back on dispose.
/// </summary>
sealed class HeardSounds : IAudioDevice, IDisposable
{
    public sealed record Voice(string Clip, bool Loop, float StartedAt, VoiceMix Mix)
    {
        public VoiceMix Mix { get; set; } = Mix;
    }

    readonly Dictionary<int, Voice> _sounding = new();
    int _next;

    public readonly List<Voice> Started = new();

    public HeardSounds() => Audio.Device = this;

    public int Count(string clip) => Started.Count(v => v.Clip == clip);

    public IEnumerable<Voice> Sounding(string clip) => _sounding.Values.Where(v => v.Clip == clip);

    public bool IsSounding(string clip) => Sounding(clip).Any();

    public int StartVoice(AudioClip clip, bool loop, float startTime, VoiceMix mix)
    {
        var voice = new Voice(clip.Name, loop, Time.UnscaledElapsed, mix);
        Started.Add(voice);
        _sounding[++_next] = voice;
        return _next;
    }

    public void UpdateVoice(int voice, VoiceMix mix)
    {
        if (_sounding.TryGetValue(voice, out var v)) v.Mix = mix;
    }

    public void PauseVoice(int voice) { }
    public void ResumeVoice(int voice) { }
    public void SeekVoice(int voice, float time) { }
    public void StopVoice(int voice) => _sounding.Remove(voice);

    public void Dispose() => Audio.Device = SilentAudioDevice.Instance;
}
