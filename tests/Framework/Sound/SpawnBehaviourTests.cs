/*
 * Checks what happens when a sound effect group that is already playing is asked for again,
 * depending on the spawn behaviour named in the request. PlayTwice starts "tick", runs a second
 * and repeats the request, and the tests then compare the two returned sources and the state of
 * the first. Other tests cover completion callbacks, a behaviour registered by the test itself,
 * and names that are not registered.
 */
using Forecourt.Engine;
using KeltraEngine;

namespace Forecourt.Framework.Tests.Sound;

public sealed class SpawnBehaviourTests : IDisposable
{
    /// <summary>
    /// The clip lasts 2 s so that it is still playing when it is asked for again after 1 s. The
    /// volume of 0.5 leaves room to see it raised.
    /// </summary>
    readonly SoundStage _stage = new(f => f._soundEffectGroups = [new SoundFacadeSoundEffectInfo
    {
        soundGroupName = "tick", audioClips = [SoundStage.Clip("tick", 2f)], volume = 0.5f,
    }]);

    SoundFacade Facade => _stage.Facade;

    public void Dispose() => _stage.Dispose();

    /// <summary>Plays "tick", lets it run a second, and asks for it again with the behaviour.</summary>
    (AudioSource First, AudioSource? Second) PlayTwice(string behaviour)
    {
        var first = Facade.PlayOneShotSFX("tick", spawnBehaviour: behaviour)!;
        _stage.Host.RunSeconds(1f);
        return (first, Facade.PlayOneShotSFX("tick", spawnBehaviour: behaviour));
    }

    /// <summary>
    /// Volume and pitch are read from the first source after the second request. Where two sources
    /// are expected, the first must therefore be untouched, at 0.5 and 1.
    /// </summary>
    [Theory]
    //          behaviour                                   sources  restarted  volume  pitch
    [InlineData("SoundSpawnBehaviourBase",                   2,       false,     0.5f,   1f)]
    [InlineData("SoundSpawnBehaviourRetrigger",              1,       true,      0.5f,   1f)]
    [InlineData("SoundSpawnBehaviourIncreaseExistingVolume", 1,       false,     0.6f,   1f)]
    [InlineData("SoundSpawnBehaviourIncreasePitch",          1,       false,     0.5f,   1.1f)]
    public void A_second_request_for_a_playing_group_does_what_its_behaviour_says(string behaviour, int sources, bool restarted, float volume, float pitch)
    {
        var (first, second) = PlayTwice(behaviour);

        Assert.Equal(sources, Facade._pOneShotPool!._pUsedCount);
        Assert.True(first.IsPlaying);
        if (sources == 1) Assert.Same(first, second);
        else Assert.NotSame(first, second);
        // A sound that goes on is not stopped and started again: it is where it was.
        Assert.Equal(restarted ? 0f : 1f, first.Time, 0.05f);
        Assert.Equal(volume, first.Volume, 0.001f);
        Assert.Equal(pitch, first.Pitch, 0.001f);
    }

    [Fact]
    public void A_sound_that_goes_on_for_a_second_request_tells_both_requesters_when_it_ends()
    {
        var told = new List<string>();
        Facade.PlayOneShotSFX("tick", onCompletedAction: _ => told.Add("first"), spawnBehaviour: "SoundSpawnBehaviourIncreasePitch");
        _stage.Host.Step();
        Facade.PlayOneShotSFX("tick", onCompletedAction: _ => told.Add("second"), spawnBehaviour: "SoundSpawnBehaviourIncreasePitch");

        // Three seconds outlast the 2 s clip, and both callbacks hang on the one source, so each
        // must be called once, in the order of the requests.
        _stage.Host.RunSeconds(3f);

        Assert.Equal(["first", "second"], told);
    }

    /// <summary>
    /// Allows changes to a sound that is playing but never the start of a new one, and does not
    /// restart what it finds.
    /// </summary>
    sealed class ModifyOnly : SoundSpawnBehaviourBase
    {
        public override string _pBehaviourName => "ModifyOnly";
        public override CREATION_BEHAVIOUR _pCreationBehaviour => CREATION_BEHAVIOUR.ALWAYS_MODIFY;
        public override bool _pRetrigger => false;
    }

    [Fact]
    public void A_behaviour_that_only_modifies_plays_nothing_when_the_group_is_silent()
    {
        // Behaviours are looked up by name in a table held by the type, not by the stage. Setting
        // the entry by key replaces one that is already there.
        SoundSpawnBehaviourBase._allBehaviours["ModifyOnly"] = new ModifyOnly();

        Assert.Null(Facade.PlayOneShotSFX("tick", spawnBehaviour: "ModifyOnly"));
        // This request names no behaviour and starts the sound, which gives the next one something
        // to modify and return.
        var playing = Facade.PlayOneShotSFX("tick")!;
        Assert.Same(playing, Facade.PlayOneShotSFX("tick", spawnBehaviour: "ModifyOnly"));
    }

    [Theory]
    [InlineData("SoundSpawnBehaviourLouder")]
    [InlineData("")]
    [InlineData(null)]
    public void A_behaviour_name_that_is_not_registered_plays_nothing_and_says_so(string? behaviour)
    {
        Assert.Null(Facade.PlayOneShotSFX("tick", spawnBehaviour: behaviour));
        Assert.Single(_stage.Log.Errors, e => e.Contains("No sound spawn behaviour"));
    }
}
