namespace Forecourt.Engine;

/// <summary>
/// What plays the sound. The engine keeps the model (what plays, where it is in its clip, when it ends)
/// and tells the device; the device only renders voices. A voice id is the device's own and stays valid
/// until <see cref="StopVoice"/>. Calls come from the main thread.
/// </summary>
public interface IAudioDevice
{
    /// <summary>Starts playing a clip at <paramref name="startTime"/> seconds into it; returns the voice id.</summary>
    int StartVoice(AudioClip clip, bool loop, float startTime, VoiceMix mix);

    /// <summary>Called when the mix of a playing or paused voice changed.</summary>
    void UpdateVoice(int voice, VoiceMix mix);

    void PauseVoice(int voice);
    void ResumeVoice(int voice);

    /// <summary>Moves a voice to <paramref name="time"/> seconds into its clip.</summary>
    void SeekVoice(int voice, float time);

    void StopVoice(int voice);
}
