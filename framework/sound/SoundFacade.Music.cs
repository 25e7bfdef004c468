/*
 * Plays music on two sources that take turns, so that a new clip can start while the old one dies
 * away. PlayMusic picks the source and either switches at once or starts a cross-fade;
 * FadeMusicOut sets the state to NONE and lets both sink. Fades move the mixer levels of the two
 * tracks, not the sources' own volumes, and StepMusicFade reads _currentMusicState to know which
 * track should rise. The outgoing source is stopped only when its fade ends.
 */
using Forecourt.Engine;

namespace KeltraEngine;

public partial class SoundFacade
{
    /// <summary>
    /// Names the track that is meant to be heard, including the one still rising in a cross-fade.
    /// NONE means that both are silent or heading there.
    /// </summary>
    eMusicState _currentMusicState;
    AudioSource? _asMusic1;
    AudioSource? _asMusic2;
    SoundFacadeMusicInfo? _currentMusicGroup;
    bool _isMusicFading;
    float _musicFadeStartTime;
    float _musicFadeDuration;
    /// <summary>
    /// Both start levels are kept because a fade can interrupt another, with each track partway
    /// between its limits.
    /// </summary>
    float _music1FadeStartDB;
    float _music2FadeStartDB;

    public eMusicState _pCurrentMusicState => _currentMusicState;

    /// <summary>The group playing, or fading out; null when none.</summary>
    public SoundFacadeMusicInfo? _pCurrentMusicGroup => _currentMusicGroup;

    public bool _pIsMusicFading => _isMusicFading;

    /// <summary>
    /// Plays a random clip of the group on the track that is not audible, cross-fading over
    /// <paramref name="crossFadeTime"/> seconds (at once for 0 or less). The group already playing is left alone
    /// unless <paramref name="allowRetrigger"/>.
    /// </summary>
    public void PlayMusic(string? soundGroupID, float crossFadeTime = 0f, bool allowRetrigger = false)
    {
        if (!_initialised) return;
        if (string.IsNullOrEmpty(soundGroupID) || !_musicLookup.TryGetValue(soundGroupID, out var group))
        {
            Log.Error("No Music with Group ID Key: " + soundGroupID, this);
            return;
        }
        // A group fading out (state NONE) no longer counts as playing, so asking for it again brings it back.
        if (group == _currentMusicGroup && _currentMusicState != eMusicState.NONE && !allowRetrigger) return;
        _currentMusicGroup = group;
        var clip = group.GetClip();
        float volume = Finite(group.volume, 1f), pan = Finite(group.pan, 0f);

        if (crossFadeTime > 0f)
        {
            // Runs before the new clip starts and captures the levels as they stand, so a
            // cross-fade begun during another carries on from there.
            BeginMusicFade(crossFadeTime);
            // TRACK1 hands over to TRACK2; TRACK2 and NONE both lead to TRACK1. The source must be
            // chosen before the state changes on the next line, or it would be the outgoing one.
            var next = _currentMusicState == eMusicState.TRACK1 ? _asMusic2! : _asMusic1!;
            _currentMusicState = _currentMusicState == eMusicState.TRACK1 ? eMusicState.TRACK2 : eMusicState.TRACK1;
            next.Clip = clip;
            next.PanStereo = pan;
            next.Volume = volume;
            next.Play();
            _isMusicFading = true;
            return;
        }

        // At once; a fade already running goes on toward the new state.
        AudioSource chosen, other;
        if (_currentMusicState == eMusicState.TRACK1)
        {
            (chosen, other) = (_asMusic2!, _asMusic1!);
            // Both levels are set before the chosen source plays, so it isn't started on a channel
            // still at silence from an earlier fade.
            SetMixerParameter(MIXER_PARAM_VOL_MUSIC1, VOLUME_DB_MIN);
            SetMixerParameter(MIXER_PARAM_VOL_MUSIC2, VOLUME_DB_MAX);
            _currentMusicState = eMusicState.TRACK2;
        }
        else
        {
            (chosen, other) = (_asMusic1!, _asMusic2!);
            SetMixerParameter(MIXER_PARAM_VOL_MUSIC1, VOLUME_DB_MAX);
            SetMixerParameter(MIXER_PARAM_VOL_MUSIC2, VOLUME_DB_MIN);
            _currentMusicState = eMusicState.TRACK1;
        }
        chosen.Clip = clip;
        chosen.Volume = volume;
        other.Volume = 0f;
        other.Stop();
        chosen.PanStereo = pan;
        chosen.Play();
    }

