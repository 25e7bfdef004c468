/*
 * Boots the whole game for each test and works the settings panel through its buttons, sliders,
 * scripted keys and pointer. BootedGame returns from its constructor with the in-game screen
 * showing, so a test can open the panel at once. Results are read in three places: the panel's own
 * texts and sliders, the mixer's decibel values and the voices noted by HeardSounds. Scripted
 * input and volume changes reach the game only as frames run, which is why short runs stand
 * between an action and its check.
 */
using System.Numerics;
using Forecourt.Engine;
using KeltraEngine;
using static KeltraEngine.SoundFacade;

namespace Forecourt.Game.Tests.Sound;

/// <summary>The settings panel over the booted game: its toggles and sliders drive the sound facade's channels, kept between runs.</summary>
public sealed class SettingsPanelTests : IDisposable
{
    readonly BootedGame _game = new();

    public void Dispose() => _game.Dispose();

    void OpenSettings()
    {
        // Goes through the button's own click event, so the wiring from button to panel is tested
        // as well.
        _game.InGame.GetComponentInChildren<SettingsButton>()!.SceneObject.GetComponent<Button>()!.OnClick.Invoke();
        _game.RunUntil(() => _game.Settings._pIsShowing, 2, "the settings panel showing");
    }

    float Db(string parameter)
    {
        // GetFloat returns false when it has no value to give, so a wrong parameter name fails
        // here and is not read as a level.
        Assert.True(_game.Sound._mixerProject!.GetFloat(parameter, out float db));
        return db;
    }

    [Fact]
    public void The_settings_button_opens_the_panel_over_the_game_with_the_levels_as_they_are()
    {
        OpenSettings();
        var settings = _game.Settings;

        // The panel lies over the in-game screen and does not replace it, so both count as
        // showing.
        Assert.True(_game.InGame._pIsShowing);
        Assert.Equal((ScreenSettings.ON_TEXT, ScreenSettings.ON_TEXT), (settings._musicToggleText!.Value, settings._soundToggleText!.Value));
        Assert.Equal((1f, 1f), (settings._musicSlider!.Value, settings._soundSlider!.Value));
        Assert.Equal(1, _game.Heard.Count(GameSounds.PANEL_OPEN));
    }

    [Fact]
    public void The_toggles_mute_and_the_sliders_set_music_and_sound_on_their_own_channels()
    {
        _game.RunSeconds(2.5f);
        OpenSettings();
        var settings = _game.Settings;
        settings._musicSlider!.Value = 0.5f;
        settings._soundToggle!.OnClick.Invoke();

        // The slider is linear and the mixer logarithmic: 0.5 gives 20 * log10(0.5), about -6.02
        // dB.
        Assert.Equal(20f * MathF.Log10(0.5f), Db(MIXER_PARAM_VOL_MUSIC_MASTER), 3);
        Assert.Equal(VOLUME_DB_MIN, Db(MIXER_PARAM_VOL_SFX_MASTER));
        Assert.Equal(ScreenSettings.OFF_TEXT, settings._soundToggleText!.Value);
        // What the player hears: the music at half its level, no effect at all.
        var music = _game.Heard.Sounding(GameSounds.MUSIC_CALM).Single();
        _game.RunSeconds(0.1f);
        Assert.Equal(0.5f * _game.Sound._music[0].volume, music.Mix.Volume, 3);
        // A muted effect may still start a voice; what counts is that its volume is 0.
        GameSounds.Play(GameSounds.COIN);
        _game.RunSeconds(0.1f);
        Assert.All(_game.Heard.Sounding(GameSounds.COIN), v => Assert.Equal(0f, v.Mix.Volume));

        settings._soundToggle.OnClick.Invoke();
        // The sound slider was never moved from 1, so unmuting returns to 20 * log10(1) = 0 dB.
        Assert.Equal(0f, Db(MIXER_PARAM_VOL_SFX_MASTER));
        Assert.Equal(ScreenSettings.ON_TEXT, settings._soundToggleText.Value);
    }

    [Fact]
    public void Muted_music_and_a_lowered_sound_level_are_there_again_after_the_game_is_killed_and_started_again()
    {
        OpenSettings();
        _game.Settings._musicToggle!.OnClick.Invoke();
        _game.Settings._soundSlider!.Value = 0.3f;
        _game.RunSeconds(0.1f);

        // Restart saves nothing on the way down, so whatever comes back must have been stored
        // while the game was running.
        _game.Restart();
        Assert.True(IsChannelMuted(eVolumeChannels.MUSIC_MASTER));
        Assert.Equal(0.3f, GetVolumeLevel(eVolumeChannels.SFX_MASTER), 4);
        Assert.Equal(VOLUME_DB_MIN, Db(MIXER_PARAM_VOL_MUSIC_MASTER));
        OpenSettings();
        Assert.Equal((ScreenSettings.OFF_TEXT, 0.3f), (_game.Settings._musicToggleText!.Value, _game.Settings._soundSlider!.Value));
    }

    public static TheoryData<string> WaysToClose => new() { "close button", "tap beside the panel", "back button" };

