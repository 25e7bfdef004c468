/*
 * Checks the volume channels: how a level becomes decibels on the mixer, how mutes and fades
 * overlay it, and what survives a restart. Levels are set and read through static calls on
 * SoundFacade, while the stage supplies the mixer values, the log and the frames. Restart boots
 * again on the same data folder without saving preferences, so only what had already reached the
 * disk comes back. Saving is switched on for the default stage.
 */
using Forecourt.Engine;
using KeltraEngine;
using static KeltraEngine.SoundFacade;

namespace Forecourt.Framework.Tests.Sound;

public sealed class VolumeTests : IDisposable
{
    /// <summary>
    /// Not readonly, because one test replaces the stage with another that does not save levels.
    /// </summary>
    SoundStage _stage = new(f => f._saveLevels = true);

    public void Dispose() => _stage.Dispose();

    /// <summary>
    /// The position in this list sets the level used by the tests that loop over it, from 0.1 for
    /// MASTER to 0.5 for SFX_GAME.
    /// </summary>
    static readonly eVolumeChannels[] Channels =
        [eVolumeChannels.MASTER, eVolumeChannels.MUSIC_MASTER, eVolumeChannels.SFX_MASTER, eVolumeChannels.SFX_GUI, eVolumeChannels.SFX_GAME];

    /// <summary>
    /// Decibels are 20 * log10(level), so 0.5 gives -6.0206. The logarithm of zero is minus
    /// infinity, so levels are held at 0.0001 or above, which gives 20 * -4 = -80. Levels over 1
    /// are cut to 1, which is 0 dB.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 0f)]
    [InlineData(0.5f, 0.5f, -6.0206f)]
    [InlineData(0f, 0.0001f, -80f)]
    [InlineData(-2f, 0.0001f, -80f)]
    [InlineData(3f, 1f, 0f)]
    public void A_level_is_kept_within_range_and_sent_to_the_mixer_in_decibels(float asked, float stored, float decibels)
    {
        SetVolumeLevel(eVolumeChannels.SFX_GAME, asked);

        Assert.Equal(stored, GetVolumeLevel(eVolumeChannels.SFX_GAME), 1e-6f);
        Assert.Equal(decibels, _stage.Db(MIXER_PARAM_VOL_SFX_GAME), 0.001f);
    }

    [Fact]
    public void Each_channel_drives_its_own_mixer_parameter()
    {
        for (int i = 0; i < Channels.Length; i++) SetVolumeLevel(Channels[i], 0.1f * (i + 1));

        // The parameter names are spelt out here instead of using the constants, so a constant
        // that names the wrong parameter is noticed. A different level on each channel shows up
        // any that are swapped.
        Assert.Equal(-20f, _stage.Db("MasterVolume"), 0.01f);
        Assert.Equal(20f * MathF.Log10(0.2f), _stage.Db("MusicMasterVolume"), 0.01f);
        Assert.Equal(20f * MathF.Log10(0.3f), _stage.Db("SFXMaster"), 0.01f);
        Assert.Equal(20f * MathF.Log10(0.4f), _stage.Db("SFXGUIVolume"), 0.01f);
        Assert.Equal(20f * MathF.Log10(0.5f), _stage.Db("SFXGameVolume"), 0.01f);
    }

    [Fact]
    public void Muting_silences_a_channel_and_unmuting_gives_its_level_back()
    {
        SetVolumeLevel(eVolumeChannels.MUSIC_MASTER, 0.5f);
        MuteChannel(eVolumeChannels.MUSIC_MASTER, true);
        Assert.Equal(-80f, _stage.Db(MIXER_PARAM_VOL_MUSIC_MASTER));

        // A change while muted is kept for later, not heard.
        SetVolumeLevel(eVolumeChannels.MUSIC_MASTER, 0.1f);
        Assert.Equal(-80f, _stage.Db(MIXER_PARAM_VOL_MUSIC_MASTER));
        Assert.True(IsChannelMuted(eVolumeChannels.MUSIC_MASTER));

        MuteChannel(eVolumeChannels.MUSIC_MASTER, false);
        // The level of 0.1 set during the mute comes back as -20 dB, not the 0.5 that was in force
        // when the mute began.
        Assert.Equal(-20f, _stage.Db(MIXER_PARAM_VOL_MUSIC_MASTER), 0.001f);
    }

    [Fact]
    public void A_channel_that_does_not_exist_or_a_volume_of_nan_is_refused_with_a_warning()
    {
        SetVolumeLevel(eVolumeChannels.SFX_GUI, 0.5f);

        Assert.Equal(0f, GetVolumeLevel(eVolumeChannels.NUM_CHANNELS));
        SetVolumeLevel(eVolumeChannels.NUM_CHANNELS, 0.2f);
        // A cast lets an enum hold any number, so the range has to be checked below the first
        // channel as well as past the last.
        MuteChannel((eVolumeChannels)(-1), true);
        SetVolumeLevel(eVolumeChannels.SFX_GUI, float.NaN);

        // One warning comes from the read above and one from each of the three refused changes.
        Assert.Equal(4, _stage.Log.Warnings.Count());
        Assert.Equal(0.5f, GetVolumeLevel(eVolumeChannels.SFX_GUI));
        Assert.Equal("", GetMizerGroupNameFromChannelType(eVolumeChannels.NUM_CHANNELS));
    }

