/*
 * Builds the audio objects once, then drives them each frame. startInitialising runs Initialise,
 * which creates both pools, the two music sources and the listener, indexes the configured groups
 * by name and sets _initialised last. From then on Update steps running fades and the pools, whose
 * elements start delayed sounds and report those that have ended; LateUpdate moves sounds that
 * follow a transform, then the listener. The instance, the followed transform and the registered
 * spawn behaviours are static and outlive any one facade, so ResetStatics has to clear them.
 */
using Forecourt.Engine;

namespace KeltraEngine;

/// <summary>
/// The one service for music and sound effects, a boot job that survives scene changes. Music plays on two
/// alternating tracks so one piece can cross-fade into the next; effects play from a one-shot pool and a
/// looping pool of audio sources; five volume channels drive the project's mixer (<see cref="ProjectAudioMixer"/>).
/// Everything is addressed by group name.
/// </summary>
/// <remarks>
/// Stored levels: with <see cref="_saveLevels"/> on, each change of a channel's level or mute is written to the
/// preferences store at once and flushed to disk in the first frame without a further change (a slider drag
/// writes once, when it settles), and again at pause and quit; so a killed game keeps what the player set.
/// </remarks>
public partial class SoundFacade : InitialisationObject
{
    public new const string LOG_TAG = "[SoundFacade] ";

    public const float VOLUME_DB_MIN = -80f;
    public const float VOLUME_DB_MAX = 0f;
    /// <summary>
    /// On the 20 * log10 scale 0.0001 is -80 dB and 1 is 0 dB, so these limits match the decibel
    /// ones; a scalar of 0 would have no finite decibel value.
    /// </summary>
    public const float VOLUME_SCALAR_MIN = 0.0001f;
    public const float VOLUME_SCALAR_MAX = 1f;

    public const string MIXER_PARAM_VOL_MASTER = "MasterVolume";
    public const string MIXER_PARAM_VOL_MUSIC_MASTER = "MusicMasterVolume";
    public const string MIXER_PARAM_VOL_SFX_MASTER = "SFXMaster";
    public const string MIXER_PARAM_VOL_SFX_GUI = "SFXGUIVolume";
    public const string MIXER_PARAM_VOL_SFX_GAME = "SFXGameVolume";
    public const string MIXER_PARAM_VOL_MUSIC1 = "Music1Volume";
    public const string MIXER_PARAM_VOL_MUSIC2 = "Music2Volume";

    public const string PREFS_KEY_PREFIX_VOLUME = "sfv_";
    public const string PREFS_KEY_PREFIX_MUTE = "sfm_";

    public enum eVolumeChannels
    {
        MASTER = 0,
        MUSIC_MASTER = 1,
        SFX_MASTER = 2,
        SFX_GUI = 3,
        SFX_GAME = 4,
        /// <summary>
        /// The count, not a channel: the loop in Awake stops before it, so a new channel must go in
        /// front of it with the values left without gaps, or it gets no entry in _volumes.
        /// </summary>
        NUM_CHANNELS = 5,
    }

    /// <summary>Which track is, or is becoming, audible.</summary>
    public enum eMusicState
    {
        NONE = 0,
        TRACK1 = 1,
        TRACK2 = 2,
    }

    public sealed class MixerGroupVolume
    {
        public bool _mute;
        public float _volume = 1f;
    }

    static SoundFacade? _instance;
    static Transform? _audioListenerFollowTransform;

    public bool _saveLevels;
    public AudioMixer? _mixerProject;
    public AudioMixerGroup? _mixerGroupMusicTrack1;
    public AudioMixerGroup? _mixerGroupMusicTrack2;
    /// <summary>
    /// Read once, in Initialise; a later change does not resize the pool, and a negative size
    /// counts as 0. With all 32 sources busy, a request can only take over one of lower
    /// poolPriority.
    /// </summary>
    public int _oneShotPoolSize = 32;
    public int _loopingPoolSize = 16;
    public SoundFacadeMusicInfo[] _music = [];
    public SoundFacadeSoundEffectInfo[] _soundEffectGroups = [];
    public bool _debugReportPoolStatus;