    [Theory]
    [MemberData(nameof(WaysToClose))]
    public void The_panel_closes_with_a_click_and_leaves_the_game_showing(string way)
    {
        OpenSettings();
        // Both the close button and the dimmed backdrop are found by name below the panel.
        var card = _game.Settings.Transform;
        switch (way)
        {
            case "close button": card.FindDeep("Close")!.SceneObject.GetComponent<Button>()!.OnClick.Invoke(); break;
            case "tap beside the panel": card.FindDeep("Dim")!.SceneObject.GetComponent<Button>()!.OnClick.Invoke(); break;
            default:
                // The back button arrives as the Escape key. It is only queued here and takes
                // effect in the frames run below.
                var keys = new ScriptedInputSource();
                Input.Source = keys;
                keys.TapKey(Key.Escape);
                break;
        }
        _game.RunUntil(() => !_game.Settings._pIsShowing, 2, "the panel closing");

        Assert.True(_game.InGame._pIsShowing);
        Assert.Equal(1, _game.Heard.Count(GameSounds.PANEL_CLOSE));
    }

    [Fact]
    public void A_drag_over_the_open_panel_leaves_the_camera_where_it_was_and_pans_it_again_once_the_panel_is_closed()
    {
        var pointer = new ScriptedInputSource();
        Input.Source = pointer;
        var controller = InputController._pInstance!;
        // Drags 280 pixels to the left, from x = 780 to 500 in 14 moves of two frames each, and
        // returns how far the camera rig went. The half second after release is part of the
        // measure, so any movement that follows the drag counts too.
        Vector3 Drag()
        {
            var start = controller._pCameraRigPosition;
            pointer.PointerDown(new Vector2(780, 425));
            _game.RunSeconds(0.1f);
            for (int x = 760; x >= 500; x -= 20)
            {
                pointer.PointerPosition = new Vector2(x, 425);
                _game.RunSeconds(1f / 30f);
            }
            pointer.PointerUp();
            _game.RunSeconds(0.5f);
            return controller._pCameraRigPosition - start;
        }

        OpenSettings();
        // Exactly zero is required: the open panel must keep the whole drag from the camera.
        Assert.Equal(Vector3.Zero, Drag());
        _game.Settings.BtnOnClose();
        // The second drag has to wait until the panel no longer shows, or it would be held back
        // like the first.
        _game.RunUntil(() => !_game.Settings._pIsShowing, 2, "the panel closing");
        // The same drag now moves the rig, which proves that the zero above came from the panel
        // and not from a drag that does nothing.
        Assert.True(Drag().Length() > 1f, "a drag over the station pans the camera");
    }

    [Fact]
    public void With_the_keyboard_the_focus_starts_on_the_music_button_the_arrows_move_it_and_enter_presses_it()
    {
        var keys = new ScriptedInputSource();
        Input.Source = keys;
        // Runs about six frames after each key, so one press is handled before the next is sent.
        void Tap(Key key)
        {
            keys.TapKey(key);
            _game.RunSeconds(0.1f);
        }
        OpenSettings();
        // Enter comes before any arrow key, so it can only press what has the focus on opening.
        Tap(Key.Enter);
        Assert.True(IsChannelMuted(eVolumeChannels.MUSIC_MASTER));
        // One step down leads from the music button to the sound button.
        Tap(Key.DownArrow);
        Tap(Key.Enter);
        Assert.True(IsChannelMuted(eVolumeChannels.SFX_MASTER));

        Tap(Key.Escape);
        Assert.False(_game.Settings._pIsShowing);
        Assert.False(KeyboardPlay._pInstance!._pIsShowingPanel);
    }

    [Fact]
    public void The_music_starts_with_the_in_game_screen_and_plays_on_when_the_station_loads_again()
    {
        Assert.Single(_game.Heard.Sounding(GameSounds.MUSIC_CALM));
        Assert.True(_game.Heard.Started.Single(v => v.Clip == GameSounds.MUSIC_CALM).Loop);

        SceneManager.Load(StationScene.SceneName);
        _game.RunSeconds(3f);
        Assert.Single(_game.Heard.Sounding(GameSounds.MUSIC_CALM));
        // Started voices are counted as well as sounding ones: music stopped and started again
        // would still be one voice sounding, but the count would be 2.
        Assert.Equal(1, _game.Heard.Count(GameSounds.MUSIC_CALM));
    }

    [Fact]
    public void The_area_panel_clicks_as_it_opens_and_closes()
    {
        var pump = GameController._pInstance!._areaPumps![1]!;
        // Showing and hiding are each called twice; the repeat changes nothing on screen and must
        // make no second sound.
        _game.InGame.ShowAreaPanel(pump);
        _game.InGame.ShowAreaPanel(pump);
        _game.InGame.HideAreaPanel();
        _game.InGame.HideAreaPanel();
        Assert.Equal((1, 1), (_game.Heard.Count(GameSounds.PANEL_OPEN), _game.Heard.Count(GameSounds.PANEL_CLOSE)));
    }
}
