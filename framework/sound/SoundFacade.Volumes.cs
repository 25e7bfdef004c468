/*
 * Holds the player's volume and mute settings per channel, sends them to the mixer in decibels and
 * keeps them in PlayerPrefs. The static setters find the facade through ForChannel, update the
 * stored level, write the mixer parameter and then call OnLevelChanged, which stores the channel
 * and marks a save as pending. FlushLevelsOnceSettled does that save in a later frame, while
 * FlushLevels writes everything immediately. LoadLevels goes through the same setters with storing
 * switched off.
 */
using Forecourt.Engine;

namespace KeltraEngine;

public partial class SoundFacade
{
    static readonly string[] _volumeKeys = ChannelKeys(PREFS_KEY_PREFIX_VOLUME);
    static readonly string[] _muteKeys = ChannelKeys(PREFS_KEY_PREFIX_MUTE);

    bool _loadingLevels;
    bool _flushPending;
    int _lastLevelChangeFrame;

    static string[] ChannelKeys(string prefix)
    {
        var keys = new string[(int)eVolumeChannels.NUM_CHANNELS];
        // The key is the prefix plus the channel's number, so renumbering the enum would make
        // saved settings apply to other channels.
        for (int n = 0; n < keys.Length; n++) keys[n] = prefix + n;
        return keys;
    }

    /// <summary>The facade when it can change levels: initialised-or-initialising, with a mixer.</summary>
    static SoundFacade? WithMixer => _pInstance is { _mixerProject: not null } facade ? facade : null;

    static bool IsChannel(eVolumeChannels channel) => channel >= eVolumeChannels.MASTER && channel < eVolumeChannels.NUM_CHANNELS;

    /// <summary>
    /// Common check for the public methods. A missing facade or mixer gives null silently, while a
    /// channel out of range also logs a warning naming the operation.
    /// </summary>
    static SoundFacade? ForChannel(eVolumeChannels channel, string operation)
    {
        var facade = WithMixer;
        if (facade is null) return null;
        if (IsChannel(channel)) return facade;
        Log.Warning(LOG_TAG + operation + ": there is no volume channel " + (int)channel, facade);
        return null;
    }

    /// <summary>Stores the level (clamped to 0.0001..1) and, unless the channel is muted, sends it to the mixer.</summary>
    public static void SetVolumeLevel(eVolumeChannels channel, float volume)
    {
        var facade = ForChannel(channel, nameof(SetVolumeLevel));
        if (facade is null) return;
        if (float.IsNaN(volume))
        {
            Log.Warning(LOG_TAG + "SetVolumeLevel: a volume of NaN for " + channel + " is ignored", facade);
            return;
        }
        var level = facade._volumes[channel];
        // Clamping never stores 0: a request for 0 becomes 0.0001, which converts to -80 dB, and a
        // request for 3 becomes 1.
        level._volume = Mathf.Clamp(volume, VOLUME_SCALAR_MIN, VOLUME_SCALAR_MAX);
        // While muted only the stored value changes; MuteChannel sends it to the mixer when the
        // mute is lifted.
        if (!level._mute) facade.SetMixerParameter(GetMizerGroupNameFromChannelType(channel), ConvertLinearScalarToLogarithmicValue(level._volume));
        facade.OnLevelChanged(channel);
    }

    /// <summary>The stored linear level; 0 without a facade or for a channel that does not exist.</summary>
    public static float GetVolumeLevel(eVolumeChannels channel) =>
        ForChannel(channel, nameof(GetVolumeLevel)) is { } facade ? facade._volumes[channel]._volume : 0f;

    /// <summary>Silences the channel, or gives it its stored level back.</summary>
    public static void MuteChannel(eVolumeChannels channel, bool mute)
    {
        var facade = ForChannel(channel, nameof(MuteChannel));
        if (facade is null) return;
        var level = facade._volumes[channel];
        level._mute = mute;
        facade.SetMixerParameter(GetMizerGroupNameFromChannelType(channel), ChannelDecibels(level));
        facade.OnLevelChanged(channel);
    }

