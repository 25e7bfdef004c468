/*
 * Plays effects from two pools, one for one-shot and one for looping sounds, and fades the game
 * effects as a whole. The public play overloads all end in PlaySfx, which resolves the group, then
 * the spawn behaviour, then a pooled element, and returns null if any of these is missing. Stop
 * and lookup calls are passed on to the pools. The fade moves a single mixer parameter rather than
 * individual sources: FadeGameSFXOut records its start, StepGameSfxFade advances it, and
 * ResetGameSFXFade restores the stored level.
 */
using System.Numerics;
using Forecourt.Engine;

namespace KeltraEngine;

public partial class SoundFacade
{
    /// <summary>
    /// True only while the level is moving. It goes back to false once silence is reached, so false
    /// does not mean that the effects are audible.
    /// </summary>
    bool _isGameSfxFading;
    float _gameSfxFadeStartTime;
    float _gameSfxFadeDuration;
    /// <summary>
    /// The mixer level when the fade began, so a fade started from a lowered level continues from
    /// there without a jump.
    /// </summary>
    float _gameSfxFadeStartDB;

    public bool _pIsGameSfxFading => _isGameSfxFading;

    public AudioSource? PlayOneShotSFX(string? soundGroupID, float delay = 0f, Action<SoundFacadeSoundEffectInfo>? onCompletedAction = null,
        string? tagName = null, string? spawnBehaviour = SoundSpawnBehaviourBase.DEFAULT_BEHAVIOUR_NAME) =>
        PlaySfx(_oneShotPool, soundGroupID, delay, onCompletedAction, tagName, spawnBehaviour, Vector3.Zero, null, false);

    public AudioSource? PlayOneShotSFX(string? soundGroupID, Vector3 location, float delay = 0f, Action<SoundFacadeSoundEffectInfo>? onCompletedAction = null,
        string? tagName = null, string? spawnBehaviour = SoundSpawnBehaviourBase.DEFAULT_BEHAVIOUR_NAME) =>
        PlaySfx(_oneShotPool, soundGroupID, delay, onCompletedAction, tagName, spawnBehaviour, location, null, false);

    public AudioSource? PlayOneShotSFX(string? soundGroupID, Transform? followTarget, float delay = 0f, Action<SoundFacadeSoundEffectInfo>? onCompletedAction = null,
        string? tagName = null, string? spawnBehaviour = SoundSpawnBehaviourBase.DEFAULT_BEHAVIOUR_NAME) =>
        PlaySfx(_oneShotPool, soundGroupID, delay, onCompletedAction, tagName, spawnBehaviour, Vector3.Zero, followTarget, false);

    public AudioSource? PlayLoopingSFX(string? soundGroupID, float delay = 0f, Action<SoundFacadeSoundEffectInfo>? onCompletedAction = null,
        string? tagName = null, string? spawnBehaviour = SoundSpawnBehaviourBase.DEFAULT_BEHAVIOUR_NAME) =>
        PlaySfx(_loopingPool, soundGroupID, delay, onCompletedAction, tagName, spawnBehaviour, Vector3.Zero, null, true);

    public AudioSource? PlayLoopingSFX(string? soundGroupID, Vector3 location, float delay = 0f, Action<SoundFacadeSoundEffectInfo>? onCompletedAction = null,
        string? tagName = null, string? spawnBehaviour = SoundSpawnBehaviourBase.DEFAULT_BEHAVIOUR_NAME) =>
        PlaySfx(_loopingPool, soundGroupID, delay, onCompletedAction, tagName, spawnBehaviour, location, null, true);

    public AudioSource? PlayLoopingSFX(string? soundGroupID, Transform? followTarget, float delay = 0f, Action<SoundFacadeSoundEffectInfo>? onCompletedAction = null,
        string? tagName = null, string? spawnBehaviour = SoundSpawnBehaviourBase.DEFAULT_BEHAVIOUR_NAME) =>
        PlaySfx(_loopingPool, soundGroupID, delay, onCompletedAction, tagName, spawnBehaviour, Vector3.Zero, followTarget, true);

