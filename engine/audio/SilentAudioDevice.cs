namespace Forecourt.Engine;

/// <summary>The device of a machine without sound: it hears every call and plays nothing.</summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    public static readonly SilentAudioDevice Instance = new();

    int _nextVoice;

    public int StartVoice(AudioClip clip, bool loop, float startTime, VoiceMix mix) => ++_nextVoice;
    public void UpdateVoice(int voice, VoiceMix mix) { }
    public void PauseVoice(int voice) { }
    public void ResumeVoice(int voice) { }
    public void SeekVoice(int voice, float time) { }
    public void StopVoice(int voice) { }
}
