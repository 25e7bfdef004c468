using Forecourt.Engine;

namespace KeltraEngine;

/// <summary>A music group set on the facade: the clips one of which plays, at the group's volume and pan.</summary>
[Serializable]
public sealed class SoundFacadeMusicInfo
{
    public string musicGroupName = "";
    public AudioClip[] audioClips = [];

    /// <summary>Clip names loaded by name when <see cref="audioClips"/> is empty.</summary>
    public string[] resourceLoadedAudioClips = [];

    public float volume = 1f;
    public float pan;

    /// <summary>A random clip of the group, else one loaded by a random name; null when the group has neither.</summary>
    public AudioClip? GetClip()
    {
        if (audioClips is { Length: > 0 }) return audioClips[Rng.Range(0, audioClips.Length)];
        if (resourceLoadedAudioClips is { Length: > 0 }) return AudioClips.Find(resourceLoadedAudioClips[Rng.Range(0, resourceLoadedAudioClips.Length)]);
        return null;
    }
}