    /// <summary>
    /// The overloads differ only in pool, placement and loop flag. The pool and loop must agree,
    /// since loop also selects the callback that returns the element to its pool. A null result
    /// means nothing was started or changed, so callers have to check for it.
    /// </summary>
    AudioSource? PlaySfx(SoundFacadePool? pool, string? id, float delay, Action<SoundFacadeSoundEffectInfo>? onCompleted, string? tag,
        string? behaviourName, Vector3 position, Transform? followTarget, bool loop)
    {
        // Without a pool the request is dropped with no log entry.
        if (pool is null) return null;
        if (string.IsNullOrEmpty(id) || !_sfxLookup.TryGetValue(id, out var group))
        {
            Log.Error("No SFX with Group ID Key: " + id, this);
            return null;
        }
        var behaviour = SoundSpawnBehaviourBase.Find(behaviourName);
        if (behaviour is null)
        {
            Log.Error(LOG_TAG + "No sound spawn behaviour is registered as '" + behaviourName + "'", this);
            return null;
        }

        SoundFacadePooledElement? element = null;
        bool modified = false;
        // The behaviour decides whether a sound of the same group is reused. The modified flag
        // tells LoadAudio that the element was already in use for this group rather than freshly
        // taken.
        switch (behaviour._pCreationBehaviour)
        {
            case SoundSpawnBehaviourBase.CREATION_BEHAVIOUR.CREATE_NEW:
                element = pool.GetFreeElement(group.poolPriority);
                break;
            // With one element of the group present, that one is changed and modified is true;
            // with none, a free element is taken and modified stays false.
            case SoundSpawnBehaviourBase.CREATION_BEHAVIOUR.MODIFY_THEN_CREATE_IF_NONE_EXIST:
                element = pool.GetExistingElementByGroupName(id);
                modified = element is not null;
                element ??= pool.GetFreeElement(group.poolPriority);
                break;
            // Takes no free element as a fallback, so when no element of the group exists the call
            // ends in null below.
            case SoundSpawnBehaviourBase.CREATION_BEHAVIOUR.ALWAYS_MODIFY:
                element = pool.GetExistingElementByGroupName(id);
                modified = element is not null;
                break;
        }
        if (element is null)
        {
            // A busy one-shot pool drops the sound quietly; a looping sound that can't start is a fault worth seeing.
            if (loop) Log.Error("No free elements!", this);
            return null;
        }
        return element.LoadAudio(group, delay, loop ? _returnToLoopingPool : _returnToOneShotPool, onCompleted, tag, behaviour,
            position, followTarget, modified, loop);
    }

    public void StopAllLoopingAudio() => _loopingPool?.StopAll();

    public void StopAllLoopingAudioByGroupName(string? id) => _loopingPool?.StopAllByGroupName(id);

    public void StopAllLoopingAudioByClipName(string? name) => _loopingPool?.StopAllByClipName(name);

    public void StopAllLoopingAudioByTag(string? tag) => _loopingPool?.StopAllByTag(tag);

    public void StopAllLoopingAudioByTrackedTransform(Transform? transform) => _loopingPool?.StopAllByTrackedTransform(transform);

    public void StopLoopingAudioByAudioSource(AudioSource? source)
    {
        // Stops the source itself without going through the pool; a null or destroyed source is
        // ignored.
        if (Alive(source)) source!.Stop();
    }

    /// <summary>
    /// One-shot sounds win: the looping pool is asked only when the one-shot pool is missing or has
    /// no match.
    /// </summary>
    public AudioSource? GetPlayingAudioSourceByTag(string? tag) =>
        _oneShotPool?.FindActiveAudioSourceByTag(tag) ?? _loopingPool?.FindActiveAudioSourceByTag(tag);

