using Forecourt.Engine;
using KeltraEngine;

/// <summary>
/// The game's sounds by name, and the one way to play them: <see cref="Play"/> a group name below through the
/// sound facade (nothing happens while there is none, as in a test without sound). <see cref="CreateFacade"/>
/// makes the facade with the player's stored levels, and the boot job that gives it the station's clips and music.
/// </summary>
public static class GameSounds
{
    public const string TILL = "Till";
    public const string COIN = "Coin";
    public const string DOOR = "Door";
    public const string HORN = "Horn";
    public const string TAP = "Tap";
    public const string WHOOSH = "Whoosh";
    public const string PANEL_OPEN = "PanelOpen";
    public const string PANEL_CLOSE = "PanelClose";
    public const string UNLOCK = "Unlock";
    public const string UPGRADE = "Upgrade";
    public const string TOP_LEVEL = "TopLevel";
    public const string PUMP_LOOP = "PumpLoop";
    public const string BRUSH_LOOP = "BrushLoop";
    public const string MUSIC_CALM = "Calm";

    const int OneShotVoices = 24;
    const int LoopVoices = 4;
    const float MusicFadeSeconds = 2f;

    /// <summary>One group of the mix: its rank, its pool priority (a full pool gives up the lowest first) and its volume as played.</summary>
    public readonly record struct Level(string Group, SoundRank Rank, int Priority, float Volume, bool Interface = false);

    /// <summary>
    /// The mix, with each clip's own level set in <see cref="StationClips"/>: how loud each group plays, chosen so
    /// that its loudest moment keeps its rank (the README's sound section has the figures). The loops and
    /// purchases keep their voices longest when the pool is full.
    /// </summary>
    public static readonly Level[] Mix =
    [
        new(MUSIC_CALM, SoundRank.Bed, 0, 0.45f),
        new(PUMP_LOOP, SoundRank.Bed, 5, 0.3f),
        new(BRUSH_LOOP, SoundRank.Bed, 5, 0.45f),
        new(TILL, SoundRank.Routine, 3, 0.5f),
        new(COIN, SoundRank.Routine, 3, 0.6f),
        new(DOOR, SoundRank.Routine, 2, 0.8f),
        new(HORN, SoundRank.Routine, 2, 0.45f),
        new(WHOOSH, SoundRank.Routine, 2, 0.6f),
        new(UNLOCK, SoundRank.Reward, 4, 1f),
        new(UPGRADE, SoundRank.Reward, 4, 1f),
        new(TOP_LEVEL, SoundRank.Reward, 4, 1f),
        new(TAP, SoundRank.Tick, 1, 0.55f),
        new(PANEL_OPEN, SoundRank.Tick, 1, 0.45f, Interface: true),
        new(PANEL_CLOSE, SoundRank.Tick, 1, 0.45f, Interface: true),
    ];

    /// <summary>Plays a one-shot of the group, at a pitch (1 as made) and after a delay in seconds; null when nothing plays.</summary>
    public static AudioSource? Play(string group, float pitch = 1f, float delay = 0f)
    {
        if (SoundFacade._pInstance is not { _pInitialised: true } facade) return null;
        var source = facade.PlayOneShotSFX(group, delay);
        if (source is not null && pitch != 1f) source.Pitch = pitch;
        return source;
    }

    /// <summary>Starts the group's loop unless it is already playing.</summary>
    public static void StartLoop(string group)
    {
        if (SoundFacade._pInstance is not { _pInitialised: true } facade) return;
        if (facade.GetPlayingAudioSourceByTag(group) is null) facade.PlayLoopingSFX(group, tagName: group);
    }

    public static void StopLoop(string group) => SoundFacade._pInstance?.StopAllLoopingAudioByTag(group);

    /// <summary>The calm loop, faded in (nothing new if it already plays).</summary>
    public static void PlayMusic() => SoundFacade._pInstance?.PlayMusic(MUSIC_CALM, MusicFadeSeconds);

    /// <summary>
    /// The sound facade, a boot job surviving scene changes, on the project's mixer with the player's levels kept
    /// between runs; a <see cref="StationClipsLoader"/> boot job before it makes the station's clips and music and
    /// gives them to it. An initialisation facade must exist to start both; the names order them among its jobs.
    /// </summary>
    public static SoundFacade CreateFacade(string loaderName = "Sound clips", string facadeName = "SoundFacade")
    {
        var loader = new SceneObject(loaderName).AddComponent<StationClipsLoader>();
        var facade = new SceneObject(facadeName).AddComponent<SoundFacade>();
        loader._facade = facade;
        facade._initDepends.Add(loader);
        var mixer = ProjectAudioMixer.Create();
        facade._mixerProject = mixer;
        facade._mixerGroupMusicTrack1 = mixer.FindGroup(ProjectAudioMixer.MUSIC1);
        facade._mixerGroupMusicTrack2 = mixer.FindGroup(ProjectAudioMixer.MUSIC2);
        facade._saveLevels = true;
        facade._oneShotPoolSize = OneShotVoices;
        facade._loopingPoolSize = LoopVoices;
        return facade;
    }

    /// <summary>Gives the facade the station's music and sound groups, before it starts.</summary>
    public static void Configure(SoundFacade facade, StationClips clips)
    {
        foreach (var clip in clips.All) AudioClips.Register(clip);
        var mixer = facade._mixerProject;
        var game = mixer?.FindGroup(ProjectAudioMixer.SFX_GAME);
        var gui = mixer?.FindGroup(ProjectAudioMixer.SFX_GUI);
        var music = Mix.Single(l => l.Group == MUSIC_CALM);
        facade._music = [new SoundFacadeMusicInfo { musicGroupName = MUSIC_CALM, audioClips = [clips.Music], volume = music.Volume }];
        facade._soundEffectGroups = Mix
            .Where(l => l.Group != MUSIC_CALM)
            .Select(l => Effect(clips.All.Single(c => c.Name == l.Group), l.Interface ? gui : game, l.Priority, l.Volume))
            .ToArray();
    }

    static SoundFacadeSoundEffectInfo Effect(AudioClip clip, AudioMixerGroup? mixer, int priority, float volume) =>
        new() { soundGroupName = clip.Name, audioClips = [clip], mixer = mixer, poolPriority = priority, volume = volume };
}
