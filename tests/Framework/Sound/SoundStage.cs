using Forecourt.Engine;
using KeltraEngine;

namespace Forecourt.Framework.Tests.Sound;

/// <summary>
/// A boot scene with the sound facade on the project's mixer, on the silent audio device, with a tenth-of-a-second
/// frame and its own data folder. <see cref="Restart"/> is the next run of the game on the same folder; the
/// preferences store is dropped without a save, as when the game is killed.
/// </summary>
sealed class SoundStage : IDisposable
{
    public const float FrameTime = 0.1f;

    public readonly string DataFolder = Path.Combine(Path.GetTempPath(), "forecourt-tests", "sound-" + Guid.NewGuid().ToString("N"));
    public readonly LogCapture Log = new();
    public HeadlessHost Host { get; private set; } = null!;
    public SoundFacade Facade { get; private set; } = null!;
    public AudioMixer Mixer { get; private set; } = null!;

    readonly Action<SoundFacade>? _configure;

    /// <summary>A silent clip of the given length (100 samples a second).</summary>
    public static AudioClip Clip(string name, float seconds) => AudioClip.FromSamples(name, new float[(int)(seconds * 100)], 1, 100);

    public SoundStage(Action<SoundFacade>? configure = null)
    {
        _configure = configure;
        DataPaths.SetDataDirectory(DataFolder);
        Start();
    }

    void Start()
    {
        FrameworkServices.Install();
        Host = new HeadlessHost(FrameTime, seed: 3);
        SceneManager.Register("Boot", _ =>
        {
            var boot = new SceneObject("Boot");
            boot.AddComponent<InitialisationFacade>();
            // Objects a scene builder makes wake once it has finished, so the settings below are in place by then.
            var obj = new SceneObject("SoundFacade", boot.Transform);
            var facade = obj.AddComponent<SoundFacade>();
            Mixer = ProjectAudioMixer.Create();
            facade._mixerProject = Mixer;
            facade._mixerGroupMusicTrack1 = Mixer.FindGroup(ProjectAudioMixer.MUSIC1);
            facade._mixerGroupMusicTrack2 = Mixer.FindGroup(ProjectAudioMixer.MUSIC2);
            facade._oneShotPoolSize = 4;
            facade._loopingPoolSize = 2;
            facade._music =
            [
                new SoundFacadeMusicInfo { musicGroupName = "calm", audioClips = [Clip("calm", 4f)] },
                new SoundFacadeMusicInfo { musicGroupName = "busy", audioClips = [Clip("busy", 4f)], volume = 0.5f },
            ];
            var game = Mixer.FindGroup(ProjectAudioMixer.SFX_GAME);
            facade._soundEffectGroups =
            [
                Effect("coin", 1f, game),
                Effect("horn", 1f, game, priority: 5),
                Effect("siren", 1f, game, priority: 9),
                Effect("pump", 0.5f, game),
            ];
            _configure?.Invoke(facade);
            Facade = facade;
        });
        SceneManager.Load("Boot");
        Host.RunUntil(() => Facade._pInitialised, 10);
        Assert.True(Facade._pInitialised);
    }

    public static SoundFacadeSoundEffectInfo Effect(string name, float seconds, AudioMixerGroup? mixer, int priority = 0) =>
        new() { soundGroupName = name, audioClips = [Clip(name, seconds)], mixer = mixer, poolPriority = priority };

    /// <summary>A killed game started again: nothing is saved on the way down.</summary>
    public void Restart()
    {
        Host.Dispose();
        Start();
    }

    public float Db(string parameter)
    {
        Assert.True(Mixer.GetFloat(parameter, out float db), parameter + " is exposed");
        return db;
    }

    public void Dispose()
    {
        Log.Dispose();
        Host.Dispose();
        DataPaths.ResetOverrides();
        try
        {
            if (Directory.Exists(DataFolder)) Directory.Delete(DataFolder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
