/*
 * Builds a new mixer on each call to Create. Groups are made parent first, because AddGroup takes
 * the parent object as its argument, and then each group's volume is exposed under a SoundFacade
 * constant. The facade reaches levels only through those parameter names.
 */
using Forecourt.Engine;

namespace KeltraEngine;

/// <summary>
/// The project's mixer: Master over MusicMaster (Music1, Music2) and SFXMaster (SFXGUI, SFXGame), with the
/// seven volume parameters the sound facade drives, in decibels.
/// </summary>
public static class ProjectAudioMixer
{
    public const string MUSIC_MASTER = "MusicMaster";
    public const string MUSIC1 = "Music1";
    public const string MUSIC2 = "Music2";
    public const string SFX_MASTER = "SFXMaster";
    public const string SFX_GUI = "SFXGUI";
    public const string SFX_GAME = "SFXGame";

    public static AudioMixer Create(string name = "Project")
    {
        var mixer = new AudioMixer(name);
        var music = mixer.AddGroup(MUSIC_MASTER);
        var music1 = mixer.AddGroup(MUSIC1, music);
        var music2 = mixer.AddGroup(MUSIC2, music);
        var sfx = mixer.AddGroup(SFX_MASTER);
        var gui = mixer.AddGroup(SFX_GUI, sfx);
        var game = mixer.AddGroup(SFX_GAME, sfx);
        // Each name must be paired with its own group: the facade fades Music1 and Music2
        // separately to cross-fade, while the master parameters scale whatever is routed beneath
        // them.
        mixer.ExposeParameter(SoundFacade.MIXER_PARAM_VOL_MASTER, mixer.Master);
        mixer.ExposeParameter(SoundFacade.MIXER_PARAM_VOL_MUSIC_MASTER, music);
        mixer.ExposeParameter(SoundFacade.MIXER_PARAM_VOL_MUSIC1, music1);
        mixer.ExposeParameter(SoundFacade.MIXER_PARAM_VOL_MUSIC2, music2);
        mixer.ExposeParameter(SoundFacade.MIXER_PARAM_VOL_SFX_MASTER, sfx);
        mixer.ExposeParameter(SoundFacade.MIXER_PARAM_VOL_SFX_GUI, gui);
        mixer.ExposeParameter(SoundFacade.MIXER_PARAM_VOL_SFX_GAME, game);
        return mixer;
    }
}
