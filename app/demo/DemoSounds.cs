using Forecourt.Engine;

namespace Forecourt.App;

/// <summary>The demo's sounds, made in code, and the mixer group they play through.</summary>
internal static class DemoSounds
{
    public static readonly AudioMixer Mixer = CreateMixer();
    public static readonly AudioMixerGroup Effects = Mixer.FindGroup("Effects")!;
    public static readonly AudioClip Click = AudioSynth.Chirp("click", 1200f, 600f, 0.08f, 0.4f);

    static AudioMixer CreateMixer()
    {
        var mixer = new AudioMixer("Demo");
        var effects = mixer.AddGroup("Effects");
        effects.VolumeDb = -6f;
        mixer.ExposeParameter("EffectsVolume", effects);
        return mixer;
    }
}
