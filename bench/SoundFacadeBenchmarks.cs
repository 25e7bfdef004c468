using BenchmarkDotNet.Attributes;
using Forecourt.Engine;
using KeltraEngine;

namespace Forecourt.Bench;

/// <summary>
/// A hundred one-shot sounds asked for in one frame, on a facade whose pool holds them all; the sounds end
/// within the frame and go back to the pool in the next, so each run starts from full pools again.
/// </summary>
[MemoryDiagnoser]
public class SoundFacadeBenchmarks
{
    const int Sounds = 100;

    HeadlessHost _host = null!;
    SoundFacade _facade = null!;

    [GlobalSetup]
    public void Setup()
    {
        FrameworkServices.Install();
        _host = new HeadlessHost(1f / 60f);
        SceneManager.Register("Boot", _ =>
        {
            var boot = new SceneObject("Boot");
            boot.AddComponent<InitialisationFacade>();
            _facade = new SceneObject("SoundFacade", boot.Transform).AddComponent<SoundFacade>();
            var mixer = ProjectAudioMixer.Create();
            _facade._mixerProject = mixer;
            _facade._mixerGroupMusicTrack1 = mixer.FindGroup(ProjectAudioMixer.MUSIC1);
            _facade._mixerGroupMusicTrack2 = mixer.FindGroup(ProjectAudioMixer.MUSIC2);
            _facade._oneShotPoolSize = Sounds;
            _facade._soundEffectGroups =
            [
                new SoundFacadeSoundEffectInfo
                {
                    soundGroupName = "tick",
                    audioClips = [AudioSynth.Tone("tick", 880f, 0.005f)],
                    mixer = mixer.FindGroup(ProjectAudioMixer.SFX_GAME),
                },
            ];
        });
        SceneManager.Load("Boot");
        _host.RunFrames(2);
        // Fills the pools and the engine's list of playing sources once.
        PlayHundredInAFrame();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void PlayHundredInAFrame()
    {
        for (int i = 0; i < Sounds; i++) _facade.PlayOneShotSFX("tick");
        _host.Step();
        _host.Step();
    }
}
