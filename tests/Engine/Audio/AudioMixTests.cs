/*
 * Works out what volume and pan an audio source ends up with, from its own settings, the decibel
 * levels of its mixer groups, and its place relative to the listener. The constructor builds a
 * chain of groups, Game under SFX under the master, exposes one parameter for each, and installs a
 * recording device. The host field is made before that, because a new host puts the silent device
 * back. Tests then either ask ComputeMix directly or step the host and read what the device was
 * told.
 */
using System.Numerics;
using Forecourt.Engine;

namespace Forecourt.Engine.Tests.Audio;

public sealed class AudioMixTests : IDisposable
{
    readonly HeadlessHost _host = new();
    readonly AudioMixer _mixer = new("Project");
    readonly AudioMixerGroup _sfx, _game;
    readonly RecordingAudioDevice _device = new();
    readonly AudioListener _listener;

    public AudioMixTests()
    {
        // With no parent given, a group hangs under the master, so a change to MasterVolume
        // reaches Game through SFX.
        _sfx = _mixer.AddGroup("SFX");
        _game = _mixer.AddGroup("Game", _sfx);
        _mixer.ExposeParameter("MasterVolume", _mixer.Master);
        _mixer.ExposeParameter("SFXMaster", _sfx);
        _mixer.ExposeParameter("SFXGameVolume", _game);
        Forecourt.Engine.Audio.Device = _device;
        _listener = new SceneObject("Ears").AddComponent<AudioListener>();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Loops the one-second clip so that it can't run out while frames pass, and routes it to the
    /// innermost group so that the levels of all three groups apply.
    /// </summary>
    AudioSource Source(float volume = 1f)
    {
        var s = new SceneObject("Speaker").AddComponent<AudioSource>();
        s.Clip = AudioSynth.Tone("beep", 440, 1f);
        s.Loop = true;
        s.Volume = volume;
        s.OutputAudioMixerGroup = _game;
        return s;
    }

    /// <summary>
    /// Decibels become a factor of 10^(dB/20), and the factors multiply: -6.0206 dB is 0.5, so the
    /// third row gives 0.8 * 0.5 * 0.5 = 0.2. A group at -80 dB or below counts as full silence,
    /// and a positive level amplifies, as in 0.25 * 2 = 0.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 1f, 1f)]
    [InlineData(0f, 0f, -6.0206f, 1f, 0.5f)]
    [InlineData(0f, -6.0206f, -6.0206f, 0.8f, 0.2f)]
    [InlineData(-20f, 0f, 0f, 1f, 0.1f)]
    [InlineData(0f, -80f, 0f, 1f, 0f)]
    [InlineData(0f, 0f, -200f, 1f, 0f)]
    [InlineData(6.0206f, 0f, 0f, 0.25f, 0.5f)]
    public void Exposed_decibel_parameters_of_the_group_and_its_parents_scale_the_volume(float master, float sfx, float game, float sourceVolume, float expected)
    {
        var source = Source(sourceVolume);
        source.Play();
        Assert.True(_mixer.SetFloat("MasterVolume", master));
        Assert.True(_mixer.SetFloat("SFXMaster", sfx));
        Assert.True(_mixer.SetFloat("SFXGameVolume", game));
        // The voice began in Play, before the levels were set, so the device only learns the new
        // mix when a frame runs.
        _host.Step();

        Assert.Equal(expected, source.ComputeMix().Volume, 4);
        Assert.Equal(expected, _device.Mix[1].Volume, 4);
    }

    [Fact]
    public void Parameters_read_back_clamped_and_unknown_names_say_so()
    {
        // A value below the floor is still accepted: -120 is stored as -80 and SetFloat returns
        // true.
        Assert.True(_mixer.SetFloat("SFXGameVolume", -120f));
        Assert.True(_mixer.GetFloat("SFXGameVolume", out float db));
        Assert.Equal(AudioMixer.MinDecibels, db);
        Assert.Equal(-80f, _game.VolumeDb);

        Assert.False(_mixer.SetFloat("Music1Volume", 0f));
        Assert.False(_mixer.GetFloat("Music1Volume", out float none));
        Assert.Equal(0f, none);
    }

    [Fact]
    public void The_device_hears_of_a_mix_change_once()
    {
        var source = Source();
        source.Play();
        _host.Step();
        _mixer.SetFloat("SFXMaster", -6f);
        _host.RunFrames(3);
        source.Volume = 0.5f;
        _host.Step();

        // The first step adds no update because the mix still equals the one given at start. The
        // group change is sent once although three frames follow it, and the source's own volume
        // change makes the second update.
        Assert.Equal(["start 1 beep loop=True at=0", "update 1", "update 1"], _device.Calls);
    }

    [Fact]
    public void Muted_sources_and_sources_without_a_listener_are_silent_and_the_missing_listener_is_reported_once()
    {
        var muted = Source();
        muted.Mute = true;
        Assert.Equal(0f, muted.ComputeMix().Volume);

        // Removed at once rather than at the end of a frame, so the plays below already find no
        // listener.
        EngineObject.DestroyImmediate(_listener.SceneObject);
        using var log = new LogCapture();
        var a = Source();
        a.Play();
        Source().Play();

        Assert.Equal(0f, a.ComputeMix().Volume);
        Assert.Single(log.Warnings, w => w.Contains("No audio listener"));
    }

    /// <summary>
    /// Logarithmic volume is MinDistance / distance, with the distance held at MaxDistance: 1/4 =
    /// 0.25, and 50 counts as 10, giving 0.1. Linear falls from 1 at MinDistance to 0 at
    /// MaxDistance: (10 - 5.5) / (10 - 1) = 0.5.
    /// </summary>
    [Theory]
    [InlineData(AudioRolloffMode.Logarithmic, 1f, 1f)]
    [InlineData(AudioRolloffMode.Logarithmic, 4f, 0.25f)]
    [InlineData(AudioRolloffMode.Logarithmic, 50f, 0.1f)]
    [InlineData(AudioRolloffMode.Linear, 5.5f, 0.5f)]
    [InlineData(AudioRolloffMode.Linear, 12f, 0f)]
    public void A_positional_sound_fades_with_distance(AudioRolloffMode mode, float distance, float expected)
    {
        var source = Source();
        source.OutputAudioMixerGroup = null;
        source.SpatialBlend = 1f;
        source.RolloffMode = mode;
        source.MinDistance = 1f;
        source.MaxDistance = 10f;
        source.Transform.Position = new Vector3(0, 0, distance);

        Assert.Equal(expected, source.ComputeMix().Volume, 4);
    }

    [Theory]
    [InlineData(0f, 1f)]     // listener facing +z: a source at +x is on the right
    [InlineData(180f, -1f)]  // turned round: the same source is on the left
    public void A_positional_sound_is_panned_toward_its_side_of_the_listener(float listenerYaw, float expectedPan)
    {
        _listener.Transform.EulerAngles = new Vector3(0, listenerYaw, 0);
        var source = Source();
        source.SpatialBlend = 1f;
        source.Transform.Position = new Vector3(0.5f, 0, 0);
        Assert.Equal(expectedPan, source.ComputeMix().Pan, 4);

        // Half spatial blend lies midway between PanStereo, here 0, and the positional pan, so a
        // pan of 1 becomes 0.5.
        source.SpatialBlend = 0.5f;
        source.PanStereo = 0f;
        Assert.Equal(expectedPan / 2, source.ComputeMix().Pan, 4);
    }

    [Fact]
    public void Groups_belong_to_one_mixer_and_names_are_unique()
    {
        var other = new AudioMixer("Other");
        Assert.Throws<ArgumentException>(() => _mixer.AddGroup("SFX"));
        // A group of another mixer is refused both as a parent and as the target of a parameter.
        Assert.Throws<ArgumentException>(() => _mixer.AddGroup("X", other.Master));
        Assert.Throws<ArgumentException>(() => _mixer.ExposeParameter("P", other.Master));
        Assert.Same(_game, _mixer.FindGroup("Game"));
        Assert.Same(_sfx, _game.Parent);
        Assert.Same(_mixer.Master, _sfx.Parent);
    }

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0.5f, -6.0206f)]
    [InlineData(0.0001f, -80f)]
    [InlineData(0f, -80f)]
    public void Linear_and_decibel_volumes_convert_both_ways(float linear, float db)
    {
        Assert.Equal(db, AudioMixer.LinearToDb(linear), 3);
        // The way back isn't exact at the floor: 0.0001 is 20 * -4 = -80 dB, and -80 dB reads as
        // 0, not 0.0001.
        Assert.Equal(db <= -80f ? 0f : linear, AudioMixer.DbToLinear(db), 4);
    }
}