    [Fact]
    public void Levels_and_mutes_of_every_channel_come_back_at_the_next_start()
    {
        for (int i = 0; i < Channels.Length; i++) SetVolumeLevel(Channels[i], 0.1f * (i + 1));
        MuteChannel(eVolumeChannels.SFX_GUI, true);
        // Restart drops unsaved preferences, so frames must run first for the changes to be
        // written.
        _stage.Host.RunFrames(2);

        _stage.Restart();

        for (int i = 0; i < Channels.Length; i++) Assert.Equal(0.1f * (i + 1), GetVolumeLevel(Channels[i]), 1e-6f);
        Assert.True(IsChannelMuted(eVolumeChannels.SFX_GUI));
        Assert.False(IsChannelMuted(eVolumeChannels.SFX_GAME));
        Assert.Equal(-80f, _stage.Db(MIXER_PARAM_VOL_SFX_GUI));
        Assert.Equal(20f * MathF.Log10(0.5f), _stage.Db(MIXER_PARAM_VOL_SFX_GAME), 0.01f);
    }

    [Fact]
    public void A_change_reaches_the_disk_in_the_next_frame_so_a_killed_game_keeps_it()
    {
        MuteChannel(eVolumeChannels.MUSIC_MASTER, true);
        _stage.Host.Step();
        _stage.Restart();
        Assert.True(IsChannelMuted(eVolumeChannels.MUSIC_MASTER));
    }

    [Fact]
    public void Levels_are_written_to_disk_when_the_game_is_paused()
    {
        SetVolumeLevel(eVolumeChannels.MASTER, 0.3f);
        // No frame has run since the change, so the write can come only from the handling of the
        // pause.
        FrameLoop.SendApplicationPause(true);
        _stage.Restart();
        Assert.Equal(0.3f, GetVolumeLevel(eVolumeChannels.MASTER), 1e-6f);
    }

    [Fact]
    public void Without_saved_levels_nothing_is_read_or_written()
    {
        // The first stage is taken down before the second is built, because Dispose also resets
        // the data path that the new stage sets. The class's own Dispose then handles the second
        // one.
        _stage.Dispose();
        _stage = new SoundStage(f => f._saveLevels = false);
        // Plants a mute on disk for the facade to find. It has to be saved explicitly to outlast
        // the restart, and MASTER would come back muted if saved levels were read.
        PlayerPrefs.SetInt(PREFS_KEY_PREFIX_MUTE + "0", 1);
        PlayerPrefs.Save();
        _stage.Restart();

        Assert.False(IsChannelMuted(eVolumeChannels.MASTER));
        SetVolumeLevel(eVolumeChannels.SFX_GAME, 0.2f);
        FrameLoop.SendApplicationPause(true);
        _stage.Host.RunFrames(2);

        Assert.False(PlayerPrefs.HasKey(PREFS_KEY_PREFIX_VOLUME + "4"));
    }

    [Fact]
    public void Resetting_the_game_effects_fade_gives_back_the_players_level_or_keeps_the_mute()
    {
        SetVolumeLevel(eVolumeChannels.SFX_GAME, 0.5f);
        _stage.Facade.FadeGameSFXOut(1f);
        _stage.Host.RunSeconds(1.1f);
        Assert.Equal(-80f, _stage.Db(MIXER_PARAM_VOL_SFX_GAME));

        _stage.Facade.ResetGameSFXFade();
        // The fade moved only the mixer, so the reset works from the stored level of 0.5 and does
        // not simply return to 0 dB.
        Assert.Equal(-6.0206f, _stage.Db(MIXER_PARAM_VOL_SFX_GAME), 0.001f);

        MuteChannel(eVolumeChannels.SFX_GAME, true);
        // A fade time of zero acts at once, so no frames are needed before the reset. The mute
        // must then win over the stored level.
        _stage.Facade.FadeGameSFXOut(0f);
        _stage.Facade.ResetGameSFXFade();
        Assert.Equal(-80f, _stage.Db(MIXER_PARAM_VOL_SFX_GAME));
    }

    [Fact]
    public void Game_effects_faded_out_come_back_when_the_active_scene_changes()
    {
        _stage.Facade.FadeGameSFXOut(0.5f);
        _stage.Host.RunSeconds(0.25f);
        // Both ends are excluded, which proves that the fade is still under way when the scene
        // changes.
        Assert.InRange(_stage.Db(MIXER_PARAM_VOL_SFX_GAME), -79.9f, -0.1f);

        SceneManager.Register("Station", _ => new SceneObject("Road"));
        SceneManager.Load("Station");

        // No frame runs after the load, so the fade must be cancelled and the level restored
        // during the load itself.
        Assert.False(_stage.Facade._pIsGameSfxFading);
        Assert.Equal(0f, _stage.Db(MIXER_PARAM_VOL_SFX_GAME));
        Assert.True(SoundFacade._pExists);
    }
}