    public static bool IsChannelMuted(eVolumeChannels channel) =>
        ForChannel(channel, nameof(IsChannelMuted)) is { } facade && facade._volumes[channel]._mute;

    /// <summary>
    /// Music1 and Music2 have no channel here, because their parameters belong to the music fades
    /// and are not player settings.
    /// </summary>
    public static string GetMizerGroupNameFromChannelType(eVolumeChannels channel) => channel switch
    {
        eVolumeChannels.MASTER => MIXER_PARAM_VOL_MASTER,
        eVolumeChannels.MUSIC_MASTER => MIXER_PARAM_VOL_MUSIC_MASTER,
        eVolumeChannels.SFX_MASTER => MIXER_PARAM_VOL_SFX_MASTER,
        eVolumeChannels.SFX_GUI => MIXER_PARAM_VOL_SFX_GUI,
        eVolumeChannels.SFX_GAME => MIXER_PARAM_VOL_SFX_GAME,
        _ => "",
    };

    /// <summary>20·log10 of a linear level, in decibels; silence (-80) for 0 and below.</summary>
    public static float ConvertLinearScalarToLogarithmicValue(float linear) =>
        linear > 0f ? MathF.Max(VOLUME_DB_MIN, 20f * MathF.Log10(linear)) : VOLUME_DB_MIN;

    /// <summary>
    /// Mute wins over the level: an unmuted 0.1 gives -20 dB and 0.5 about -6 dB, but either gives
    /// the minimum when muted.
    /// </summary>
    static float ChannelDecibels(MixerGroupVolume level) => level._mute ? VOLUME_DB_MIN : ConvertLinearScalarToLogarithmicValue(level._volume);

    void OnLevelChanged(eVolumeChannels channel)
    {
        // While the stored levels are read back, writing one channel would overwrite another not yet read.
        if (!_saveLevels || _loadingLevels) return;
        StoreChannel(channel);
        _flushPending = true;
        _lastLevelChangeFrame = Time.FrameCount;
    }

    void FlushLevelsOnceSettled()
    {
        // A change in frame 100 can be saved from frame 101 on. Dragging a slider renews the frame
        // number with each change, so the save waits for a pause instead of running for each step.
        if (!_flushPending || Time.FrameCount <= _lastLevelChangeFrame) return;
        _flushPending = false;
        PlayerPrefs.Save();
    }

    void FlushLevels()
    {
        if (!_saveLevels) return;
        // Writes every channel, including ones never changed, and covers any save still pending.
        StoreLevels();
        _flushPending = false;
        PlayerPrefs.Save();
    }

    void StoreChannel(eVolumeChannels channel)
    {
        var level = _volumes[channel];
        PlayerPrefs.SetFloat(_volumeKeys[(int)channel], level._volume);
        PlayerPrefs.SetInt(_muteKeys[(int)channel], level._mute ? 1 : 0);
    }

    void StoreLevels()
    {
        for (var channel = eVolumeChannels.MASTER; channel < eVolumeChannels.NUM_CHANNELS; channel++) StoreChannel(channel);
    }

    /// <summary>
    /// Values pass through the static setters, so clamping and the NaN check also apply to stored
    /// data, and they take effect only if _pInstance already has a mixer.
    /// </summary>
    void LoadLevels()
    {
        _loadingLevels = true;
        try
        {
            var store = PlayerPrefs.Store;
            for (var channel = eVolumeChannels.MASTER; channel < eVolumeChannels.NUM_CHANNELS; channel++)
            {
                string muteKey = _muteKeys[(int)channel], volumeKey = _volumeKeys[(int)channel];
                // Mute is read before volume so that a muted channel's stored level is not sent to
                // the mixer. A key that is absent or of another kind leaves the current setting as
                // it is.
                if (store.KindOf(muteKey) == PreferenceKind.Int) MuteChannel(channel, store.GetInt(muteKey) > 0);
                if (store.KindOf(volumeKey) == PreferenceKind.Float) SetVolumeLevel(channel, store.GetFloat(volumeKey));
            }
        }
        finally
        {
            // Reset even if reading throws, since otherwise no later change would be stored.
            _loadingLevels = false;
        }
    }
}
