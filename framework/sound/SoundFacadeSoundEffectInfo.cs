using Forecourt.Engine;

namespace KeltraEngine;

/// <summary>A sound-effect group set on the facade: its clips (one plays, chosen at random), its mixer group and how it sounds.</summary>
[Serializable]
public sealed class SoundFacadeSoundEffectInfo
{
    public string soundGroupName = "";
    public AudioClip[] audioClips = [];
    public AudioMixerGroup? mixer;

    /// <summary>Higher takes a source over from lower when the pool is full.</summary>
    public int poolPriority;

    public float volume = 1f;
    public float pitch = 1f;
    public float pan;

    /// <summary>0 flat .. 1 fully positional.</summary>
    public float space;

    public float reverbZoneMix = 1f;
    public float dopplerLevel;
    public AudioRolloffMode rolloffMode = AudioRolloffMode.Logarithmic;
    public float minDistance = 1f;
    public float spread;
    public float maxDistance = 500f;

    public AudioClip? GetRandomClip() => audioClips is { Length: > 0 } ? audioClips[Rng.Range(0, audioClips.Length)] : null;

    /// <summary>Gives a source the group's sound settings.</summary>
    public void ApplyTo(AudioSource source)
    {
        source.Volume = SoundFacade.Finite(volume, 1f);
        source.PanStereo = SoundFacade.Finite(pan, 0f);
        source.SpatialBlend = SoundFacade.Finite(space, 0f);
        source.DopplerLevel = SoundFacade.Finite(dopplerLevel, 0f);
        source.Spread = SoundFacade.Finite(spread, 0f);
        source.ReverbZoneMix = SoundFacade.Finite(reverbZoneMix, 1f);
        source.RolloffMode = rolloffMode;
        source.MinDistance = SoundFacade.Finite(minDistance, 1f);
        source.MaxDistance = SoundFacade.Finite(maxDistance, 500f);
        source.Pitch = SoundFacade.Finite(pitch, 1f);
    }

    public override string ToString() => soundGroupName;
}
