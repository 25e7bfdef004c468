/*
 * Checks how the sound facade plays music on two alternating tracks: which track a new piece
 * takes, how cross-fades and fade-outs move the mixer, and when a request is ignored. Tests call
 * PlayMusic or FadeMusicOut, let the stage's host run simulated time, then read the facade's
 * state, its two sources and the decibels on the mixer. The "calm" and "busy" groups come from
 * SoundStage, and each case has its own stage.
 */
using Forecourt.Engine;
using KeltraEngine;
using static KeltraEngine.SoundFacade;

namespace Forecourt.Framework.Tests.Sound;

public sealed class MusicTests : IDisposable
{
    readonly SoundStage _stage = new();

    SoundFacade Facade => _stage.Facade;

    public void Dispose() => _stage.Dispose();

    [Theory]
    [InlineData(0, "TRACK1", 1)]
    [InlineData(1, "TRACK2", 2)]
    [InlineData(2, "TRACK1", 1)]
    public void Each_new_piece_goes_to_the_track_that_is_not_audible(int piecesBefore, string expectedState, int audibleTrack)
    {
        // With two pieces before, "calm" takes track 1 and "busy" track 2, so the piece under test
        // returns to track 1. With one before, "calm" is already playing, and without the
        // retrigger the request would be ignored and the state stay TRACK1.
        for (int i = 0; i < piecesBefore; i++) Facade.PlayMusic(i % 2 == 0 ? "calm" : "busy", allowRetrigger: true);

        Facade.PlayMusic("calm", allowRetrigger: true);

        Assert.Equal(expectedState, Facade._pCurrentMusicState.ToString());
        var (audible, silent) = audibleTrack == 1 ? (Facade._pMusicSource1!, Facade._pMusicSource2!) : (Facade._pMusicSource2!, Facade._pMusicSource1!);
        Assert.True(audible.IsPlaying);
        Assert.Equal("calm", audible.Clip!.Name);
        Assert.False(silent.IsPlaying);
        Assert.Equal(audibleTrack == 1 ? 0f : -80f, _stage.Db(MIXER_PARAM_VOL_MUSIC1));
        Assert.Equal(audibleTrack == 2 ? 0f : -80f, _stage.Db(MIXER_PARAM_VOL_MUSIC2));
    }

    [Fact]
    public void A_cross_fade_follows_the_circular_curves_and_ends_on_the_new_track_alone()
    {
        Facade.PlayMusic("calm");
        Facade.PlayMusic("busy", crossFadeTime: 2f);
        Assert.Equal(eMusicState.TRACK2, Facade._pCurrentMusicState);
        Assert.True(Facade._pMusicSource1!.IsPlaying);
        // The group's own volume of 0.5 sits on the source from the start. The fade works on the
        // mixer parameters, so the two do not disturb each other.
        Assert.Equal(0.5f, Facade._pMusicSource2!.Volume);

        _stage.Host.RunSeconds(1f);
        // Half way: the new track is up by the ease-out (sqrt(0.75) of the way), the old one down by the ease-in.
        float outPart = MathF.Sqrt(0.75f), inPart = 1f - MathF.Sqrt(0.75f);
        // Both tracks stand near -10.7 dB here, as sqrt(0.75) is about 0.866. At this point one
        // frame of 0.1 s moves the new track by over 2 dB, so the tolerance of 0.5 still catches a
        // fade that is a frame out.
        Assert.Equal(-80f * inPart, _stage.Db(MIXER_PARAM_VOL_MUSIC1), 0.5f);
        Assert.Equal(-80f + 80f * outPart, _stage.Db(MIXER_PARAM_VOL_MUSIC2), 0.5f);

        // This brings the total to 2.1 s, a frame beyond the 2 s fade, so its closing step has
        // run.
        _stage.Host.RunSeconds(1.1f);
        Assert.Equal(-80f, _stage.Db(MIXER_PARAM_VOL_MUSIC1));
        Assert.Equal(0f, _stage.Db(MIXER_PARAM_VOL_MUSIC2));
        Assert.False(Facade._pMusicSource1.IsPlaying);
        Assert.True(Facade._pMusicSource2.IsPlaying);
        Assert.False(Facade._pIsMusicFading);
    }

