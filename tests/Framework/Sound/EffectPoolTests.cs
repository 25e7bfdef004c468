/*
 * Checks the pools of audio sources behind SoundFacade: lending and reusing sources, taking one
 * over for a more important sound, delays, completion callbacks, following a transform, and
 * stopping or finding sounds by group, tag, clip or transform. The stage used here has four
 * one-shot sources and two looping ones. A finished or stopped sound gives its source back when
 * the host runs a frame, so tests step the host between stopping a sound and counting or reusing
 * its source.
 */
using System.Numerics;
using Forecourt.Engine;
using KeltraEngine;

namespace Forecourt.Framework.Tests.Sound;

public sealed class EffectPoolTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so every test has its own stage and
    /// pools, and Dispose releases them.
    /// </summary>
    readonly SoundStage _stage = new();

    SoundFacade Facade => _stage.Facade;

    public void Dispose() => _stage.Dispose();

    [Fact]
    public void A_full_pool_gives_a_more_important_sound_the_longest_playing_less_important_source()
    {
        var told = new List<string>();
        var horns = new List<AudioSource>();
        for (int i = 0; i < 4; i++)
        {
            // The callback needs its own copy: a lambda capturing i would see the loop's final
            // value, and every horn would report 4.
            int n = i;
            horns.Add(Facade.PlayOneShotSFX("horn", onCompletedAction: _ => told.Add("horn " + n))!);
            // A frame between the starts gives the horns different playing times, which makes the
            // first one the longest playing.
            _stage.Host.Step();
        }

        // The four horns fill the pool and the coin is not important enough to displace one, so it
        // gets null; the siren is, and takes over a horn's source.
        Assert.Null(Facade.PlayOneShotSFX("coin"));
        var siren = Facade.PlayOneShotSFX("siren");

        Assert.Same(horns[0], siren);
        Assert.Equal("siren", siren!.Clip!.Name);
        _stage.Host.RunSeconds(2f);
        // The first horn's requester is never told: its sound was taken over, not finished.
        Assert.Equal(["horn 1", "horn 2", "horn 3"], told.Order());
        Assert.Empty(_stage.Log.Errors);
    }

    [Fact]
    public void A_full_one_shot_pool_drops_the_sound_quietly_but_a_full_looping_pool_says_so()
    {
        for (int i = 0; i < 4; i++) Assert.NotNull(Facade.PlayOneShotSFX("coin"));
        Assert.Null(Facade.PlayOneShotSFX("coin"));
        Assert.Empty(_stage.Log.Errors);

        // The looping pool is separate: the four coins still in use take nothing away from its two
        // sources.
        for (int i = 0; i < 2; i++) Assert.NotNull(Facade.PlayLoopingSFX("pump"));
        Assert.Null(Facade.PlayLoopingSFX("pump"));
        Assert.Equal(["No free elements!"], _stage.Log.Errors);
    }

    [Fact]
    public void A_finished_sound_tells_its_requester_once_and_frees_its_source_for_the_next()
    {
        var told = new List<SoundFacadeSoundEffectInfo>();
        // Both end in the same frame: freeing the first must not make the walk skip the second.
        Facade.PlayOneShotSFX("coin", onCompletedAction: told.Add);
        Facade.PlayOneShotSFX("coin", onCompletedAction: told.Add);
        var pool = Facade._pOneShotPool!;
        Assert.Equal(2, pool._pUsedCount);

        // Long enough for both coins to finish. The further second below shows that neither
        // callback is repeated.
        _stage.Host.RunSeconds(1.3f);

        Assert.Equal(2, told.Count);
        Assert.All(told, info => Assert.Equal("coin", info.soundGroupName));
        Assert.Equal(0, pool._pUsedCount);
        _stage.Host.RunSeconds(1f);
        Assert.Equal(2, told.Count);
    }

    [Fact]
    public void The_source_freed_last_is_reused_first_and_the_report_lists_free_then_used_elements()
    {
        var pool = Facade._pOneShotPool!;
        Assert.Equal("Unused Elements\nOneShotSFXPool0\nOneShotSFXPool1\nOneShotSFXPool2\nOneShotSFXPool3\n\n\nUsed Elements\n", pool.ReportPools());

        // Free sources are taken from the end of the list, so the coin gets number 3 and the horn
        // number 2. The used ones are listed in the order they were lent.
        var first = Facade.PlayOneShotSFX("coin")!;
        Facade.PlayOneShotSFX("horn");
        Assert.Equal("OneShotSFXPool3", first.SceneObject.Name);
        Assert.Equal("Unused Elements\nOneShotSFXPool0\nOneShotSFXPool1\n\n\nUsed Elements\nOneShotSFXPool3\nOneShotSFXPool2\n", pool.ReportPools());

        first.Stop();
        // Stopping alone does not free the source; the pool notices it on the next frame and puts
        // it at the end of the free list, where it is taken first.
        _stage.Host.Step();
        Assert.Same(first, Facade.PlayOneShotSFX("coin"));
    }

    [Fact]
    public void A_delayed_sound_stopped_before_its_start_completes_without_playing()
    {
        var told = 0;
        var source = Facade.PlayOneShotSFX("coin", delay: 1f, onCompletedAction: _ => told++)!;
        _stage.Host.Step();
        Assert.False(source.IsPlaying);

        // The sound is stopped while still waiting for its 1 s delay. It counts as completed on
        // the next frame, so its requester is told and its source freed.
        Facade._pOneShotPool!.StopAll();
        _stage.Host.Step();

        Assert.Equal(1, told);
        Assert.Equal(0, Facade._pOneShotPool._pUsedCount);
        // Runs past the original start time to show that the pending start was dropped too.
        _stage.Host.RunSeconds(2f);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void A_delayed_sound_starts_once_its_delay_has_passed()
    {
        var source = Facade.PlayOneShotSFX("coin", delay: 0.5f)!;
        _stage.Host.RunSeconds(0.3f);
        Assert.False(source.IsPlaying);
        // The first check comes at 0.3 s, before the 0.5 s delay is over, and the second at 0.6 s,
        // after it.
        _stage.Host.RunSeconds(0.3f);
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void A_looping_sound_follows_its_transform_and_stops_when_the_transform_is_destroyed()
    {
        var car = new SceneObject("Car");
        car.Transform.Position = new Vector3(3, 0, 4);
        var source = Facade.PlayLoopingSFX("pump", car.Transform)!;
        // The position is taken over within the play call itself; later moves are followed once
        // per frame.
        Assert.Equal(new Vector3(3, 0, 4), source.Transform.Position);

        car.Transform.Position = new Vector3(5, 0, 4);
        _stage.Host.Step();
        Assert.Equal(new Vector3(5, 0, 4), source.Transform.Position);
        _stage.Host.RunSeconds(2f);
        Assert.True(source.IsPlaying);

        EngineObject.Destroy(car);
        _stage.Host.RunFrames(2);

        Assert.False(source.IsPlaying);
        Assert.Equal(0, Facade._pLoopingPool!._pUsedCount);
    }

    [Fact]
    public void Looping_sounds_are_stopped_by_group_tag_clip_or_followed_transform()
    {
        var car = new SceneObject("Car");
        var byGroup = Facade.PlayLoopingSFX("pump")!;
        var byTag = Facade.PlayLoopingSFX("coin", tagName: "wash")!;

        Facade.StopAllLoopingAudioByTag("wash");
        Assert.False(byTag.IsPlaying);
        Assert.True(byGroup.IsPlaying);

        Facade.StopAllLoopingAudioByGroupName("pump");
        Assert.False(byGroup.IsPlaying);

        // Both looping sources were in use and are only stopped so far. Without this frame they
        // would not be free, and the next two requests would get null.
        _stage.Host.Step();
        var byClip = Facade.PlayLoopingSFX("horn")!;
        var byTransform = Facade.PlayLoopingSFX("pump", car.Transform)!;
        Facade.StopAllLoopingAudioByClipName("horn");
        Assert.False(byClip.IsPlaying);
        Facade.StopAllLoopingAudioByTrackedTransform(car.Transform);
        Assert.False(byTransform.IsPlaying);
    }

    [Fact]
    public void Playing_sources_are_found_by_tag_and_clip_in_the_one_shot_pool_first()
    {
        var loop = Facade.PlayLoopingSFX("pump", tagName: "lane")!;
        var shot = Facade.PlayOneShotSFX("coin", tagName: "lane")!;

        // The looping sound was started first, so finding the one-shot proves that the search
        // order goes by pool and not by start time.
        Assert.Same(shot, Facade.GetPlayingAudioSourceByTag("lane"));
        Assert.Same(loop, Facade.GetPlayingAudioSourceByClipName("pump"));
        Assert.Null(Facade.GetPlayingAudioSourceByTag("none"));

        // The list already holds the loop. The result has it only once and after the one-shot, so
        // the call empties the list before filling it.
        var all = new List<AudioSource> { loop };
        Facade.GetAllPlayingAudioSourcesByTag("lane", all);
        Assert.Equal([shot, loop], all);
    }

    [Theory]
    [InlineData("bell")]
    [InlineData("")]
    [InlineData(null)]
    public void An_unknown_effect_group_is_logged_and_plays_nothing(string? id)
    {
        Assert.Null(Facade.PlayOneShotSFX(id));
        Assert.Null(Facade.PlayLoopingSFX(id));
        // One error comes from each of the two calls. A null id adds nothing to the message, so it
        // reads the same as for an empty one.
        Assert.Equal(2, _stage.Log.Errors.Count(e => e == "No SFX with Group ID Key: " + id));
        Assert.Equal(0, Facade._pOneShotPool!._pUsedCount);
    }

    [Fact]
    public void Groups_without_a_name_are_left_out_with_a_warning_and_a_repeated_name_keeps_the_later_group()
    {
        using var stage = new SoundStage(f => f._soundEffectGroups =
        [
            new SoundFacadeSoundEffectInfo { soundGroupName = "" },
            null!,
            SoundStage.Effect("coin", 1f, null),
            SoundStage.Effect("coin", 2f, null, priority: 4),
        ]);

        // The group with an empty name and the null entry are each left out with a warning of
        // their own.
        Assert.Equal(2, stage.Log.Warnings.Count(w => w.Contains("without a name")));
        var source = stage.Facade.PlayOneShotSFX("coin")!;
        // The two "coin" groups differ in clip length, 1 s and 2 s, so a length of 2 shows that
        // the later one replaced the earlier.
        Assert.Equal(2f, source.Clip!.Length);
    }
}
