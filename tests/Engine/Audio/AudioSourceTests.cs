/*
 * Follows a source through play, pause, seek, loop and stop, checking its reported state and the
 * calls its voice makes on the device. The clip lasts 0.5 s and the host steps 0.1 s at a time, so
 * five frames at normal pitch play it through. Tests that care about device calls install a
 * recording device before the source plays; the others run on the device the host set up. The
 * constructor adds a listener, without which playing a source logs a warning.
 */
using System.Numerics;
using Forecourt.Engine;

namespace Forecourt.Engine.Tests.Audio;

public sealed class AudioSourceTests : IDisposable
{
    // 0.1 s frames keep the clip times easy to read.
    readonly HeadlessHost _host = new(0.1f);
    readonly AudioClip _clip = AudioSynth.Tone("beep", 440, 0.5f);

    public AudioSourceTests() => new SceneObject("Ears").AddComponent<AudioListener>();

    public void Dispose() => _host.Dispose();

    AudioSource MakeSource(bool loop = false)
    {
        var source = new SceneObject("Speaker").AddComponent<AudioSource>();
        source.Clip = _clip;
        source.Loop = loop;
        return source;
    }

    /// <summary>
    /// Expected time is frames * 0.1 * pitch, for example 2 * 0.1 * 2 = 0.4. The rows stay below
    /// the clip's 0.5 s so that the source is still playing when checked.
    /// </summary>
    [Theory]
    [InlineData(1f, 3, 0.3f)]
    [InlineData(2f, 2, 0.4f)]
    [InlineData(0.5f, 4, 0.2f)]
    public void Time_moves_with_unscaled_frame_time_times_pitch(float pitch, int frames, float expected)
    {
        var source = MakeSource();
        source.Pitch = pitch;
        // Scaled time stands still from here on, so any progress must come from unscaled time.
        Time.TimeScale = 0f;
        source.Play();
        _host.RunFrames(frames);

        Assert.True(source.IsPlaying);
        Assert.Equal(expected, source.Time, 4);
    }

    [Fact]
    public void A_clip_that_does_not_loop_stops_at_its_end()
    {
        var source = MakeSource();
        source.Play();
        _host.RunFrames(4);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.4f, source.Time, 4);