    [Fact]
    public void The_group_already_playing_is_left_alone_unless_a_retrigger_is_asked_for()
    {
        Facade.PlayMusic("calm");
        _stage.Host.RunSeconds(1f);

        Facade.PlayMusic("calm");
        Assert.Equal(eMusicState.TRACK1, Facade._pCurrentMusicState);
        // A restarted clip would be back near zero, so a time past half a second shows that the
        // request left it running.
        Assert.True(Facade._pMusicSource1!.Time > 0.5f);

        Facade.PlayMusic("calm", allowRetrigger: true);
        Assert.Equal(eMusicState.TRACK2, Facade._pCurrentMusicState);
        Assert.True(Facade._pMusicSource2!.IsPlaying);
    }

    [Fact]
    public void Fading_music_out_silences_and_stops_both_tracks_and_forgets_the_group()
    {
        Facade.PlayMusic("calm");
        Facade.FadeMusicOut(1f);
        _stage.Host.RunSeconds(0.5f);
        Assert.InRange(_stage.Db(MIXER_PARAM_VOL_MUSIC1), -79f, -1f);
        // The group is still held while the fade runs and is forgotten only when it ends.
        Assert.Same(Facade._music[0], Facade._pCurrentMusicGroup);

        _stage.Host.RunSeconds(0.6f);
        Assert.Equal(-80f, _stage.Db(MIXER_PARAM_VOL_MUSIC1));
        Assert.Equal(-80f, _stage.Db(MIXER_PARAM_VOL_MUSIC2));
        Assert.False(Facade._pMusicSource1!.IsPlaying);
        Assert.False(Facade._pMusicSource2!.IsPlaying);
        Assert.Null(Facade._pCurrentMusicGroup);
        Assert.Equal(eMusicState.NONE, Facade._pCurrentMusicState);
    }

    [Fact]
    public void The_group_that_is_fading_out_can_be_asked_for_again()
    {
        Facade.PlayMusic("calm");
        Facade.FadeMusicOut(2f);
        _stage.Host.RunSeconds(0.5f);

        Facade.PlayMusic("calm");

        Assert.Equal(eMusicState.TRACK1, Facade._pCurrentMusicState);
        // The earlier fade had 1.5 s left. Running 2 s passes its end, so a fade that had not been
        // cancelled would have stopped the track by now.
        _stage.Host.RunSeconds(2f);
        Assert.True(Facade._pMusicSource1!.IsPlaying);
        Assert.Equal(0f, _stage.Db(MIXER_PARAM_VOL_MUSIC1));
    }

    /// <summary>
    /// NaN makes both "time &gt; 0" and "time &lt;= 0" false, so the three cases act alike only if
    /// the fade is taken on the condition "above zero".
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void A_fade_time_that_is_not_above_zero_acts_at_once(float time)
    {
        Facade.PlayMusic("calm", crossFadeTime: time);
        Assert.False(Facade._pIsMusicFading);
        Assert.Equal(0f, _stage.Db(MIXER_PARAM_VOL_MUSIC1));

        Facade.FadeMusicOut(time);
        Assert.False(Facade._pIsMusicFading);
        Assert.Equal(-80f, _stage.Db(MIXER_PARAM_VOL_MUSIC1));
        Assert.False(Facade._pMusicSource1!.IsPlaying);

        Facade.FadeGameSFXOut(time);
        Assert.False(Facade._pIsGameSfxFading);
        Assert.Equal(-80f, _stage.Db(MIXER_PARAM_VOL_SFX_GAME));
    }

    [Theory]
    [InlineData("rock")]
    [InlineData("")]
    [InlineData(null)]
    public void An_unknown_music_group_is_logged_and_changes_nothing(string? id)
    {
        Facade.PlayMusic(id);

        // A null id adds no text when joined to a string, so the message is then expected to end
        // after the colon.
        Assert.Contains("No Music with Group ID Key: " + id, _stage.Log.Errors);
        Assert.Equal(eMusicState.NONE, Facade._pCurrentMusicState);
    }
}
