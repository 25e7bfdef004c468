using System.Numerics;
using Forecourt.Engine;

namespace KeltraEngine;

/// <summary>
/// One pooled audio source: it plays a group's sound (at once or after a delay), follows a transform if asked,
/// and when the sound has ended tells its requester and goes back to its pool.
/// </summary>
public class SoundFacadePooledElement : Component
{
    AudioSource _audioSource = null!;
    SoundFacadeSoundEffectInfo? _soundEffectInfo;
    Action<SoundFacadePooledElement>? _onCompleted;
    Action<SoundFacadeSoundEffectInfo>? _onCompletedBespoke;
    string? _tag;
    float _startTime = -1f;
    bool _startedPlaying;
    Transform? _trackableTransform;
    SoundSpawnBehaviourBase? _spawnBehaviour;

    // Counts loads, so a completion that re-loads this element (a requester asking again from its callback)
    // is not followed by a return to the pool that would free a playing element.
    int _loads;

    internal int _poolIndex = -1;
    internal bool _inUse;

    public AudioSource _pAudioSource => _audioSource;

    public string? _pTag { get => _tag; set => _tag = value; }

    public int _pPriority => _soundEffectInfo?.poolPriority ?? int.MinValue;

    public SoundFacadeSoundEffectInfo? _pSoundEffectInfo => _soundEffectInfo;

    /// <summary>The followed transform; null when there is none or it has been destroyed.</summary>
    public Transform? _pTrackableTransform => TrackedAlive ? _trackableTransform : null;

    bool TrackedAlive => _trackableTransform is not null && Alive(_trackableTransform.SceneObject);

    /// <summary>Called by the pool on the element's own object, which also carries the audio source.</summary>
    internal void Attach(AudioSource source) => _audioSource = source;

    public AudioSource LoadAudio(SoundFacadeSoundEffectInfo src, float delay, Action<SoundFacadePooledElement>? onCompleted,
        Action<SoundFacadeSoundEffectInfo>? onCompletedBespoke, string? tagName, SoundSpawnBehaviourBase soundSpawnBehaviour,
        Vector3 position, Transform? tf, bool isModified, bool isLoop)
    {
        _loads++;
        bool restart = !isModified || soundSpawnBehaviour._pRetrigger;
        if (!restart)
        {
            // The sound goes on as it is: giving a playing source its clip, group or loop again would stop it.
            // The new requester is told when it ends, as the first one is.
            if (onCompletedBespoke is not null) _onCompletedBespoke += onCompletedBespoke;
            soundSpawnBehaviour.OnSoundContinue(_audioSource);
            return _audioSource;
        }

        _audioSource.Clip = src.GetRandomClip();
        _audioSource.OutputAudioMixerGroup = src.mixer;
        _audioSource.Loop = isLoop;
        _soundEffectInfo = src;
        _onCompleted = onCompleted;
        _onCompletedBespoke = onCompletedBespoke;
        _tag = tagName;
        _spawnBehaviour = soundSpawnBehaviour;
        Transform.Position = position;
        _trackableTransform = tf;
        if (TrackedAlive) Transform.Position = tf!.Position;

        _startTime = SoundFacade._pRealTime + (float.IsNaN(delay) ? 0f : delay);
        _startedPlaying = false;
        if (delay > 0f) return _audioSource; // starts in a later update

        StartPlaying();
        return _audioSource;
    }

    void StartPlaying()
    {
        _soundEffectInfo!.ApplyTo(_audioSource);
        _startedPlaying = true;
        _audioSource.Time = 0f;
        _audioSource.Play();
        _spawnBehaviour?.OnSoundPlay(_audioSource);
    }

    public void UpdateElement()
    {
        if (_trackableTransform is not null && !TrackedAlive)
        {
            // What it followed is gone: a looping sound would otherwise hold its slot for ever.
            _trackableTransform = null;
            Stop();
        }
        if (SoundFacade._pRealTime < _startTime) return;
        if (_startTime >= 0f && !_startedPlaying)
        {
            StartPlaying();
            return;
        }
        if (_audioSource.IsPlaying) return;

        int loads = _loads;
        if (_onCompletedBespoke is { } bespoke && _soundEffectInfo is { } info)
        {
            _onCompletedBespoke = null;
            Callbacks.InvokeEach(bespoke, info, SoundFacade.LOG_TAG);
        }
        if (loads == _loads) _onCompleted?.Invoke(this);
    }

    public void LateUpdateElement()
    {
        if (TrackedAlive) Transform.Position = _trackableTransform!.Position;
    }

    public void Stop()
    {
        _audioSource.Stop();
        if (!_startedPlaying) _startTime = -1f;
    }

    /// <summary>Taken over for another sound: the previous requester is not told.</summary>
    public void OnHijack()
    {
        _audioSource.Stop();
        _startedPlaying = false;
        _onCompletedBespoke = null;
    }

    /// <summary>The clip's name, or null.</summary>
    internal string? ClipName => _audioSource.Clip?.Name;

    internal Transform? TrackedTransform => _trackableTransform;
}