    readonly Dictionary<string, SoundFacadeMusicInfo> _musicLookup = new(StringComparer.Ordinal);
    readonly Dictionary<string, SoundFacadeSoundEffectInfo> _sfxLookup = new(StringComparer.Ordinal);
    readonly Dictionary<eVolumeChannels, MixerGroupVolume> _volumes = new();
    AudioListener? _listener;
    bool _initialised;
    SoundFacadePool? _oneShotPool;
    SoundFacadePool? _loopingPool;
    /// <summary>
    /// Made once in Initialise, because turning ReturnToPool into a delegate at each use would
    /// allocate a new one.
    /// </summary>
    Action<SoundFacadePooledElement>? _returnToOneShotPool;
    Action<SoundFacadePooledElement>? _returnToLoopingPool;

    /// <summary>
    /// Null until Initialise has set the instance, and null again once that object is destroyed,
    /// even if the reference is still held.
    /// </summary>
    public static SoundFacade? _pInstance => Alive(_instance) ? _instance : null;

    public static bool _pExists => _pInstance is not null;

    public static Transform? _pAudioListenerFollowTransform =>
        _audioListenerFollowTransform is { } t && Alive(t.SceneObject) ? t : null;

    /// <summary>Unscaled seconds since the application started.</summary>
    public static float _pRealTime => Time.UnscaledElapsed;

    public bool _pInitialised => _initialised;

    public SoundFacadePool? _pOneShotPool => _oneShotPool;

    public SoundFacadePool? _pLoopingPool => _loopingPool;

    public AudioSource? _pMusicSource1 => _asMusic1;

    public AudioSource? _pMusicSource2 => _asMusic2;

    public AudioListener? _pListener => _listener;

    public static void MakeAudioListenerTrackTransform(Transform? followTarget) => _audioListenerFollowTransform = followTarget;

    protected override void Awake()
    {
        base.Awake();
        for (var channel = eVolumeChannels.MASTER; channel < eVolumeChannels.NUM_CHANNELS; channel++) _volumes[channel] = new MixerGroupVolume();
        SceneManager.DontDestroyOnLoad(SceneObject);
    }

    protected override void startInitialising()
    {
        // Stops a nested call while Initialise is still running; the _initialised check below
        // keeps a later call from building a second set of pools and sources.
        if (_currentState == InitialisationState.INITIALISING) return;
        _currentState = InitialisationState.INITIALISING;
        if (!_initialised) Initialise();
        _currentState = InitialisationState.FINISHED;
    }

    void Initialise()
    {
        Log.Info("Initialising Sound Facade", this);
        _instance = this;
        // Fills the static behaviour table again, which ResetStatics empties.
        SoundSpawnBehaviourRegistrar.Register();
        _oneShotPool = new SoundFacadePool(_oneShotPoolSize, "OneShot", Transform);
        _loopingPool = new SoundFacadePool(_loopingPoolSize, "Looping", Transform);
        _returnToOneShotPool = _oneShotPool.ReturnToPool;
        _returnToLoopingPool = _loopingPool.ReturnToPool;
        _asMusic1 = CreateMusicSource("Music1", _mixerGroupMusicTrack1);
        _asMusic2 = CreateMusicSource("Music2", _mixerGroupMusicTrack2);

        // An existing direct child named Listener, and its component, are reused; only what is
        // lacking is created.
        var listenerObject = FindChild("Listener") ?? new SceneObject("Listener", Transform);
        _listener = listenerObject.GetComponent<AudioListener>() ?? listenerObject.AddComponent<AudioListener>();

        if (_mixerGroupMusicTrack1 is null) Log.Error("mixerMusicTrack1 has not been set on SoundFacade", this);
        if (_mixerGroupMusicTrack2 is null) Log.Error("mixerMusicTrack2 has not been set on SoundFacade", this);

        // A null array counts as empty. When two groups share a name the later one wins, and names
        // differ by case because the lookup is ordinal.
        foreach (var music in _music ?? [])
        {
            if (music is null || string.IsNullOrEmpty(music.musicGroupName)) Log.Warning(LOG_TAG + "A music group without a name is left out", this);
            else _musicLookup[music.musicGroupName] = music;
        }
        foreach (var sfx in _soundEffectGroups ?? [])
        {
            if (sfx is null || string.IsNullOrEmpty(sfx.soundGroupName)) Log.Warning(LOG_TAG + "A sound effect group without a name is left out", this);
            else _sfxLookup[sfx.soundGroupName] = sfx;
        }

        // Both tracks start at the -80 dB floor, so neither is heard until its parameter is
        // raised.
        SetMixerParameter(MIXER_PARAM_VOL_MUSIC1, VOLUME_DB_MIN);
        SetMixerParameter(MIXER_PARAM_VOL_MUSIC2, VOLUME_DB_MIN);
        if (_saveLevels) LoadLevels();
        // Set last, since Update and LateUpdate use the pools without null checks once this is
        // true.
        _initialised = true;
    }