    /// <summary>Fades both tracks to silence over <paramref name="fadeTime"/> seconds (at once for 0 or less), then stops them.</summary>
    public void FadeMusicOut(float fadeTime)
    {
        if (!_initialised) return;
        if (fadeTime > 0f)
        {
            // NONE sends the steps into their default branch, which lowers both tracks. The
            // current group stays set until StopMusicNow clears it at the end.
            _currentMusicState = eMusicState.NONE;
            BeginMusicFade(fadeTime);
            _isMusicFading = true;
            return;
        }
        StopMusicNow();
    }

    /// <summary>
    /// The callers pass only durations above 0, since StepMusicFade divides by this value.
    /// </summary>
    void BeginMusicFade(float duration)
    {
        _music1FadeStartDB = GetMixerParameter(MIXER_PARAM_VOL_MUSIC1);
        _music2FadeStartDB = GetMixerParameter(MIXER_PARAM_VOL_MUSIC2);
        _musicFadeStartTime = _pRealTime;
        _musicFadeDuration = duration;
    }

    /// <summary>
    /// Needs both sources to exist, so it is reached only after a public method has checked
    /// _initialised.
    /// </summary>
    void StopMusicNow()
    {
        _asMusic1!.Volume = 0f;
        _asMusic1.Stop();
        _asMusic2!.Volume = 0f;
        _asMusic2.Stop();
        SetMixerParameter(MIXER_PARAM_VOL_MUSIC1, VOLUME_DB_MIN);
        SetMixerParameter(MIXER_PARAM_VOL_MUSIC2, VOLUME_DB_MIN);
        _currentMusicGroup = null;
        _currentMusicState = eMusicState.NONE;
        // Nothing is left to fade; a fade still running would bring a stopped track's level back up.
        _isMusicFading = false;
    }

    void StepMusicFade()
    {
        float u = (_pRealTime - _musicFadeStartTime) / _musicFadeDuration;
        if (u < 1f)
        {
            // These are named after the easing curves, not the direction of the sound: fadeIn
            // drives the track that falls and fadeOut the one that rises. Halfway, at u = 0.5, the
            // rising track has covered about 87% of its decibel range and the falling one about
            // 13%, so the two overlap instead of leaving a gap.
            float fadeIn = Easing.Evaluate(Ease.InCirc, Mathf.Clamp01(u));
            float fadeOut = Easing.Evaluate(Ease.OutCirc, Mathf.Clamp01(u));
            switch (_currentMusicState)
            {
                case eMusicState.TRACK1:
                    SetMixerParameter(MIXER_PARAM_VOL_MUSIC1, Mathf.Lerp(_music1FadeStartDB, VOLUME_DB_MAX, fadeOut));
                    SetMixerParameter(MIXER_PARAM_VOL_MUSIC2, Mathf.Lerp(_music2FadeStartDB, VOLUME_DB_MIN, fadeIn));
                    break;
                case eMusicState.TRACK2:
                    SetMixerParameter(MIXER_PARAM_VOL_MUSIC1, Mathf.Lerp(_music1FadeStartDB, VOLUME_DB_MIN, fadeIn));
                    SetMixerParameter(MIXER_PARAM_VOL_MUSIC2, Mathf.Lerp(_music2FadeStartDB, VOLUME_DB_MAX, fadeOut));
                    break;
                default:
                    SetMixerParameter(MIXER_PARAM_VOL_MUSIC1, Mathf.Lerp(_music1FadeStartDB, VOLUME_DB_MIN, fadeIn));
                    SetMixerParameter(MIXER_PARAM_VOL_MUSIC2, Mathf.Lerp(_music2FadeStartDB, VOLUME_DB_MIN, fadeIn));
                    break;
            }
            return;
        }

        // The final levels are set exactly, then the silent source is stopped. Stopping it any
        // earlier would cut the old clip off while it could still be heard.
        switch (_currentMusicState)
        {
            case eMusicState.TRACK1:
                SetMixerParameter(MIXER_PARAM_VOL_MUSIC2, VOLUME_DB_MIN);
                SetMixerParameter(MIXER_PARAM_VOL_MUSIC1, VOLUME_DB_MAX);
                _asMusic2!.Stop();
                break;
            case eMusicState.TRACK2:
                SetMixerParameter(MIXER_PARAM_VOL_MUSIC1, VOLUME_DB_MIN);
                SetMixerParameter(MIXER_PARAM_VOL_MUSIC2, VOLUME_DB_MAX);
                _asMusic1!.Stop();
                break;
            default:
                // Reached after a fade to silence: stops both sources and clears the group, so
                // _pCurrentMusicGroup becomes null only now.
                StopMusicNow();
                break;
        }
        _isMusicFading = false;
    }
}