    public AudioSource? GetPlayingAudioSourceByClipName(string? name) =>
        _oneShotPool?.FindActiveAudioSource(name) ?? _loopingPool?.FindActiveAudioSource(name);

    public void GetAllPlayingAudioSourcesByTag(string? tag, List<AudioSource> list)
    {
        // The caller's list is emptied before the pools are asked, so matches from an earlier call
        // don't linger.
        list.Clear();
        _oneShotPool?.CollectSources(SoundFacadePool.HasTag, tag, list);
        _loopingPool?.CollectSources(SoundFacadePool.HasTag, tag, list);
    }

    public void GetAllPlayingAudioSourcesByClipName(string? name, List<AudioSource> list)
    {
        list.Clear();
        _oneShotPool?.CollectSources(SoundFacadePool.PlaysClip, name, list);
        _loopingPool?.CollectSources(SoundFacadePool.PlaysClip, name, list);
    }

    /// <summary>
    /// Fades every game effect to silence over <paramref name="fadeTime"/> seconds (at once for 0 or less). With
    /// <paramref name="resetFadeOnActiveSceneChange"/>, the next change of active scene brings them back.
    /// </summary>
    public void FadeGameSFXOut(float fadeTime, bool resetFadeOnActiveSceneChange = true)
    {
        // Unsubscribing first keeps at most one subscription however often fades are requested,
        // and cancels an earlier request for a reset when this call passes false.
        SceneManager.ActiveSceneChanged -= OnActiveSceneChanged;
        if (fadeTime > 0f)
        {
            _gameSfxFadeStartDB = GetMixerParameter(MIXER_PARAM_VOL_SFX_GAME);
            _gameSfxFadeStartTime = _pRealTime;
            _gameSfxFadeDuration = fadeTime;
            _isGameSfxFading = true;
        }
        else
        {
            // Ends a fade already in progress; otherwise its next step would raise the level above
            // silence again.
            _isGameSfxFading = false;
            SetMixerParameter(MIXER_PARAM_VOL_SFX_GAME, VOLUME_DB_MIN);
        }
        if (resetFadeOnActiveSceneChange) SceneManager.ActiveSceneChanged += OnActiveSceneChanged;
    }

    /// <summary>Ends a game-effects fade and puts the player's own level back (silence while that channel is muted).</summary>
    public void ResetGameSFXFade()
    {
        // The reset is one-time: once it has run, later scene changes leave the level alone until
        // another fade subscribes.
        SceneManager.ActiveSceneChanged -= OnActiveSceneChanged;
        _isGameSfxFading = false;
        // Reads the stored channel level rather than the level at fade start, so a volume or mute
        // change made during the fade is respected.
        SetMixerParameter(MIXER_PARAM_VOL_SFX_GAME, ChannelDecibels(_volumes[eVolumeChannels.SFX_GAME]));
    }

    void OnActiveSceneChanged(Scene previous, Scene next) => ResetGameSFXFade();

    /// <summary>
    /// Expects a fade in progress: FadeGameSFXOut sets the flag only for a positive duration, which
    /// keeps this division away from zero.
    /// </summary>
    void StepGameSfxFade()
    {
        float u = (_pRealTime - _gameSfxFadeStartTime) / _gameSfxFadeDuration;
        if (u < 1f)
        {
            // InCirc starts slowly and drops steeply at the end. From 0 dB to -80 dB, u = 0.6
            // gives 1 - sqrt(1 - 0.36) = 0.2, so the level is -16 dB; at u = 0.8 it is -32 dB.
            SetMixerParameter(MIXER_PARAM_VOL_SFX_GAME, Mathf.Lerp(_gameSfxFadeStartDB, VOLUME_DB_MIN, Easing.Evaluate(Ease.InCirc, Mathf.Clamp01(u))));
            return;
        }
        // Set exactly, because the last step before the end can fall well short of silence.
        SetMixerParameter(MIXER_PARAM_VOL_SFX_GAME, VOLUME_DB_MIN);
        _isGameSfxFading = false;
    }
}