    AudioSource CreateMusicSource(string name, AudioMixerGroup? group)
    {
        var source = new SceneObject(name, Transform).AddComponent<AudioSource>();
        source.SpatialBlend = 0f;
        source.Loop = true;
        source.OutputAudioMixerGroup = group;
        return source;
    }

    SceneObject? FindChild(string name)
    {
        foreach (var child in Transform.Children)
            if (child.Name == name) return child.SceneObject;
        return null;
    }

    protected override void Update()
    {
        // Stands before the guard, so pending levels are flushed whether or not initialisation has
        // run.
        FlushLevelsOnceSettled();
        if (!_initialised) return;
        if (_isMusicFading) StepMusicFade();
        if (_isGameSfxFading) StepGameSfxFade();
        // A sound requested at 10 s with a 0.5 s delay starts in the first of these updates at or
        // after 10.5 s. An ended sound keeps its slot until this step notices it.
        _oneShotPool!.UpdateUsedElements();
        _loopingPool!.UpdateUsedElements();
        if (_debugReportPoolStatus)
        {
            Log.Info(_oneShotPool.ReportPools(), this);
            _debugReportPoolStatus = false;
        }
    }

    protected override void LateUpdate()
    {
        if (!_initialised) return;
        _oneShotPool!.LateUpdateUsedElements();
        _loopingPool!.LateUpdateUsedElements();
        FollowWithListener();
    }

    /// <summary>
    /// Follows a second time, to catch a target that moved after this object's LateUpdate.
    /// </summary>
    protected override void OnEndOfFrame() => FollowWithListener();

    void FollowWithListener()
    {
        // Does nothing while there is no live target or listener, so it may run before Initialise;
        // when the target is destroyed the listener stays at its last pose.
        if (_pAudioListenerFollowTransform is { } follow && Alive(_listener))
            _listener!.Transform.SetPositionAndRotation(follow.Position, follow.Rotation);
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) FlushLevels();
    }

    protected override void OnApplicationQuit() => FlushLevels();

    protected override void OnDestroy()
    {
        base.OnDestroy();
        // Removing a handler that was not subscribed has no effect, so this needs no check.
        SceneManager.ActiveSceneChanged -= OnActiveSceneChanged;
        if (_saveLevels) StoreLevels();
        // Only the registered facade clears the reference; if another has since taken over in
        // Initialise, that one stays reachable.
        if (_instance == this) _instance = null;
    }

    /// <summary>Back to the start state: no facade, nothing followed. Run by every engine reset.</summary>
    internal static void ResetStatics()
    {
        _instance = null;
        _audioListenerFollowTransform = null;
        SoundSpawnBehaviourBase._allBehaviours.Clear();
    }

    /// <summary>The engine refuses NaN settings; a designer's NaN falls back to the default instead of stopping the sound.</summary>
    internal static float Finite(float value, float fallback) => float.IsNaN(value) ? fallback : value;

    /// <summary>
    /// False when there is no mixer, the level is NaN or the mixer does not accept the parameter.
    /// </summary>
    bool SetMixerParameter(string parameter, float decibels) =>
        _mixerProject is not null && !float.IsNaN(decibels) && _mixerProject.SetFloat(parameter, decibels);

    /// <summary>
    /// A level that cannot be read counts as silence, -80 dB.
    /// </summary>
    float GetMixerParameter(string parameter) =>
        _mixerProject is not null && _mixerProject.GetFloat(parameter, out float db) ? db : VOLUME_DB_MIN;
}
