/*
 * Turns voice calls into short text lines, so a test can compare a whole sequence at once, and
 * keeps the latest mix for each voice.
 */
using Forecourt.Engine;

namespace Forecourt.Engine.Tests.Audio;

/// <summary>An audio device that writes down what it is told.</summary>
sealed class RecordingAudioDevice : IAudioDevice
{
    int _next;
    public readonly List<string> Calls = new();
    public readonly Dictionary<int, VoiceMix> Mix = new();

    public int StartVoice(AudioClip clip, bool loop, float startTime, VoiceMix mix)
    {
        // Voices are numbered from 1 in start order and numbers are never reused, so a restart
        // shows up as a new voice.
        int v = ++_next;
        Mix[v] = mix;
        Calls.Add($"start {v} {clip.Name} loop={loop} at={startTime:0.##}");
        return v;
    }

    public void UpdateVoice(int voice, VoiceMix mix)
    {
        Mix[voice] = mix;
        Calls.Add($"update {voice}");
    }

    public void PauseVoice(int voice) => Calls.Add($"pause {voice}");
    public void ResumeVoice(int voice) => Calls.Add($"resume {voice}");
    public void SeekVoice(int voice, float time) => Calls.Add($"seek {voice} {time:0.##}");
    public void StopVoice(int voice) => Calls.Add($"stop {voice}");
}