        // The fifth frame reaches 0.5 s, the clip's end. The source then rewinds to 0 and leaves
        // the count of active sources.
        _host.Step();
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);
        Assert.Equal(0, Forecourt.Engine.Audio.ActiveSourceCount);
    }

    [Fact]
    public void A_looping_clip_wraps_and_keeps_playing()
    {
        var source = MakeSource(loop: true);
        source.Play();
        // Seven frames make 0.7 s, and one wrap takes off 0.5 s.
        _host.RunFrames(7);

        Assert.True(source.IsPlaying);
        Assert.Equal(0.2f, source.Time, 4);
    }

    [Fact]
    public void Pause_holds_the_time_unpause_goes_on_and_stop_rewinds()
    {
        var source = MakeSource(loop: true);
        source.Play();
        _host.RunFrames(2);
        source.Pause();
        // These frames must not count: the time stays at 0.2 and goes on from there after UnPause.
        _host.RunFrames(3);
        Assert.False(source.IsPlaying);
        Assert.True(source.IsPaused);
        Assert.Equal(0.2f, source.Time, 4);

        source.UnPause();
        _host.Step();
        Assert.True(source.IsPlaying);
        Assert.Equal(0.3f, source.Time, 4);

        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);
    }

    [Fact]
    public void Play_restarts_a_playing_source_and_starts_a_stopped_one_where_its_time_was_set()
    {
        var device = new RecordingAudioDevice();
        Forecourt.Engine.Audio.Device = device;
        var source = MakeSource();
        // Setting the time of a stopped source chooses where the next Play begins and sends no
        // seek, since there is no voice yet.
        source.Time = 0.3f;
        source.Play();
        _host.Step();
        // The source is at 0.4 s and still playing, so this Play ends voice 1 and starts a new
        // voice from 0 instead of carrying on.
        source.Play();

        Assert.Equal(0f, source.Time);
        Assert.Equal(["start 1 beep loop=False at=0.3", "stop 1", "start 2 beep loop=False at=0"], device.Calls);
    }

    [Fact]
    public void The_device_hears_start_pause_resume_seek_and_stop_for_one_voice()
    {
        var device = new RecordingAudioDevice();
        Forecourt.Engine.Audio.Device = device;
        var source = MakeSource(loop: true);

        source.Play();
        // The mix hasn't changed since the start, so this frame adds no update to the expected
        // calls.
        _host.Step();
        source.Pause();
        source.UnPause();
        source.Time = 0.25f;
        source.Stop();
        // The voice is already gone, so a second Stop must not reach the device.
        source.Stop();

        Assert.Equal(["start 1 beep loop=True at=0", "pause 1", "resume 1", "seek 1 0.25", "stop 1"], device.Calls);
    }

    [Fact]
    public void Deactivating_the_object_stops_the_source_and_a_disabled_source_does_not_play()
    {
        var source = MakeSource(loop: true);
        source.Play();
        source.SceneObject.SetActive(false);
        Assert.False(source.IsPlaying);

        using var log = new LogCapture();
        // The source counts as disabled because its object is inactive. Play then logs a warning
        // and returns without throwing.
        source.Play();
        Assert.False(source.IsPlaying);
        Assert.Contains("Can not play a disabled audio source", log.Warnings);
    }

    [Fact]
    public void Changing_the_clip_stops_the_source_and_no_clip_plays_nothing()
    {
        var source = MakeSource();
        source.Play();
        // Assigning another clip ends playback and doesn't start the new clip by itself.
        source.Clip = AudioSynth.Noise("hiss", 0.2f);
        Assert.False(source.IsPlaying);

        source.Clip = null;
        source.Play();
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void A_copy_of_a_playing_source_starts_stopped_with_the_same_settings()
    {
        var source = MakeSource(loop: true);
        source.Volume = 0.25f;
        source.Play();
        _host.Step();

        // The original is 0.1 s into its clip. Settings are carried over but playback state is
        // not, so the copy has time 0 and isn't counted as active.
        var copy = EngineObject.Instantiate(source);
        Assert.False(copy.IsPlaying);
        Assert.Equal(0f, copy.Time);
        Assert.Equal((0.25f, true, _clip), (copy.Volume, copy.Loop, copy.Clip));
        Assert.True(source.IsPlaying);
        Assert.Equal(1, Forecourt.Engine.Audio.ActiveSourceCount);
    }

    [Fact]
    public void Playing_sources_move_to_a_new_device_where_they_are()
    {
        var source = MakeSource(loop: true);
        source.Play();
        _host.RunFrames(2);
        var paused = MakeSource();
        paused.Play();
        paused.Pause();

        var device = new RecordingAudioDevice();
        // Swapping the device starts a voice on the new one for each active source at its current
        // time. The paused source is handed over as a start followed by a pause, so that it can be
        // resumed there later.
        Forecourt.Engine.Audio.Device = device;

        Assert.Equal(["start 1 beep loop=True at=0.2", "start 2 beep loop=False at=0", "pause 2"], device.Calls);
    }

    [Fact]
    public void A_reset_stops_every_voice_and_restores_the_silent_device()
    {
        var device = new RecordingAudioDevice();
        Forecourt.Engine.Audio.Device = device;
        MakeSource(loop: true).Play();

        // Making a host resets the engine. The running voice has to be stopped on the old device
        // before the silent one takes its place, or it would sound on with no owner.
        using var fresh = new HeadlessHost();
        Assert.Equal("stop 1", device.Calls[^1]);
        Assert.Same(SilentAudioDevice.Instance, Forecourt.Engine.Audio.Device);
        Assert.Equal(0, Forecourt.Engine.Audio.ActiveSourceCount);
    }
}
