using Forecourt.Engine;
using KeltraEngine;
using static KeltraEngine.SoundFacade;

/// <summary>
/// The settings panel, an overlay over the in-game screen: Music and Sound each with an on/off button and a volume
/// slider, working through the sound facade's channels (music on its music master, sound on the effects master),
/// which keeps them between runs. It closes with its close button, a tap beside it, or the back button. While it
/// is open the camera holds still and the keyboard or a game pad moves between its buttons.
/// </summary>
public class ScreenSettings : ScreenPanelProject<ScreenSettings>
{
    public const string DEBUG_LOG_PREFIX = "[ScreenSettings] ";
    public const string ON_TEXT = "ON";
    public const string OFF_TEXT = "OFF";

    public Button? _musicToggle;
    public Text? _musicToggleText;
    public Slider? _musicSlider;
    public Button? _soundToggle;
    public Text? _soundToggleText;
    public Slider? _soundSlider;

    public Color _onColor = new(0.24f, 0.74f, 0.38f);
    public Color _offColor = new(0.62f, 0.64f, 0.66f);

    public const eVolumeChannels MUSIC_CHANNEL = eVolumeChannels.MUSIC_MASTER;
    public const eVolumeChannels SOUND_CHANNEL = eVolumeChannels.SFX_MASTER;

    [NonSerialized] Action<float>? _onMusicVolume, _onSoundVolume;

    /// <summary>The arrow keys or a game pad move between its buttons, the music's first.</summary>
    protected override Button? _pFirstButton => _musicToggle;

    protected override void Awake()
    {
        base.Awake();
        if (_musicSlider is not null) _musicSlider.ValueChanged += _onMusicVolume = v => SetVolumeLevel(MUSIC_CHANNEL, v);
        if (_soundSlider is not null) _soundSlider.ValueChanged += _onSoundVolume = v => SetVolumeLevel(SOUND_CHANNEL, v);
    }

    protected override void OnDestroy()
    {
        if (_musicSlider is not null) _musicSlider.ValueChanged -= _onMusicVolume;
        if (_soundSlider is not null) _soundSlider.ValueChanged -= _onSoundVolume;
        base.OnDestroy();
    }

    /// <summary>Shows the levels the facade holds now (the stored ones, after a restart).</summary>
    protected override void OnShowScreen()
    {
        // A drag on a slider, or anywhere over the panel, must not pan the station under it: the base holds the camera.
        base.OnShowScreen();
        _musicSlider?.SetValueWithoutNotify(GetVolumeLevel(MUSIC_CHANNEL));
        _soundSlider?.SetValueWithoutNotify(GetVolumeLevel(SOUND_CHANNEL));
        ShowToggle(_musicToggle, _musicToggleText, _musicSlider, MUSIC_CHANNEL);
        ShowToggle(_soundToggle, _soundToggleText, _soundSlider, SOUND_CHANNEL);
    }

    public void BtnOnToggleMusic() => Toggle(_musicToggle, _musicToggleText, _musicSlider, MUSIC_CHANNEL);

    public void BtnOnToggleSound() => Toggle(_soundToggle, _soundToggleText, _soundSlider, SOUND_CHANNEL);

    void Toggle(Button? button, Text? label, Slider? slider, eVolumeChannels channel)
    {
        MuteChannel(channel, !IsChannelMuted(channel));
        ShowToggle(button, label, slider, channel);
        // Heard only when the sound is on: a click as the sound comes back.
        GameSounds.Play(GameSounds.PANEL_OPEN);
    }

    /// <summary>The button says ON or OFF in green or grey; a muted channel's slider greys too, its level kept for later.</summary>
    void ShowToggle(Button? button, Text? label, Slider? slider, eVolumeChannels channel)
    {
        bool on = !IsChannelMuted(channel);
        if (label is not null) label.Value = on ? ON_TEXT : OFF_TEXT;
        if (slider?.FillRect?.SceneObject.GetComponent<Image>() is { } fill) fill.Color = on ? _onColor : _offColor;
        if (button is null) return;
        button.NormalColor = on ? _onColor : _offColor;
        button.PressedColor = WorldUi.Pressed(button.NormalColor);
    }
}
